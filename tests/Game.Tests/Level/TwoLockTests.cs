/*
 * Builds small levels with a front lock and an inner lock and checks that keys, hints, the alarm
 * and the random key spots stay separate. The rig tests use doors and keys by name and then read
 * the doors, the HUD objects and the keys held. The seeded tests check the draw itself: which spot
 * becomes active, and that the door's hint names that same spot.
 */
using Engine;
using Engine.Audio;
using Xunit;

namespace Game.Tests.Level;

/// <summary>A house with the front door and an inner locked door: each key opens its own door only.</summary>
public class TwoLockTests
{
    private static InteractionRig TwoDoorsTwoKeys() => new((r, s) =>
    {
        r.Door(s, RayCastChecker.FrontDoorName, locked: true);
        // KeyName pairs a door with its key: this door and InnerKey below both say "inner", while
        // the front door and FrontKey keep the default.
        r.Door(s, "DoorInner", locked: true).KeyName = "inner";
        r.Key(s, "FrontKey", active: true);
        r.Key(s, "InnerKey", active: true).GetComponent<KeyPickup>()!.KeyName = "inner";
        r.Ray.innerKeyPlaces = new[] { "Study", "Garage" };
    });

    private static bool Opened(InteractionRig rig, string door) => rig.Things[door].GetComponent<DoorHandler>()!.isOpen;

    [Theory]
    // keys picked up -> the front door opens, the inner door opens
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, true, true)]
    public void EachKeyOpensOnlyItsOwnDoor(bool front, bool inner, bool frontOpens, bool innerOpens)
    {
        using var rig = TwoDoorsTwoKeys();
        if (front) rig.Use("FrontKey");
        if (inner) rig.Use("InnerKey");
        Assert.Equal(front || inner, rig.Gm.Key!.ActiveSelf); // the icon while any key is carried
        rig.Use("DoorInner");
        Assert.Equal(innerOpens, Opened(rig, "DoorInner"));
        // An inner key is used up by its door. With only that key the icon goes from on to off
        // here; with both keys it stays on until the front door takes the other.
        Assert.Equal(front, rig.Gm.Key.ActiveSelf); // the front key is still carried after the inner door
        rig.Use(RayCastChecker.FrontDoorName);
        Assert.Equal(frontOpens, Opened(rig, RayCastChecker.FrontDoorName));
        Assert.False(rig.Gm.Key.ActiveSelf);
        Assert.Empty(rig.Ray.KeysHeld);
    }

    [Fact]
    public void EachLockedDoorNamesItsOwnKeysRoomAndOnlyTheFrontKeySilencesTheAlarm()
    {
        using var rig = TwoDoorsTwoKeys();
        var alarm = rig.Gm.AlramAudioSource!.GetComponent<AudioSource>()!;
        rig.Use("DoorInner");
        // no inner keys drawn in this small level: the inner door falls back to the drawer's words
        Assert.Equal(RayCastChecker.DrawerHint, rig.Gm.LockDoorText!.Text);
        Assert.NotSame(rig.Gm.AlramAudioClip[0], alarm.Clip); // the inner door does not beep like a drawer
        rig.Use(RayCastChecker.FrontDoorName);
        // KeySpot indexes keyPlaces, so the expected hint follows whichever spot this rig drew.
        Assert.Equal(RayCastChecker.FrontDoorHint(rig.Ray.keyPlaces[rig.Gm.KeySpot]), rig.Gm.LockDoorText.Text);

        rig.Use("InnerKey");
        Assert.True(rig.Gm.AlramOn, "the inner key leaves the alarm armed");
        rig.Use("FrontKey");
        Assert.False(rig.Gm.AlramOn);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(7UL)]
    [InlineData(42UL)]
    [InlineData(1234UL)]
    public void TheInnerKeyIsDrawnAfterTheFrontKeySoTheFrontSpotStaysAsItWas(ulong seed)
    {
        int frontAlone;
        // The same seed is played first without inner keys, to learn the front spot to compare
        // with. Drawing the inner key first would use up a random number and could move the front
        // key.
        using (var one = new LevelFixture(seed: seed)) frontAlone = one.Gm.KeySpot;
        SceneObject?[] inner = null!;
        using var two = new LevelFixture(seed: seed, extra: (s, fx) =>
        {
            // The extra callback fills the outer variable while the fixture is being built, so the
            // checks below can see the objects. All four start inactive, so any active one was
            // switched on by the draw.
            inner = new SceneObject?[] { new("Inner0"), new("Inner1"), new("Inner2"), new("Inner3") };
            foreach (var o in inner) { o!.SetActive(false); o.SetParent(fx.Root); }
            fx.Gm.InnerKeys = inner;
        });
        Assert.Equal(frontAlone, two.Gm.KeySpot);
        Assert.InRange(two.Gm.InnerKeySpot, 0, inner.Length - 1);
        // Compares whole lists, so exactly one object may be active: for spot 2 the active indices
        // must be just { 2 }.
        Assert.Equal(new[] { two.Gm.InnerKeySpot }, Enumerable.Range(0, inner.Length).Where(i => inner[i]!.ActiveSelf));
    }

    [Fact]
    public void TheInnerDoorsHintNamesThisAttemptsInnerKeySpot()
    {
        // Collects the spots drawn over eight seeds; without the count at the end, a draw stuck on
        // one spot would still pass every hint check.
        var spots = new HashSet<int>();
        foreach (var seed in new ulong[] { 1, 2, 3, 4, 5, 6, 7, 8 })
        {
            using var rig = new InteractionRig((r, s) =>
            {
                r.Door(s, "DoorInner", locked: true).KeyName = "inner";
                r.Gm.InnerKeys = new[] { r.Key(s, "I0", false), r.Key(s, "I1", false), r.Key(s, "I2", false) };
                // Runs parallel to InnerKeys: if I1 is the active key, the hint must name
                // "Garage".
                r.Ray.innerKeyPlaces = new[] { "Study", "Garage", "Laundry" };
            }, seed);
            rig.Use("DoorInner");
            Assert.Equal(RayCastChecker.FrontDoorHint(rig.Ray.innerKeyPlaces[rig.Gm.InnerKeySpot]), rig.Gm.LockDoorText!.Text);
            spots.Add(rig.Gm.InnerKeySpot);
        }
        Assert.True(spots.Count > 1, "the spot is drawn, not fixed");
    }
}

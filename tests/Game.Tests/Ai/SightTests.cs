/*
 * Checks one sight and hearing pass at a time. Setup lets the NPC start, stops its loops and
 * clears what they found; a test then sets the few fields that matter, calls CanSeeTarget and
 * reads the results. With the loops stopped, a result changes only when a test calls a method or
 * sets a field. The tests with two NPCs build their own yard and stop both brains in the same way.
 * Times such as spawnTime, attackedTime and attackTime are set relative to the world's clock,
 * which avoids waiting.
 */
using Platform.FirstPerson;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Ai;

/// <summary>Sight and hearing, driven pass by pass on an NPC whose own loops are stopped.</summary>
public class SightTests
{
    /// <summary>A yard with one NPC at the origin facing +z and the player at <paramref name="playerAt"/>; the NPC's loops are stopped.</summary>
    private static (NpcWorld w, AI ai) Setup(Vector3 playerAt, int faction = 2, bool wall = false, Action<AI>? set = null)
    {
        // The caller owns the returned world and has to dispose it; the tests do so with a using
        // on the next line.
        var w = new NpcWorld();
        AI ai = null!;
        w.Start(playerAt, (world, s) =>
        {
            // Half the player's position puts the wall midway between him and the NPC, for example
            // at z = 10 for a player at z = 20.
            if (wall) NpcWorld.Wall(s, "Wall", (playerAt) * 0.5f, new Vector3(6, 3, 0.3f));
            ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, 0f, a => { a.factionNum = faction; set?.Invoke(a); });
        });
        // More than the one second during which a new NPC's sight pass changes nothing, so the
        // passes made by the tests count.
        w.Seconds(1.2);
        ai.StopAllRoutines();
        ai.targetVisible = false;
        ai.target = null;
        ai.heardPlayer = false;
        return (w, ai);
    }

    /// <summary>
    /// Moving spawnTime back stands in for waiting: at 0.5 s the pass leaves targetVisible alone,
    /// at 1.01 s it sets it.
    /// </summary>
    [Fact]
    public void NothingChangesWithinTheFirstSecondAfterSpawn()
    {
        var (w, ai) = Setup(new Vector3(0, 0, 8));
        using var _ = w;
        ai.spawnTime = w.Now - 0.5f;
        ai.target = w.Player;
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        ai.spawnTime = w.Now - 1.01f;
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);
    }

    /// <summary>
    /// The wall rules out sight, so only hearing can find the player. The age of the shot is
    /// compared with shootStartTime: 1.5 s is inside the two seconds and 2.5 s is not.
    /// </summary>
    [Theory]
    [InlineData(1.5, 2, true)]   // hostile hears the shot through the wall
    [InlineData(2.5, 2, false)]  // too long ago
    [InlineData(1.5, 3, true)]
    [InlineData(1.5, 1, false)]  // a friend the player has not hurt never hears him
    [InlineData(1.5, 0, false)]  // inert factions neither
    [InlineData(1.5, 7, false)]
    public void GunfireIsHeardThroughAWallForTwoSeconds(double secondsSinceShot, int faction, bool heard)
    {
        var (w, ai) = Setup(new Vector3(0, 0, 20), faction, wall: true);
        using var _ = w;
        w.PlayerShoots();
        w.Seconds(secondsSinceShot);
        ai.CanSeeTarget();
        Assert.Equal(heard, ai.heardPlayer);
        // Hearing him also makes him the target and sets timeout to six seconds from now.
        if (heard) { Assert.Same(w.Player, ai.target); Assert.Equal(w.Now + 6f, ai.timeout, 3); }
    }

    [Fact]
    public void DroppedObjectMasksTheShotAndSilencedWeaponsAreNotHeard()
    {
        var (w, ai) = Setup(new Vector3(0, 0, 20), 2, wall: true);
        using var _ = w;
        // The three passes run at the same clock time, with the shot 0.5 s old, and differ in one
        // setting each. The first fails because of the fresh drop, the second because of the
        // silencer, and the third has neither and hears the shot.
        w.Movement.dropTime = w.Now;
        w.PlayerShoots();
        w.Seconds(0.5);
        ai.CanSeeTarget();
        Assert.False(ai.heardPlayer);
        w.Movement.dropTime = -16f;
        w.Weapon.silentShots = true;
        ai.CanSeeTarget();
        Assert.False(ai.heardPlayer);
        w.Weapon.silentShots = false;
        ai.CanSeeTarget();
        Assert.True(ai.heardPlayer);
    }

    /// <summary>
    /// The player stays 12 m away throughout. The wall at z = 6 hides him first; with it gone he is
    /// seen, until the range is cut to 10 m.
    /// </summary>
    [Fact]
    public void AWallBetweenHidesTheTargetAndATargetBeyondRangeIsNeverSeen()
    {
        var (w, ai) = Setup(new Vector3(0, 0, 12), 2, wall: true);
        using var _ = w;
        ai.target = w.Player;
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        Assert.True(ai.sightBlocked);

        w.Scene.Find("Wall")!.SetActive(false);
        w.Frames(1);
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);

        ai.attackRangeAmt = 10f;
        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
    }

    [Fact]
    public void AWallBehindTheTargetDoesNotHideIt()
    {
        // hits are judged nearest first: the wall farther along the ray must not count
        var (w, ai) = Setup(new Vector3(0, 0, 10));
        using var _ = w;
        var wall = NpcWorld.Wall(w.Scene, "FarWall", new Vector3(0, 0, 14), new Vector3(8, 3, 0.3f));
        ai.target = w.Player;
        for (var i = 0; i < 10; i++)
        {
            // He moves from (-1.5, 10) to (1.2, 12.7) in x and z, always in front of the wall's
            // near face at z = 13.85. The changing angle and distance make sure the result does
            // not hang on one lucky order of hits.
            w.Player.Position = new Vector3(i * 0.3f - 1.5f, 0, 10 + i * 0.3f);
            w.Frames(1);
            ai.CanSeeTarget();
            Assert.True(ai.targetVisible, $"step {i}");
        }
        Assert.True(wall.Alive());
    }

    /// <summary>
    /// The NPC faces +z and the player stands 8 m behind it. Whenever he is seen, playerIsBehind
    /// must be false, so the two results are opposites.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)] // behind, walking: not seen
    [InlineData(true, false, true)]   // sprinting: seen
    [InlineData(false, true, true)]   // just hurt: seen
    public void RearConeHidesAWalkingPlayerUnlessSprintingOrJustHurt(bool sprint, bool hurt, bool seen)
    {
        var (w, ai) = Setup(new Vector3(0, 0, -8));
        using var _ = w;
        if (sprint)
        {
            Input.S.SetVirtualAxis(FpsActions.Move, new Vector2(0, 1));
            Input.S.SetVirtual(FpsActions.Sprint, true);
            // Two frames let the movement component take up the sprint input. They also move the
            // player, so he is put back to keep the distance the same in each case.
            w.Frames(2);
            w.Player.Position = new Vector3(0, 0, -8);
        }
        if (hurt) ai.attackedTime = w.Now - 1f;
        ai.target = w.Player;
        ai.CanSeeTarget();
        Assert.Equal(seen, ai.targetVisible);
        Assert.Equal(!seen, ai.playerIsBehind);
    }

    [Fact]
    public void LeaningPlayerIsTargetedThroughTheLeanObjectOnlyWhenHeardOrAfterHurting()
    {
        var (w, ai) = Setup(new Vector3(0, 0, 8));
        using var _ = w;
        ai.target = w.Player;
        // Leaning alone does not change the target.
        w.Movement.leanAmt = 1f;
        ai.CanSeeTarget();
        Assert.Same(w.Player, ai.target);
        // A recent hurt lets the NPC aim at the lean object. That object already sits at head
        // height, 1.4 m up, so the eye height added to it must be 0.
        ai.attackedTime = w.Now;
        ai.CanSeeTarget();
        Assert.Same(w.Movement.leanObj, ai.target);
        Assert.Equal(0f, ai.targetEyeHeight);
        // The hurt is still fresh here, so it is the end of the lean that brings the player back
        // as target.
        w.Movement.leanAmt = 0f;
        ai.CanSeeTarget();
        Assert.Same(w.Player, ai.target);
    }

    /// <summary>
    /// FindClosestTarget fills both target and TargetAIComponent, and the pass must clear both; a
    /// leftover component would refer to an NPC that is switched off.
    /// </summary>
    [Fact]
    public void ATargetNpcThatIsSwitchedOffIsForgottenAtTheNextPass()
    {
        var w = new NpcWorld();
        using var _ = w;
        AI a = null!, b = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            a = NpcWorld.Npc(s, "A", Vector3.Zero, 0f, x => x.factionNum = 1);
            b = NpcWorld.Npc(s, "B", new Vector3(0, 0, 6), 180f, x => x.factionNum = 2);
        });
        w.Seconds(1.2);
        a.StopAllRoutines(); b.StopAllRoutines();
        w.Registry.FindClosestTarget(a.Owner, a, a.Owner.Position, 30f, 1);
        Assert.Same(b.Owner, a.target);
        b.Owner.SetActive(false);
        a.CanSeeTarget();
        Assert.Null(a.target);
        Assert.Null(a.TargetAIComponent);
    }

    [Theory]
    [InlineData(1.0, 12f, false, true)]   // the target NPC fired a second ago behind the wall: heard
    [InlineData(2.1, 12f, false, false)]  // more than 2 s ago
    [InlineData(1.0, 28f, false, false)]  // farther than the listening range (25 m here)
    [InlineData(1.0, 12f, true, false)]   // a hunter does not listen for NPCs
    public void ATargetNpcShootingBehindAWallIsHeardForTwoSeconds(double firedAgo, float distance, bool hunter, bool heard)
    {
        var w = new NpcWorld();
        using var _ = w;
        AI a = null!, b = null!;
        // The player is about 36 m from A, beyond its 30 m range, so he does not disturb the
        // result.
        w.Start(new Vector3(30, 0, -20), (world, s) =>
        {
            NpcWorld.Wall(s, "Wall", new Vector3(0, 0, distance / 2), new Vector3(6, 3, 0.3f));
            a = NpcWorld.Npc(s, "A", Vector3.Zero, 0f, x => { x.factionNum = 1; x.listenRange = 25f; });
            b = NpcWorld.Npc(s, "B", new Vector3(0, 0, distance), 180f, x => x.factionNum = 2);
        });
        w.Seconds(1.2);
        a.StopAllRoutines(); b.StopAllRoutines();
        a.huntPlayer = hunter;
        a.target = b.Owner;
        a.TargetAIComponent = b;
        a.targetEyeHeight = b.eyeHeight;
        // attackTime is the shot's time plus two seconds: a shot 1 s ago gives now + 1, still
        // ahead of the clock, and one 2.1 s ago gives now - 0.1, already past.
        b.attackTime = w.Now - (float)firedAgo + 2f;
        // Starting from 0 shows that an unheard shot leaves timeout alone, while a heard one sets
        // it to six seconds from now.
        a.timeout = 0f;
        a.CanSeeTarget();
        Assert.False(a.targetVisible);
        Assert.Equal(heard, a.heardTarget);
        Assert.Equal(heard ? w.Now + 6f : 0f, a.timeout, 3);
    }
}

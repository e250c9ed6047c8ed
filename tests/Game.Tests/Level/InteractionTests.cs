/*
 * Tests what the player can do by looking at things: doors, drawers, keys and the shower, with the
 * alarm, hints, highlight and captions that follow. InteractionRig builds a level with a
 * RayCastChecker at the eye and places things in an arc around it; a test turns the ray with
 * LookAt, which also runs a frame so the checker picks its target, and then acts through Use, the
 * checker's methods or a virtual input action. Things are found by the label under which the rig
 * stored them. Frames after an action matter, because the alarm and the captions run on time.
 */
using Platform.FirstPerson;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Xunit;

namespace Game.Tests.Level;

/// <summary>A level with a sight ray at the origin and interactive things placed around it at 2 m.</summary>
public sealed class InteractionRig : IDisposable
{
    /// <summary>
    /// Owns the host and the level; disposing the rig disposes it.
    /// </summary>
    public readonly LevelFixture F;
    public RayCastChecker Ray = null!;
    public readonly Dictionary<string, SceneObject> Things = new();
    public readonly Material Highlight = new() { Name = "highlight" };
    /// <summary>
    /// Number of places handed out so far; NextSpot turns it into an angle.
    /// </summary>
    private int _slot;

    /// <summary>
    /// The build callback runs while the fixture is still creating the scene, so its things exist
    /// before the first frame. The cutscene is skipped after that frame, leaving the level in play
    /// when the constructor returns.
    /// </summary>
    public InteractionRig(Action<InteractionRig, Scene>? build = null, ulong seed = 1)
    {
        F = new LevelFixture(seed: seed, extra: (scene, fx) =>
        {
            // Taken from the fixture argument because F is not assigned until the fixture's
            // constructor has returned, while build callbacks may already ask for Gm.
            _gm = fx.Gm;
            var eye = scene.CreateObject("Eye");
            eye.Position = new Vector3(0, 1, 0);
            Ray = eye.AddComponent<RayCastChecker>();
            Ray.newMaterial = Highlight;
            // Must exceed the 2 m at which NextSpot puts things, or the ray would reach none of
            // them.
            Ray.raycastDist = 3;
            eye.AddComponent<UseButtons>();
            build?.Invoke(this, scene);
        });
        F.Host.Frame();
        F.Gm.SkipCutscene();
    }

    private GamePlayManager _gm = null!;
    /// <summary>The level manager (already there while the rig's things are built).</summary>
    public GamePlayManager Gm => _gm;

    /// <summary>
    /// Places things on a circle of radius 2 at eye height, 25 degrees apart: the first at (0, 1,
    /// 2), the second at about (0.85, 1, 1.81). Neighbours are some 0.87 apart, so their 0.4 boxes
    /// don't overlap. Seven things end at 150 degrees; an eighth, at 175, would lie in the path of
    /// LookAt(null), which looks towards 180, and break the tests that need an empty view.
    /// </summary>
    private Vector3 NextSpot()
    {
        var angle = _slot++ * 25f * MathEx.Deg2Rad;
        return new Vector3(MathF.Sin(angle) * 2f, 1f, MathF.Cos(angle) * 2f);
    }

    /// <summary>
    /// Gives the thing exactly one material, which is what lets tests read a count of two as
    /// "highlighted" and one as "plain". The name is also the key in Things, so a repeated name
    /// replaces the earlier entry.
    /// </summary>
    public SceneObject Thing(Scene scene, string name, string tag)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Position = NextSpot();
        o.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f) });
        var r = o.AddComponent<MeshRenderer>();
        r.Materials = new List<Material> { new Material { Name = name + " paint" } };
        Things[name] = o;
        return o;
    }

    /// <summary>
    /// Locked wins if both locked and open are passed. A drawer is a door with a drawerKey. The
    /// audio source starts with the closing clip, so a test that finds the lock or open clip there
    /// knows that the handler changed it.
    /// </summary>
    public DoorHandler Door(Scene scene, string name, bool locked = false, bool open = false, SceneObject? drawerKey = null)
    {
        var o = Thing(scene, name, RayCastChecker.InteractiveTag);
        o.AddComponent(new AnimationController { Preset = "Door" });
        o.AddComponent(new AudioSource { Clip = SoundBank.Get("door_close") });
        var d = o.AddComponent(new DoorHandler
        {
            State = locked ? DoorState.Locked : open ? DoorState.Open : DoorState.Closed, DrawerKey = drawerKey,
            doorLockClip = SoundBank.Get("locked"), doorOpenClip = SoundBank.Get("door_open"),
        });
        return (DoorHandler)d;
    }

    /// <summary>A candidate key lying in a drawer: a "Drawer Key" object (inactive unless chosen) with its sound and outline.</summary>
    public SceneObject Key(Scene scene, string label, bool active)
    {
        var o = Thing(scene, "Drawer Key", RayCastChecker.InteractiveTag);
        // Candidate keys share one object name, so the entry made by Thing is moved to the
        // caller's label; otherwise a second key would overwrite the first.
        Things.Remove("Drawer Key");
        Things[label] = o;
        o.AddComponent(new AudioSource { Clip = SoundBank.Get("pickup") });
        o.AddComponent(new Outline { Enabled = false });
        o.AddComponent<KeyPickup>();
        o.SetActive(active);
        return o;
    }

    /// <summary>Turns the sight ray to a thing (or away from everything) and runs a frame.</summary>
    public void LookAt(string? name)
    {
        // Turns half way round from the first thing, which stands straight ahead.
        if (name is null) Ray.Owner.Rotation = MathEx.Euler(0, 180, 0); // nothing behind
        else Ray.Owner.LookAt(Things[name].Position);
        F.Host.Frame();
    }

    /// <summary>
    /// The frame inside LookAt comes first, so the checker already has its target when HitOpenClose
    /// acts. No frame runs after the action: assertions that follow see its immediate result, and
    /// time counted by a test starts from there.
    /// </summary>
    public void Use(string name)
    {
        LookAt(name);
        Ray.HitOpenClose();
    }

    public List<Material> MaterialsOf(string name) => Things[name].GetComponent<MeshRenderer>()!.Materials;

    public void Dispose() => F.Dispose();
}

public class InteractionTests
{
    /// <summary>
    /// Makes five ordinary doors, despite the name, plus the drawer. The key is built before the
    /// drawer because the drawer's handler takes it as an argument, and keyInDrawer decides whether
    /// opening the drawer reveals anything.
    /// </summary>
    private static InteractionRig FourDoorsAndADrawer(bool keyInDrawer)
        => new((rig, s) =>
        {
            for (var i = 1; i <= 5; i++) rig.Door(s, "Door" + i);
            var key = rig.Key(s, "DrawerKeyObj", active: keyInDrawer);
            rig.Door(s, "Drawer", drawerKey: key);
        });

    [Fact]
    public void FourthDoorOpenedWithKeyHiddenSoundsAlarm()
    {
        using var rig = FourDoorsAndADrawer(keyInDrawer: false);
        for (var i = 1; i <= 3; i++) rig.Use("Door" + i);
        Assert.False(rig.Gm.FailPanel!.ActiveSelf);
        rig.Use("Door4");
        Assert.Equal(4, rig.Ray.Count);
        var alarm = rig.Gm.AlramAudioSource!.GetComponent<AudioSource>()!;
        Assert.Same(rig.Gm.AlramAudioClip[1], alarm.Clip);
        // The panel comes exactly 60 frames after the fourth opening: still hidden at 59, shown at
        // the next.
        rig.F.Host.Frames(59);
        Assert.False(rig.Gm.FailPanel.ActiveSelf);
        rig.F.Host.Frame();
        Assert.True(rig.Gm.FailPanel.ActiveSelf);
    }

    [Fact]
    public void AFifthDoorWithinTheAlarmsSecondFailsTheLevelOnce()
    {
        using var rig = FourDoorsAndADrawer(keyInDrawer: false);
        for (var i = 1; i <= 4; i++) rig.Use("Door" + i);
        rig.F.Host.Frames(20);
        rig.Use("Door5");
        Assert.Equal(5, rig.Ray.Count);
        // Door4 rang at frame 0 and Door5 was opened at frame 21 (20 frames plus the one in Use),
        // so this reaches frame 61, just past the first alarm's end. A second routine would end at
        // frame 81.
        rig.F.Host.Frames(40);
        Assert.True(rig.Gm.FailPanel!.ActiveSelf);
        // a second alarm routine would show the panel again a third of a second later: hide it to see
        rig.Gm.FailPanel.SetActive(false);
        rig.F.Host.Seconds(2);
        Assert.False(rig.Gm.FailPanel.ActiveSelf);
        Assert.Equal(new[] { "Tovrin_Failed" }, rig.F.Events);
        Assert.Equal(GamePlayManager.AlarmWentOff, rig.Gm.FailCause);
    }

    [Fact]
    public void AnOpenDrawerShowingTheKeyHoldsTheAlarmOffUntilADrawerIsClosed()
    {
        using var rig = FourDoorsAndADrawer(keyInDrawer: true);
        for (var i = 1; i <= 3; i++) rig.Use("Door" + i);
        rig.Use("Drawer"); // fourth opening shows the key
        // KeyDetect is false while an open drawer shows the key and true once it is shut. The
        // alarm needs it true, so Door4 passes as the fifth opening and Door5, opened after the
        // drawer is closed, rings.
        Assert.False(rig.Ray.KeyDetect);
        Assert.True(rig.Things["DrawerKeyObj"].GetComponent<Outline>()!.Enabled);
        rig.Use("Door4");
        rig.F.Host.Seconds(1.5);
        Assert.False(rig.Gm.FailPanel!.ActiveSelf);
        rig.Use("Drawer"); // closing it
        Assert.True(rig.Ray.KeyDetect);
        Assert.False(rig.Things["DrawerKeyObj"].GetComponent<Outline>()!.Enabled);
        rig.Use("Door5");
        rig.F.Host.Seconds(1.1);
        Assert.True(rig.Gm.FailPanel.ActiveSelf);
    }

    [Fact]
    public void AfterThePickUpNoNumberOfOpeningsSoundsTheAlarm()
    {
        using var rig = FourDoorsAndADrawer(keyInDrawer: true);
        rig.Use("Drawer");
        rig.Use("DrawerKeyObj");
        Assert.True(rig.Ray.isChildKey);
        Assert.False(rig.Things["DrawerKeyObj"].ActiveSelf);
        Assert.True(rig.Gm.Key!.ActiveSelf);
        Assert.False(rig.Gm.AlramOn);
        rig.Use("Drawer"); // closing sets KeyDetect again, the alarm stays off
        // The first round opens the five doors and the second closes them. With the drawer that
        // makes six openings, beyond the four that would ring without the key.
        for (var round = 0; round < 2; round++)
            for (var i = 1; i <= 5; i++) rig.Use("Door" + i);
        rig.F.Host.Seconds(2);
        Assert.False(rig.Gm.FailPanel!.ActiveSelf);
    }

    /// <summary>
    /// A null hint marks the front door, whose text depends on the key spot drawn from the seed and
    /// so can't be an attribute constant. The warning column tells whether the first alarm clip is
    /// loaded: it is for the store door and must not be for the front door.
    /// </summary>
    [Theory]
    [InlineData("DoorMain", null, false)]
    [InlineData("StoreDoor", RayCastChecker.DrawerHint, true)]
    public void ALockedDoorSaysWhereItsKeyIs(string door, string? hint, bool warning)
    {
        using var rig = new InteractionRig((r, s) => r.Door(s, door, locked: true));
        rig.Use(door);
        // the front door names the spot drawn for this attempt
        Assert.Equal(hint ?? RayCastChecker.FrontDoorHint(rig.Ray.keyPlaces[rig.Gm.KeySpot]), rig.Gm.LockDoorText!.Text);
        Assert.True(rig.Gm.LockDoorText.Owner.Parent!.ActiveSelf);
        var alarm = rig.Gm.AlramAudioSource!.GetComponent<AudioSource>()!;
        Assert.Equal(warning, alarm.Clip == rig.Gm.AlramAudioClip[0]);
        var obj = rig.Things[door];
        Assert.Equal("Doorlock", obj.GetComponent<AnimationController>()!.CurrentStateName);
        Assert.Same(obj.GetComponent<DoorHandler>()!.doorLockClip, obj.GetComponent<AudioSource>()!.Clip);
        Assert.True(obj.GetComponent<DoorHandler>()!.isLock);
        // A try at a locked door is not an opening and brings the alarm no nearer.
        Assert.Equal(0, rig.Ray.Count);
        rig.LookAt(null); // looking away hides the message with the highlight
        Assert.False(rig.Gm.LockDoorText.Owner.Parent.ActiveSelf);
    }

    /// <summary>
    /// The key is used up by whichever locked door is tried first. Spent on StoreDoor, it leaves
    /// DoorMain locked and the player back at the hint.
    /// </summary>
    [Fact]
    public void TheKeyOpensTheFirstLockedDoorTriedOnly()
    {
        using var rig = new InteractionRig((r, s) =>
        {
            r.Door(s, "DoorMain", locked: true);
            r.Door(s, "StoreDoor", locked: true);
            r.Key(s, "K", active: true);
        });
        rig.Use("K");
        rig.Use("StoreDoor");
        var store = rig.Things["StoreDoor"].GetComponent<DoorHandler>()!;
        Assert.True(store.isOpen);
        Assert.False(store.isLock);
        Assert.Same(store.doorOpenClip, rig.Things["StoreDoor"].GetComponent<AudioSource>()!.Clip);
        Assert.False(rig.Gm.Key!.ActiveSelf);
        Assert.False(rig.Ray.isChildKey);
        rig.Use("DoorMain");
        Assert.True(rig.Things["DoorMain"].GetComponent<DoorHandler>()!.isLock);
        Assert.Equal(RayCastChecker.FrontDoorHint(rig.Ray.keyPlaces[rig.Gm.KeySpot]), rig.Gm.LockDoorText!.Text);
        // an unlocked door now closes and opens like any other
        rig.Use("StoreDoor");
        Assert.True(store.isClose);
        Assert.Equal("DoorClose", rig.Things["StoreDoor"].GetComponent<AnimationController>()!.CurrentStateName);
    }

    /// <summary>
    /// Follows one ray over five things in an order that matters, since each step starts from what
    /// the last one left. The shower neither takes the highlight from the door nor hides its
    /// button, while another interactive thing or a plain wall does; the shower's own button
    /// outlasts the key and goes at the wall.
    /// </summary>
    [Fact]
    public void TheHighlightFollowsTheRayAndStaysWhileTheRayIsOnTheShower()
    {
        using var rig = new InteractionRig((r, s) =>
        {
            r.Door(s, "A");
            r.Door(s, "B");
            r.Key(s, "K", active: true);
            r.Thing(s, "Shower", RayCastChecker.ShowerTag).AddComponent<ShowerStall>();
            r.Thing(s, "Wall", "Untagged");
        });
        rig.LookAt("A");
        Assert.Equal(2, rig.MaterialsOf("A").Count);
        Assert.Same(rig.Highlight, rig.MaterialsOf("A")[1]);
        Assert.True(rig.Gm.OpenThing!.ActiveSelf);

        rig.LookAt("B"); // moves in the same frame
        Assert.Single(rig.MaterialsOf("A"));
        Assert.Equal(2, rig.MaterialsOf("B").Count);
        Assert.True(rig.Gm.OpenThing.ActiveSelf);

        rig.LookAt("Shower"); // the door keeps its highlight and button, the shower button joins
        Assert.Equal(2, rig.MaterialsOf("B").Count);
        Assert.True(rig.Gm.OpenThing.ActiveSelf);
        Assert.True(rig.Gm.ShowerBtn!.ActiveSelf);

        rig.LookAt("K");
        Assert.Single(rig.MaterialsOf("B"));
        Assert.True(rig.Gm.KeyPick!.ActiveSelf);
        Assert.False(rig.Gm.OpenThing.ActiveSelf);
        Assert.True(rig.Gm.ShowerBtn.ActiveSelf); // only a hit on something else hides it

        rig.LookAt("Wall");
        Assert.Single(rig.MaterialsOf("K"));
        Assert.False(rig.Gm.KeyPick.ActiveSelf);
        Assert.False(rig.Gm.ShowerBtn.ActiveSelf);
        Assert.Null(rig.Ray.Target);
    }

    [Fact]
    public void ARayThatStaysOnTheSameObjectKeepsOneHighlightAndTheButtonShowsTheTarget()
    {
        using var rig = new InteractionRig((r, s) => r.Door(s, "A"));
        rig.LookAt("A");
        rig.Gm.OpenThing!.SetActive(false); // the HUD holds nothing: the next frame shows the target again
        rig.F.Host.Frames(5);
        // Still two after six frames on the same door: the highlight is added when the target
        // changes, not on each frame, or the list would keep growing.
        Assert.Equal(2, rig.MaterialsOf("A").Count);
        Assert.True(rig.Gm.OpenThing.ActiveSelf);
        rig.LookAt(null);
        // The reverse case: with no target, a button switched on from outside is switched off
        // again by the next frame.
        rig.Gm.OpenThing.SetActive(true);
        rig.F.Host.Frame();
        Assert.False(rig.Gm.OpenThing.ActiveSelf);
    }

    [Fact]
    public void RemovingAMissingMaterialWarnsAndLeavesTheRendererAlone()
    {
        using var rig = new InteractionRig((r, s) => r.Door(s, "A"));
        // Keeps the ray off the door so that its renderer has just the one material, making index
        // 1 out of range.
        rig.LookAt(null);
        var warnings = new List<string>();
        void OnLine(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }
        Log.LineWritten += OnLine;
        try
        {
            var renderer = rig.Things["A"].GetComponent<MeshRenderer>()!;
            rig.Ray.RemoveMaterialAtIndex(renderer, 1);
            Assert.Equal(new[] { "Invalid material index." }, warnings);
            // The plain material at index 0 must survive the refused removal.
            Assert.Single(renderer.Materials);
        }
        finally { Log.LineWritten -= OnLine; }
    }

    /// <summary>
    /// A null animation state means that the operation must leave the current one as it was. Only
    /// Closed to Open and Open to Closed change the door; a locked door plays its rattle on
    /// DoorOpen and ignores DoorClose.
    /// </summary>
    [Theory]
    // state, operation -> animation state played (or none), state after
    [InlineData(DoorState.Locked, "DoorOpen", "Doorlock", DoorState.Locked)]
    [InlineData(DoorState.Closed, "DoorOpen", "DoorOpen", DoorState.Open)]
    [InlineData(DoorState.Open, "DoorOpen", null, DoorState.Open)]
    [InlineData(DoorState.Open, "DoorClose", "DoorClose", DoorState.Closed)]
    [InlineData(DoorState.Locked, "DoorClose", null, DoorState.Locked)]
    [InlineData(DoorState.Closed, "DoorClose", null, DoorState.Closed)]
    public void DoorOperationsActOnTheFirstChildsAnimation(DoorState start, string operation, string? state, DoorState after)
    {
        using var host = GameHost.Empty();
        DoorHandler door = null!;
        AnimationController anim = null!;
        host.Run(s =>
        {
            var o = s.CreateObject("Door");
            door = o.AddComponent(new DoorHandler { State = start }) as DoorHandler ?? throw new InvalidOperationException();
            // The controller sits on a child here, while the rig's doors carry it themselves; the
            // handler has to find it in either place.
            anim = s.CreateObject("Leaf", o).AddComponent(new AnimationController { Preset = "Door" }) as AnimationController ?? throw new InvalidOperationException();
        });
        host.Frame();
        var before = anim.CurrentStateName;
        // Looked up by name because the operation is test data. Renaming DoorOpen or DoorClose
        // still compiles and fails here at run time.
        typeof(DoorHandler).GetMethod(operation)!.Invoke(door, null);
        // the locked door's rattle is a state of the door's controller: it plays, and the door stays shut
        Assert.Equal(state ?? before, anim.CurrentStateName);
        Assert.Equal(after, door.State);
    }

    [Fact]
    public void TheUseActionPressesTheShowingButtonAndThePauseActionTogglesThePanel()
    {
        using var rig = new InteractionRig((r, s) =>
        {
            r.Door(s, "A");
            r.Thing(s, "Shower", RayCastChecker.ShowerTag).AddComponent<ShowerStall>();
        });
        rig.Gm.Owner.AddComponent(new LevelControls { checker = rig.Ray });
        // Holds the action for one frame, then releases it and runs another, so that the next
        // Press of the same action is seen as new.
        void Press(string action)
        {
            // an on-screen control holds the action from the start of a frame, as the interface delivers it
            void Down(GameRuntime rt) => rt.Input.SetVirtual(action, true);
            rig.F.Host.Runtime.FrameStarting += Down;
            rig.F.Host.Frame();
            rig.F.Host.Runtime.FrameStarting -= Down;
            Input.S.SetVirtual(action, false);
            rig.F.Host.Frame();
        }
        rig.LookAt("A");
        Press(FpsActions.Use);
        Assert.True(rig.Things["A"].GetComponent<DoorHandler>()!.isOpen);
        Press(FpsActions.Pause);
        Assert.True(rig.Gm.PausePanel!.ActiveSelf);
        Press(FpsActions.Use); // ignored while paused
        Assert.True(rig.Things["A"].GetComponent<DoorHandler>()!.isOpen);
        Press(FpsActions.Pause);
        Assert.False(rig.Gm.PausePanel.ActiveSelf);
        Press(FpsActions.Use);
        // Closed by this press, the second one to reach the door. Had the press made during the
        // pause been kept or acted on, the door would now be open.
        Assert.True(rig.Things["A"].GetComponent<DoorHandler>()!.isClose);
        // Pausing was reported once; closing the panel reports nothing.
        Assert.Equal(new[] { "Tovrin_Pause" }, rig.F.Events);
        // turned from the door straight to the shower: the door keeps its button, but the key acts on the shower
        rig.LookAt("Shower");
        Assert.True(rig.Gm.OpenThing!.ActiveSelf);
        Press(FpsActions.Use);
        Assert.True(rig.Gm.BathCutscene!.ActiveSelf);
        Assert.True(rig.Things["A"].GetComponent<DoorHandler>()!.isClose);
    }

    [Fact]
    public void EachButtonActsOnWhatItStandsFor()
    {
        using var rig = new InteractionRig((r, s) =>
        {
            r.Door(s, "A");
            r.Thing(s, "Shower", RayCastChecker.ShowerTag).AddComponent<ShowerStall>();
        });
        var door = rig.Things["A"].GetComponent<DoorHandler>()!;
        rig.LookAt("A");
        rig.LookAt("Shower"); // the door stays highlighted with its button, the shower's joins
        Assert.True(rig.Gm.OpenThing!.ActiveSelf && rig.Gm.ShowerBtn!.ActiveSelf);
        // HitOpenClose works on the highlighted door although the ray rests on the shower, which
        // only UseShower starts.
        rig.Ray.HitOpenClose();
        Assert.Equal(DoorState.Open, door.State);
        Assert.False(rig.Gm.BathCutscene!.ActiveSelf);
        rig.LookAt(null); // nothing in view: the door's button goes, the shower stays in reach
        Assert.False(rig.Gm.OpenThing.ActiveSelf);
        Assert.True(rig.Gm.ShowerBtn.ActiveSelf);
        // With nothing in view there is no door to act on, so the door stays as it was, even
        // though the shower's button is still showing.
        rig.Ray.HitOpenClose();
        Assert.Equal(DoorState.Open, door.State);
        rig.Ray.UseShower();
        Assert.True(rig.Gm.BathCutscene.ActiveSelf);
    }

    /// <summary>
    /// The use action goes by the checker's Target and not by which button is visible. Both
    /// mismatches are tried: the right button hidden, and a wrong one shown.
    /// </summary>
    [Fact]
    public void TheUseKeyActsOnWhatTheRayPickedWhateverTheHudShows()
    {
        using var rig = new InteractionRig((r, s) =>
        {
            r.Door(s, "A");
            r.Key(s, "K", active: true);
        });
        rig.Gm.Owner.AddComponent(new LevelControls { checker = rig.Ray });
        void PressUse()
        {
            void Down(GameRuntime rt) => rt.Input.SetVirtual(FpsActions.Use, true);
            rig.F.Host.Runtime.FrameStarting += Down;
            rig.F.Host.Frame();
            rig.F.Host.Runtime.FrameStarting -= Down;
            Input.S.SetVirtual(FpsActions.Use, false);
            rig.F.Host.Frame();
        }
        rig.LookAt("A");
        Assert.IsType<DoorHandler>(rig.Ray.Target);
        rig.Gm.OpenThing!.SetActive(false); // the button hidden by something else: the door still opens
        PressUse();
        Assert.Equal(DoorState.Open, rig.Things["A"].GetComponent<DoorHandler>()!.State);
        rig.LookAt("K");
        rig.Gm.OpenThing.SetActive(true); // a stray button showing: the key is what is looked at
        PressUse();
        Assert.Equal(KeyState.Taken, rig.Things["K"].GetComponent<KeyPickup>()!.State);
        // The door was not toggled by the stray button; one press acted on the key alone.
        Assert.Equal(DoorState.Open, rig.Things["A"].GetComponent<DoorHandler>()!.State);
        rig.LookAt(null);
        Assert.Null(rig.Ray.Target);
    }

    /// <summary>
    /// The fourth opening is the one that rings, so the warning must appear after the third.
    /// Showing the key in the open drawer withdraws it and shutting the drawer restores it.
    /// </summary>
    [Fact]
    public void AfterThreeOpeningsWithTheKeyHiddenTheObjectiveWarnsOfTheAlarm()
    {
        ObjectiveText objective = null!;
        using var rig = new InteractionRig((r, s) =>
        {
            for (var i = 1; i <= 4; i++) r.Door(s, "Door" + i);
            var key = r.Key(s, "KeyObj", active: true);
            r.Door(s, "Drawer", drawerKey: key);
            var line = s.CreateObject("Objective");
            line.AddComponent<Engine.UI.UiText>();
            // This icon stays hidden throughout, so changes in the line come from the checker and
            // the alarm, not from a key in hand.
            var icon = s.CreateObject("KeyIcon");
            icon.SetActive(false);
            objective = (ObjectiveText)line.AddComponent(new ObjectiveText { keyIcon = icon, checker = r.Ray, searching = "find", haveKey = "have", wayOpen = "open" });
        });
        // Runs a frame first, since the objective rewrites its text as frames pass.
        string Line() { rig.F.Host.Frame(); return objective.Owner.GetComponent<Engine.UI.UiText>()!.Text; }
        rig.Use("Door1");
        rig.Use("Door2");
        Assert.Equal("find", Line());
        rig.Use("Door3");
        Assert.Equal(ObjectiveText.AlarmWarning, Line());
        rig.Use("Drawer"); // the key shows in the open drawer: the next door is safe
        Assert.Equal("find", Line());
        rig.Use("Drawer"); // shut again
        Assert.Equal(ObjectiveText.AlarmWarning, Line());
        rig.Use("Door4"); // and the alarm it warned of: the line says what happened while the alarm rings
        // Failed is set as soon as the alarm starts, a second before the fail panel appears, which
        // lets the line name the cause while it still rings.
        Assert.True(rig.Gm.Failed);
        Assert.Equal(GamePlayManager.AlarmWentOff, Line());
    }

    [Fact]
    public void SoundsThatTellSomethingAreCaptioned()
    {
        SoundCaptions captions = null!;
        using var rig = new InteractionRig((r, s) =>
        {
            r.Door(s, "Store", locked: true);
            var o = s.CreateObject("Captions");
            var text = s.CreateObject("Text");
            text.SetParent(o);
            captions = (SoundCaptions)o.AddComponent(new SoundCaptions { caption = text.AddComponent<Engine.UI.UiText>() });
        });
        rig.Use("Store");
        // No frame runs between the rattle and this check, so the caption has to be set when the
        // sound starts.
        Assert.Equal(SoundCaptions.LockedRattle, captions.Shown);
        // Long enough for the caption to run out, so the alarm's caption below is seen to appear
        // from an empty line.
        rig.F.Host.Seconds(3.2);
        Assert.Equal("", captions.Shown);
        rig.Gm.RaiseAlarm();
        Assert.Equal(SoundCaptions.AlarmCaption, captions.Shown);
    }
}

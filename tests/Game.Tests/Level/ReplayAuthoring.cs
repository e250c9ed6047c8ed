using System.Numerics;
using Engine;
using Game.Tests.Support;
using Platform.FirstPerson;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Level;

/// <summary>
/// Steers the player like a person at the keyboard would (mouse turns toward a target, W walks) while the
/// recorder writes what it did. Used to author the level's replays in tests/replays; the replays themselves
/// are checked by the replay suite.
/// </summary>
public sealed class Autopilot : IInputDevice
{
    private readonly StepByStepHost _host;
    /// <summary>
    /// Input waits here until the next Poll. Keys stay as set from frame to frame, while mouse and
    /// wheel are used up by one poll.
    /// </summary>
    private readonly InputFrame _want = new();
    /// <summary>
    /// Turns an angle error into mouse pixels: 6 degrees become 50. Face and Walk measure again
    /// after each frame, so rounding errors do not add up.
    /// </summary>
    private const float DegreesPerPixel = 0.12f;

    public Autopilot(StepByStepHost host) { _host = host; }

    public void Poll(InputFrame frame)
    {
        Array.Copy(_want.Keys, frame.Keys, frame.Keys.Length);
        // whole hundredths of a pixel, and no dust: the file stays short and reads back exactly
        var d = new Vector2(MathF.Round(_want.MouseDelta.X, 2), MathF.Round(_want.MouseDelta.Y, 2));
        // Movement under 0.02 pixels is dropped: (0.01, 0.01) has a squared length of 0.0002 and
        // becomes zero, while (0.03, 0) passes.
        frame.MouseDelta = d.LengthSquared() < 0.0004f ? Vector2.Zero : d;
        // Without this reset one nudge would go on turning the view in every later frame.
        _want.MouseDelta = Vector2.Zero;
        frame.Wheel = _want.Wheel;
        _want.Wheel = 0f;
    }

    /// <summary>Mouse movement (pixels) and wheel notches for the next frame.</summary>
    public void Nudge(Vector2 mouse, float wheel = 0f) { _want.MouseDelta = mouse; _want.Wheel = wheel; }

    // The boy's eyes: in third person the pivot is not where he looks from.
    private Vector3 Eye => Rt.FindComponent<CameraControl>() is { } cam && cam.Alive() ? cam.EyePosition : Rt.Find("/Player/Pivot")!.Position;

    private GameRuntime Rt => _host.Runtime;
    private SceneObject PlayerObj => Rt.Find("/Player")!;
    private FpsMouseLook Look => Rt.Find("/Player/Pivot")!.GetComponent<FpsMouseLook>()!;

    public void Frames(int n) => _host.Frames(n);

    /// <summary>
    /// Steps hold frames with the key down and two with it up, so a second Tap of the same key is
    /// seen as a new press.
    /// </summary>
    public void Tap(Key key, int hold = 2)
    {
        _want.Keys[(int)key] = true;
        Frames(hold);
        _want.Keys[(int)key] = false;
        Frames(2);
    }

    /// <summary>
    /// Takes effect at the next poll and lasts until changed. Walk sets W itself, so a W held here
    /// does not survive a walk.
    /// </summary>
    public void Hold(Key key, bool down) => _want.Keys[(int)key] = down;

    /// <summary>Turns the view toward a point (yaw and pitch) until it is within a degree.</summary>
    public void Face(Vector3 target, int maxFrames = 240)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            var d = target - Eye;
            // Yaw is 0 along +Z and 90 along +X, hence X before Z in the arc tangent.
            var yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
            var pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathEx.Rad2Deg;
            var dYaw = MathEx.DeltaAngle(Look.yaw, yaw);
            var dPitch = pitch - Look.pitch;
            // Both errors may be just under 0.6 at once, which makes about 0.85 degrees together,
            // still within the promised degree.
            if (MathF.Abs(dYaw) < 0.6f && MathF.Abs(dPitch) < 0.6f) return;
            // The limit of 60 pixels is 7.2 degrees a frame, so a quarter turn takes about 13
            // frames. Pitch is negated because a positive mouse Y lowers the view.
            _want.MouseDelta = new Vector2(Math.Clamp(dYaw / DegreesPerPixel, -60, 60), Math.Clamp(-dPitch / DegreesPerPixel, -60, 60));
            Frames(1);
        }
        throw new InvalidOperationException($"could not face {target} from {Eye} (yaw {Look.yaw}, pitch {Look.pitch}, player at {PlayerObj.Position})");
    }

    /// <summary>Walks through the points on the floor (x, z), turning toward each and holding W.</summary>
    public void Walk(params (float x, float z)[] points)
    {
        foreach (var (x, z) in points)
        {
            // The count starts again for each point, so a long route does not use up the limit of
            // its later legs.
            for (var i = 0; ; i++)
            {
                if (i > 900) throw new InvalidOperationException($"stuck at {PlayerObj.Position} on the way to ({x}, {z})");
                var p = PlayerObj.Position;
                // Has to come before the arrival test, which looks at x and z only and would
                // accept a player who is under the floor.
                if (p.Y < -0.5f) throw new InvalidOperationException($"fell through the floor at {p} on the way to ({x}, {z}) after {i} frames");
                var to = new Vector2(x - p.X, z - p.Z);
                if (to.Length() < 0.25f) break;
                var yaw = MathF.Atan2(to.X, to.Y) * MathEx.Rad2Deg;
                var dYaw = MathEx.DeltaAngle(Look.yaw, yaw);
                // Feeding the pitch back in levels the view while walking.
                _want.MouseDelta = new Vector2(Math.Clamp(dYaw / DegreesPerPixel, -40, 40), Math.Clamp(Look.pitch / DegreesPerPixel, -20, 20));
                // Walks only when roughly on course, otherwise turns on the spot. At 40 pixels, or
                // 4.8 degrees, a frame, a point 90 degrees aside brings W down after 12 turning
                // frames, with 32.4 degrees left.
                _want.Keys[(int)Key.W] = MathF.Abs(dYaw) < 35f;
                Frames(1);
            }
        }
        // W stays down from point to point and is let go only here; the release reaches the game
        // with the frames that follow.
        _want.Keys[(int)Key.W] = false;
        Frames(3);
    }

    /// <summary>Looks at a thing and presses the use key.</summary>
    public void Use(Vector3 at)
    {
        Face(at);
        Frames(2);
        Tap(Key.E);
        Frames(30);
    }
}

public class ReplayAuthoring
{
    private readonly ITestOutputHelper _out;
    public ReplayAuthoring(ITestOutputHelper output) { _out = output; }

    // Washroom, kitchen and parents' drawer: where each seed puts this attempt's key.
    private static int KeySpot(StepByStepHost h)
    {
        // Reads the static manager, so the host in question must be the one now running.
        var gm = GamePlayManager.Instance!;
        for (var i = 0; i < 3; i++) if (gm.ChildRoomKeys[i]!.ActiveSelf) return i;
        // Matches none of the spots 0 to 2, so SeedFor passes over such a seed.
        return -1;
    }

    /// <summary>
    /// The caller takes over the host and hands it to Save, which disposes it.
    /// </summary>
    private static (StepByStepHost host, Autopilot pilot, ReplayRecorder rec) Start(ulong seed)
    {
        var host = GameHost.Start(2, seed);
        var pilot = new Autopilot(host);
        host.Runtime.Input.Device = pilot;
        var rec = new ReplayRecorder(host.Runtime, "2");
        return (host, pilot, rec);
    }

    private static ulong SeedFor(int spot)
    {
        // Returns the lowest matching seed from 1 to 49. Each trial host is disposed before the
        // next one starts.
        for (ulong s = 1; s < 50; s++)
        {
            using var h = GameHost.Start(2, s);
            h.Frame();
            if (KeySpot(h) == spot) return s;
        }
        throw new InvalidOperationException("no seed for spot " + spot);
    }

    /// <summary>
    /// Only writes the expectation down; nothing is compared until playback. Call it right after
    /// the frames that bring about the state, since the current frame count becomes the time of the
    /// check.
    /// </summary>
    private static void Expect(ReplayRecorder rec, GameRuntime rt, ReplayOp op, string arg, string text = "")
        => rec.Script.Events.Add(new ReplayEvent(rt.FrameCount, op, arg, Text: text));

    private static readonly Vector3 WashroomDoor = new(-0.5f, 1.1f, 9f);
    private static readonly Vector3 WashDrawer = new(-2.37f, 0.67f, 11.2f);
    private static readonly Vector3 WashKey = new(-2.2f, 0.7f, 11.15f);

    [Fact]
    public void RecordLevelReplays()
    {
        // Without the variable the test passes at once and writes nothing.
        if (Environment.GetEnvironmentVariable("RECORD_LEVEL_REPLAYS") is null) return; // an authoring tool, run on demand
        Directory.CreateDirectory(RepoPaths.Replays);
        RecordEscape();
        RecordAlarm();
        RecordChores();
    }

    [Fact]
    public void RecordPauseAndPointerReplays()
    {
        if (Environment.GetEnvironmentVariable("RECORD_LEVEL_REPLAYS") is null) return; // an authoring tool, run on demand
        Directory.CreateDirectory(RepoPaths.Replays);
        RecordPause();
        RecordPointer();
        RecordEscapeTime();
    }

    private static string ClockText() => GamePlayManager.Instance!.gameTimeText!.Text;

    // Mom sets off after the boy; the pause panel holds her, the clock and the grab still for ten seconds, and
    // the chase ends as it would have once the game goes on.
    private void RecordPause()
    {
        var (host, p, rec) = Start(SeedFor(0));
        p.Frames(30);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (7f, 7.4f));
        p.Use(new Vector3(7f, 1.1f, 6.5f)); // the kitchen door
        p.Walk((7f, 5.6f), (6.4f, 3.6f));
        var mom = PedestrianSystem.Girls_Controller.instance!;
        for (var i = 0; i < 60 && !mom.ischaseTrue; i++) p.Frames(1);
        Assert.True(mom.ischaseTrue, "Mom did not set off");
        p.Frames(20);
        p.Tap(Key.Escape, hold: 1);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/PausePanel");
        var clock = ClockText();
        var momAt = mom.Owner.Position;
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/HUD/ClockPanel/Clock", clock);
        p.Frames(600);
        Assert.Equal(momAt, mom.Owner.Position);
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/HUD/ClockPanel/Clock", clock);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Panels/FailPanel");
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/PausePanel");
        p.Tap(Key.Escape, hold: 1);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Panels/PausePanel");
        p.Frames(420);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/FailPanel");
        Assert.True(host.Runtime.Find("/Panels/FailPanel") is not null, "Mom did not catch the boy after the pause");
        Save(rec, host, "pause.replay");
    }

    // Facing the washroom door: with the pointer freed by Tab, sweeping the mouse leaves the door in sight;
    // with the mouse taken back, the same sweep turns the boy away from it.
    private void RecordPointer()
    {
        var (host, p, rec) = Start(SeedFor(0));
        p.Frames(30);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (-0.5f, 7.7f), (-0.5f, 8.1f));
        p.Face(WashroomDoor);
        p.Frames(3);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/OpenThing");
        p.Tap(Key.Tab);
        for (var i = 0; i < 40; i++) { p.Nudge(new Vector2(i < 20 ? 40 : -30, 10)); p.Frames(1); }
        p.Frames(2);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/OpenThing");
        p.Tap(Key.Tab);
        for (var i = 0; i < 20; i++) { p.Nudge(new Vector2(40, 0)); p.Frames(1); }
        p.Frames(2);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/HUD/OpenThing");
        Save(rec, host, "pointer-free.replay");
    }

    // The escape of escape.replay, then half a minute on the completion panel: its time stays the escape's
    // while the HUD clock behind it runs on.
    private void RecordEscapeTime()
    {
        var (host, p, rec) = Start(SeedFor(0));
        p.Frames(90);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (-0.5f, 7.7f), (-0.5f, 8.1f));
        p.Use(WashroomDoor);
        p.Walk((-0.5f, 9.6f), (-1.4f, 10.8f), (-1.5f, 11.2f));
        p.Use(WashDrawer);
        p.Use(WashKey);
        p.Walk((-0.5f, 10.4f), (-0.5f, 8.0f), (0.1f, 7.6f), (0.2f, 5.6f), (0.2f, 1.1f));
        p.Use(new Vector3(0f, 1.1f, 0f));
        p.Walk((0.4f, 0.6f), (0.3f, -1.0f));
        // on into the exit zone: the completion panel takes the boy's control as he enters it
        p.Hold(Key.W, true);
        var gm = GamePlayManager.Instance!;
        for (var i = 0; i < 120 && !gm.Completed; i++) p.Frames(1);
        p.Hold(Key.W, false);
        p.Frames(10);
        Assert.True(gm.Completed, "the escape did not complete");
        var escaped = GamePlayManager.EscapeTimeLine(gm.EscapeSeconds);
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/Panels/CompletePanel/Box/EscapeTime", escaped);
        p.Frames(1800);
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/Panels/CompletePanel/Box/EscapeTime", escaped);
        Assert.NotEqual(ClockText(), GamePlayManager.ClockText(gm.EscapeSeconds));
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/HUD/ClockPanel/Clock", ClockText());
        Save(rec, host, "escape-time.replay");
    }

    private void Save(ReplayRecorder rec, StepByStepHost host, string name)
    {
        rec.Save(Path.Combine(RepoPaths.Replays, name));
        rec.Detach();
        _out.WriteLine($"{name}: {host.Runtime.FrameCount} frames");
        host.Dispose();
    }

    private void RecordEscape()
    {
        var (host, p, rec) = Start(SeedFor(0));
        p.Frames(90);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (-0.5f, 7.7f), (-0.5f, 8.1f));
        p.Use(WashroomDoor);
        // The expected text is whatever the clock shows during recording, so playback must reach
        // the same game time at this frame.
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/HUD/ClockPanel/Clock", GamePlayManager.Instance!.gameTimeText!.Text);
        p.Walk((-0.5f, 9.6f), (-1.4f, 10.8f), (-1.5f, 11.2f));
        p.Use(WashDrawer);
        // The drawer has to be opened first, then the key inside is used.
        p.Use(WashKey);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/KeyIcon");
        p.Walk((-0.5f, 10.4f), (-0.5f, 8.0f), (0.1f, 7.6f), (0.2f, 5.6f), (0.2f, 1.1f));
        p.Use(new Vector3(0f, 1.1f, 0f));
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/HUD/KeyIcon");
        p.Walk((0.4f, 0.6f), (0.3f, -1.0f), (0f, -3.0f));
        p.Frames(10);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/CompletePanel");
        Expect(rec, host.Runtime, ReplayOp.ExpectPref, "Gold", "250");
        Assert.True(host.Runtime.Find("/Panels/CompletePanel") is not null, "the escape did not complete");
        Save(rec, host, "escape.replay");
    }

    private void RecordAlarm()
    {
        var (host, p, rec) = Start(SeedFor(1));
        p.Frames(60);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (-0.5f, 7.7f), (-0.5f, 8.1f));
        p.Use(WashroomDoor); // 1
        p.Walk((-0.5f, 9.6f), (-1.4f, 10.8f), (-1.5f, 11.2f));
        p.Use(WashDrawer); // 2: no key here this time
        p.Walk((-0.5f, 10.4f), (-0.5f, 8.0f), (-6.5f, 7.9f), (-6.5f, 8.1f));
        p.Use(new Vector3(-6.5f, 1.1f, 9f)); // 3
        // the store room is locked: its hint points at a drawer, and trying it opens nothing
        p.Walk((-6.9f, 7.3f));
        p.Use(new Vector3(-7f, 1.1f, 6.5f));
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/LockPanel");
        p.Walk((-6.5f, 7.7f), (6.9f, 7.7f), (7f, 7.4f));
        // Three openings and the try at the locked door must not have failed the level yet.
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Panels/FailPanel");
        p.Face(new Vector3(7f, 1.1f, 6.5f));
        p.Frames(2);
        // Tap steps 3 frames and the next call 50, so the panel must still be hidden 53 frames
        // after the press and visible at 65.
        p.Tap(Key.E, hold: 1); // 4: the alarm; the panel follows a second later
        p.Frames(50);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Panels/FailPanel");
        p.Frames(12);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/FailPanel");
        Assert.True(host.Runtime.Find("/Panels/FailPanel") is not null, "the alarm did not fail the level");
        p.Frames(30);
        Save(rec, host, "alarm.replay");
    }

    private void RecordChores()
    {
        var (host, p, rec) = Start(SeedFor(2));
        p.Frames(60);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        // read: the book corner of the boy's room
        p.Walk((8.2f, 12.6f), (8.8f, 13.1f));
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Env/Chores/Book");
        p.Walk((6f, 11f));
        // Gives the book time to go away once the boy has left the corner.
        p.Frames(160);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Env/Chores/Book");
        // crouch and stand up
        p.Tap(Key.C);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/CrouchStand");
        p.Tap(Key.C);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/CrouchSit");
        // brush at the sink
        p.Walk((6f, 8.6f), (6f, 7.7f), (-0.5f, 7.7f), (-0.5f, 8.1f));
        p.Use(WashroomDoor);
        p.Walk((-0.5f, 9.6f), (-1.2f, 12.8f));
        p.Hold(Key.B, true);
        // Foam3 is checked after 75 frames of brushing and Foam1 after 135; B must stay down
        // throughout, as letting go clears the foam.
        p.Frames(75);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Env/Chores/Foam3");
        p.Frames(60);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Env/Chores/Foam1");
        p.Hold(Key.B, false);
        p.Frames(3);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Env/Chores/Foam1");
        // shower
        p.Face(new Vector3(1.2f, 1.0f, 13.2f));
        p.Frames(3);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/ShowerBtn");
        p.Tap(Key.E);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/BathCutscene");
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Player");
        // Only frames are stepped while the cutscene has the player switched off, because Face and
        // Walk steer by the player.
        p.Frames(400);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/BathCutscene");
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Player");
        Save(rec, host, "chores.replay");
    }
}

/*
 * Plays scene 2 with a scripted pilot and writes each run, with its expectations on panels, texts
 * and prefs, as a replay file. A recording opens its own host through Start, on a seed SeedFor has
 * found for the wanted key spot, skips the opening cutscene and steers by fixed floor points.
 * Expect only adds an event to the script; what must already hold while recording is checked by
 * AuthoringFailed.Unless, ahead of Save, so a run failing such a check writes no file. Save also
 * disposes the host, so it has to come last.
 */
using System.Numerics;
using Engine;
using Game;
using TestSupport;

namespace ReplayAuthoring;

/// <summary>The level's replays: the escape with the washroom key, the alarm, the chores in one go, the pause, the freed pointer and the escape time.</summary>
public sealed class LevelReplays(string outDir, TextWriter output)
{
    // Washroom, kitchen and parents' drawer: where each seed puts this attempt's key.
    private static int KeySpot(StepByStepHost h)
    {
        var gm = GamePlayManager.Of(h.Runtime)!;
        // The spot is read from which key object is switched on, the lowest index first; -1 means
        // none of the three is.
        for (var i = 0; i < 3; i++) if (gm.ChildRoomKeys[i]!.ActiveSelf) return i;
        return -1;
    }

    /// <summary>
    /// The caller gets a running host and owns it until Save disposes it. The pilot has to be the
    /// input device before the first frame is played, or its keys and mouse would not reach the
    /// game.
    /// </summary>
    private static (StepByStepHost host, Autopilot pilot, ReplayRecorder rec) Start(ulong seed)
    {
        var host = GameHost.Start(2, seed);
        var pilot = new Autopilot(host);
        host.Runtime.Input.Device = pilot;
        // The recorder is given the same scene, 2, that the host was started in, so that playback
        // begins where the recording did.
        var rec = new ReplayRecorder(host.Runtime, "2");
        return (host, pilot, rec);
    }

    /// <summary>
    /// Finds a seed by trial: seeds 1 to 49 each get a fresh host and one frame, and the first
    /// whose key lies at the wanted spot is returned. The recordings thus name a spot and not a
    /// seed, and still fit if the seeds come to deal the keys differently.
    /// </summary>
    internal static ulong SeedFor(int spot)
    {
        for (ulong s = 1; s < 50; s++)
        {
            using var h = GameHost.Start(2, s);
            h.Frame();
            if (KeySpot(h) == spot) return s;
        }
        throw new InvalidOperationException("no seed for spot " + spot);
    }

    /// <summary>
    /// The event carries the frame count of this moment, so where the call stands among the pilot's
    /// steps decides when playback checks it.
    /// </summary>
    private static void Expect(ReplayRecorder rec, GameRuntime rt, ReplayOp op, string arg, string text = "")
        => rec.Script.Events.Add(new ReplayEvent(rt.FrameCount, op, arg, Text: text));

    /// <summary>
    /// These three are points to look at when using a thing, not places to walk to; the boy's
    /// standing places are the floor points given to Walk.
    /// </summary>
    private static readonly Vector3 WashroomDoor = new(-0.5f, 1.1f, 9f);
    private static readonly Vector3 WashDrawer = new(-2.37f, 0.67f, 11.2f);
    private static readonly Vector3 WashKey = new(-2.2f, 0.7f, 11.15f);

    /// <summary>
    /// Nothing is caught here: the first recording that fails ends the run, and the later ones are
    /// not made.
    /// </summary>
    public void RecordAll()
    {
        RecordEscape();
        RecordAlarm();
        RecordChores();
        RecordPause();
        RecordPointer();
        RecordEscapeTime();
    }

    private static string ClockText(StepByStepHost h) => GamePlayManager.Of(h.Runtime)!.gameTimeText!.Text;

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
        var mom = PedestrianSystem.ChasingMember.Guarding("MomActivity")!;
        // Mom gets at most 60 frames to notice him. Pausing before she has set off would leave no
        // chase for the panel to hold still.
        for (var i = 0; i < 60 && !mom.ischaseTrue; i++) p.Frames(1);
        AuthoringFailed.Unless(mom.ischaseTrue, "Mom did not set off");
        p.Frames(20);
        p.Tap(Key.Escape, hold: 1);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/PausePanel");
        // Clock and position are taken once the panel is up, so they are the values that must not
        // change during the pause.
        var clock = ClockText(host);
        var momAt = mom.Owner.Position;
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/HUD/ClockPanel/Clock", clock);
        p.Frames(600);
        // An exact comparison, so even the smallest step counts as moving. It is made only while
        // recording; the replay itself checks the clock and the panels.
        AuthoringFailed.Unless(momAt == mom.Owner.Position, "Mom moved behind the pause panel");
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/HUD/ClockPanel/Clock", clock);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Panels/FailPanel");
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/PausePanel");
        p.Tap(Key.Escape, hold: 1);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Panels/PausePanel");
        p.Frames(420);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/FailPanel");
        AuthoringFailed.Unless(host.Runtime.Find("/Panels/FailPanel") is not null, "Mom did not catch the boy after the pause");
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
        // The sweep goes 20 times 40 one way and 20 times 30 back, so it ends 200 to the side and
        // 400 along the other axis: a mouse still turning the boy would not bring him back to
        // where he looked.
        for (var i = 0; i < 40; i++) { p.Nudge(new Vector2(i < 20 ? 40 : -30, 10)); p.Frames(1); }
        p.Frames(2);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/OpenThing");
        p.Tap(Key.Tab);
        // Here all 20 nudges go the same way, 800 in sum, with nothing turning him back towards
        // the door.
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
        var gm = GamePlayManager.Of(host.Runtime)!;
        // The loop stops on the frame the escape completes, or after 120 frames; W is then let go
        // either way, and the check below tells the two apart.
        for (var i = 0; i < 120 && !gm.Completed; i++) p.Frames(1);
        p.Hold(Key.W, false);
        p.Frames(10);
        AuthoringFailed.Unless(gm.Completed, "the escape did not complete");
        // The line is built once from the escape's seconds and expected both now and 1800 frames
        // later, so a time that ran on would break the second expectation.
        var escaped = GamePlayManager.EscapeTimeLine(gm.EscapeSeconds);
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/Panels/CompletePanel/Box/EscapeTime", escaped);
        p.Frames(1800);
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/Panels/CompletePanel/Box/EscapeTime", escaped);
        // The clock's present text must differ from the escape's seconds in the same format; if
        // they were equal, the replay could not show that the two times part.
        AuthoringFailed.Unless(ClockText(host) != GamePlayManager.ClockText(gm.EscapeSeconds), "the HUD clock stopped with the escape");
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/HUD/ClockPanel/Clock", ClockText(host));
        Save(rec, host, "escape-time.replay");
    }

    /// <summary>
    /// The frame count is read before the host is disposed, and the host must not be used after
    /// this call.
    /// </summary>
    private void Save(ReplayRecorder rec, StepByStepHost host, string name)
    {
        rec.Save(Path.Combine(outDir, name));
        rec.Detach();
        output.WriteLine($"{name}: {host.Runtime.FrameCount} frames");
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
        // The expected text is whatever the clock shows now, which ties playback to the same game
        // time at this frame.
        Expect(rec, host.Runtime, ReplayOp.ExpectText, "/HUD/ClockPanel/Clock", ClockText(host));
        p.Walk((-0.5f, 9.6f), (-1.4f, 10.8f), (-1.5f, 11.2f));
        p.Use(WashDrawer);
        p.Use(WashKey);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/KeyIcon");
        p.Walk((-0.5f, 10.4f), (-0.5f, 8.0f), (0.1f, 7.6f), (0.2f, 5.6f), (0.2f, 1.1f));
        p.Use(new Vector3(0f, 1.1f, 0f));
        // The icon seen after taking the key must be gone once the front door has been used.
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/HUD/KeyIcon");
        p.Walk((0.4f, 0.6f), (0.3f, -1.0f), (0f, -3.0f));
        p.Frames(10);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/CompletePanel");
        Expect(rec, host.Runtime, ReplayOp.ExpectPref, "Gold", "250");
        AuthoringFailed.Unless(host.Runtime.Find("/Panels/CompletePanel") is not null, "the escape did not complete");
        Save(rec, host, "escape.replay");
    }

    private void RecordAlarm()
    {
        // Spot 1 keeps the key out of the washroom drawer, so opening that drawer only adds to the
        // count that leads to the alarm.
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
        // Three openings and the try at the locked door must not have failed the level yet, which
        // shows that the next one sets off the alarm.
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Panels/FailPanel");
        p.Face(new Vector3(7f, 1.1f, 6.5f));
        p.Frames(2);
        // Face and Tap are called one by one here, with a hold of 1, to keep the frames after the
        // press in hand: 50 later the panel must still be away, and 12 more, 62 in all, carry it
        // past the second.
        p.Tap(Key.E, hold: 1); // 4: the alarm; the panel follows a second later
        p.Frames(50);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Panels/FailPanel");
        p.Frames(12);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Panels/FailPanel");
        AuthoringFailed.Unless(host.Runtime.Find("/Panels/FailPanel") is not null, "the alarm did not fail the level");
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
        // The book is expected while he is in the corner; walking off and waiting these 160 frames
        // gives it time to go.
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
        // B stays down through both waits: Foam3 is expected after 75 frames and Foam1 after 135,
        // and letting go must clear the foam within 3 frames.
        p.Hold(Key.B, true);
        p.Frames(75);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Env/Chores/Foam3");
        p.Frames(60);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Env/Chores/Foam1");
        p.Hold(Key.B, false);
        p.Frames(3);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Env/Chores/Foam1");
        // shower
        p.Face(new Vector3(1.2f, 1.0f, 13.2f));
        // The prompt needs a few frames to follow his look, and it is expected before E is
        // pressed.
        p.Frames(3);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/HUD/ShowerBtn");
        p.Tap(Key.E);
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/BathCutscene");
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/Player");
        // The wait has to outlast the bath cutscene, during which the player object is switched
        // off; both expectations after it depend on that.
        p.Frames(400);
        Expect(rec, host.Runtime, ReplayOp.ExpectInactive, "/BathCutscene");
        Expect(rec, host.Runtime, ReplayOp.ExpectActive, "/Player");
        Save(rec, host, "chores.replay");
    }
}

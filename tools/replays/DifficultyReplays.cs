/*
 * Makes two replay files, each by playing the level in a headless host and checking the outcome
 * before anything is saved. The hard one feeds an existing script's input to a ReplayPlayer and
 * adds newly measured expectations. The easy one steers with an Autopilot while a ReplayRecorder
 * collects the input, and adds expectations along the way. Both finish in Write; an unmet check
 * throws AuthoringFailed first, so that replay's file is not written.
 */
using System.Numerics;
using Engine;
using Game;
using TestSupport;

namespace ReplayAuthoring;

/// <summary>
/// The difficulty's replays of the family house: chase.replay's own input played on Hard, where Mom's grab
/// comes sooner (difficulty-hard-chase.replay), and five doors and drawers opened on Easy with the key still
/// hidden, the alarm sounding only at the sixth (difficulty-easy-alarm.replay).
/// </summary>
public sealed class DifficultyReplays(string outDir, string replaysDir, TextWriter output)
{
    public void RecordAll()
    {
        RecordHardChase();
        RecordEasyAlarm();
    }

    /// <summary>
    /// The preference is set through configure, which GameHost.Start runs before
    /// GameSetup.Configure and the scene load, so the difficulty is already stored when the level
    /// starts.
    /// </summary>
    private static StepByStepHost House(Difficulty d, ulong seed)
        => GameHost.Start(2, seed, configure: rt => rt.Prefs.SetString("Difficulty", DifficultyScale.Word(d)));

    /// <summary>
    /// A missing panel counts as not shown, just like an inactive one.
    /// </summary>
    private static bool FailShown(StepByStepHost h) => h.Runtime.Find("/Panels/FailPanel") is { ActiveInHierarchy: true };

    private void RecordHardChase()
    {
        var chase = ReplayScript.Load(Path.Combine(replaysDir, "chase.replay"));
        // The earliest step at which the script expects the fail panel. With no such event
        // DefaultIfEmpty supplies -1, so the next check reports it instead of Min throwing on an
        // empty sequence.
        var normalFail = chase.Events.Where(e => e.Op == ReplayOp.ExpectActive && e.Arg == "/Panels/FailPanel").Select(e => e.Frame).DefaultIfEmpty(-1).Min();
        AuthoringFailed.Unless(normalFail > 0, "chase.replay does not expect its fail panel");
        var script = new ReplayScript { Scene = chase.Scene, Seed = chase.Seed, Step = chase.Step };
        script.Options["difficulty"] = DifficultyScale.Word(Difficulty.Hard);
        // Relies on the order of the ReplayOp values: events below ExpectActive are copied, and
        // the rest are dropped because their steps were measured on the other run.
        script.Events.AddRange(chase.Events.Where(e => e.Op is < ReplayOp.ExpectActive));

        using var host = House(Difficulty.Hard, script.Seed);
        var player = new ReplayPlayer(host.Runtime, script);
        // Gives up after 2400 frames. Checking after every single frame makes FrameCount below the
        // first step on which the panel is seen.
        for (var i = 0; i < 40 * 60 && !FailShown(host); i++) host.Frame();
        player.Detach();
        AuthoringFailed.Unless(FailShown(host), "Mom did not catch the boy on hard");
        var fail = host.Runtime.FrameCount;
        var cause = host.Runtime.Find("/Panels/FailPanel/Box/Cause")!.GetComponent<Engine.UI.UiText>()!.PlainText;
        AuthoringFailed.Unless(cause == GamePlayManager.MomCaughtYou, $"the level failed for another reason: {cause}");
        AuthoringFailed.Unless(fail < normalFail, $"the catch on hard (step {fail}) is not sooner than chase.replay's (step {normalFail})");
        // Two neighbouring expectations pin the exact step: if fail were 500, the panel must be
        // hidden at 499 and shown at 500.
        script.Events.Add(new(fail - 1, ReplayOp.ExpectInactive, "/Panels/FailPanel"));
        script.Events.Add(new(fail, ReplayOp.ExpectActive, "/Panels/FailPanel"));
        script.Events.Add(new(fail, ReplayOp.ExpectText, "/Panels/FailPanel/Box/Cause", Text: cause));
        script.Events.Add(new(fail, ReplayOp.End, ""));
        Write("difficulty-hard-chase.replay", script,
            "chase.replay's input on Hard: the boy opens the kitchen door and steps into Mom's part of the kitchen;",
            FormattableString.Invariant($"she runs faster and grabs sooner, and the fail panel shows on step {fail} instead of {normalFail}."));
    }

    /// <summary>
    /// Points the autopilot aims at, with y as the height. KitchenDrawer fits the shut drawer; once
    /// open, it is aimed at through its own position.
    /// </summary>
    private static readonly Vector3 WashroomDoor = new(-0.5f, 1.1f, 9f), WashDrawer = new(-2.37f, 0.67f, 11.2f);
    private static readonly Vector3 ParentsDoor = new(-6.5f, 1.1f, 9f), KitchenDoor = new(7f, 1.1f, 6.5f), KitchenDrawer = new(9.32f, 0.77f, 5.2f);

    private void RecordEasyAlarm()
    {
        // the key lies in the parents' nightstand: every drawer opened here is empty
        var seed = LevelReplays.SeedFor(2);
        using var host = House(Difficulty.Easy, seed);
        var p = new Autopilot(host);
        host.Runtime.Input.Device = p;
        var rec = new ReplayRecorder(host.Runtime, "2");
        rec.Script.Options["difficulty"] = DifficultyScale.Word(Difficulty.Easy);
        // Stamps the event with the current frame, so call it right after running the frames it
        // describes.
        void Expect(ReplayOp op, string arg, string text = "") => rec.Script.Events.Add(new(host.Runtime.FrameCount, op, arg, Text: text));
        void Quiet(string what)
        {
            // The fail panel appears some time after the alarm, so looking at once could miss an
            // alarm that has already gone off.
            p.Frames(90);
            AuthoringFailed.Unless(!FailShown(host), $"the alarm went off at {what}");
            Expect(ReplayOp.ExpectInactive, "/Panels/FailPanel");
        }
        p.Frames(60);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        p.Frames(20);
        p.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (-0.5f, 7.7f), (-0.5f, 8.1f));
        p.Use(WashroomDoor); // 1
        p.Walk((-0.5f, 9.6f), (-1.4f, 10.8f), (-1.5f, 11.2f));
        p.Use(WashDrawer); // 2
        p.Walk((-0.5f, 10.4f), (-0.5f, 8.0f), (-6.5f, 7.9f), (-6.5f, 8.1f));
        p.Use(ParentsDoor); // 3
        p.Walk((-6.5f, 7.7f), (6.9f, 7.7f), (7f, 7.4f));
        p.Use(KitchenDoor); // 4: on Normal the alarm sounds here (alarm.replay)
        Quiet("the fourth opening");
        p.Walk((7f, 5.6f), (8.5f, 5.2f));
        p.Use(KitchenDrawer); // 5: the last Easy allows
        Quiet("the fifth opening");
        var drawer = host.Runtime.Find("/Env/Furniture/KitchenDrawer/Drawer")!.GetComponent<DoorHandler>()!;
        AuthoringFailed.Unless(drawer.isOpen, "the kitchen drawer did not open");
        p.Use(drawer.Owner.Position); // shut again (aimed at the drawer where it has slid out to)
        AuthoringFailed.Unless(!drawer.isOpen, "the kitchen drawer did not shut");
        Quiet("shutting the drawer");
        p.Face(KitchenDrawer);
        p.Frames(2);
        // Tap is used instead of Use, whose 30 trailing frames would run unobserved; the loop
        // below can then stop on the panel's first frame.
        p.Tap(Key.E, hold: 1); // 6: the alarm; the panel follows a second later
        AuthoringFailed.Unless(drawer.isOpen, "the kitchen drawer did not open again");
        for (var i = 0; i < 180 && !FailShown(host); i++) p.Frames(1);
        AuthoringFailed.Unless(FailShown(host), "the sixth opening did not sound the alarm");
        var cause = host.Runtime.Find("/Panels/FailPanel/Box/Cause")!.GetComponent<Engine.UI.UiText>()!.PlainText;
        AuthoringFailed.Unless(cause == GamePlayManager.AlarmWentOff, $"the level failed for another reason: {cause}");
        // This event belongs one frame back and is added late; Write sorts it into place.
        rec.Script.Events.Add(new(host.Runtime.FrameCount - 1, ReplayOp.ExpectInactive, "/Panels/FailPanel"));
        Expect(ReplayOp.ExpectActive, "/Panels/FailPanel");
        Expect(ReplayOp.ExpectText, "/Panels/FailPanel/Box/Cause", cause);
        p.Frames(30);
        rec.Script.Events.Add(new(host.Runtime.FrameCount, ReplayOp.End, ""));
        rec.Detach();
        Write("difficulty-easy-alarm.replay", rec.Script,
            "On Easy the alarm allows five openings while the key is still hidden: the washroom door and drawer, the",
            "parents' door, the kitchen door (the fourth, where Normal sounds it) and the kitchen drawer pass; the",
            "drawer shut and opened again is the sixth, the alarm sounds and the fail panel follows.");
    }

    /// <summary>
    /// Puts the about lines, each as a # line, ahead of the script's own text and saves both under
    /// outDir. The events are sorted here because callers append expectations after later input.
    /// </summary>
    private void Write(string name, ReplayScript script, params string[] about)
    {
        // in the order of their steps (stable: events of one step keep their order)
        var events = script.Events.OrderBy(e => e.Frame).ToList();
        // The sorted list must be complete before this: a lazy query would read the emptied
        // collection and lose every event.
        script.Events.Clear();
        script.Events.AddRange(events);
        var text = string.Concat(about.Select(l => "# " + l + "\n")) + script.Write();
        File.WriteAllText(Path.Combine(outDir, name), text);
        output.WriteLine($"{name}: {script.EndFrame} frames");
    }
}

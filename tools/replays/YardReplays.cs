using Platform.FirstPerson;
using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using TestSupport;

namespace ReplayAuthoring;

/// <summary>
/// Plays the training yard like a person would and records its replays. Next to the input each replay
/// carries "# npc FRAME PATH ROUTINE [TARGET]" lines: what the state dump must show for that NPC when the
/// replay is stopped after FRAME (the yard replay tests check them).
/// </summary>
public sealed class YardReplays(string outDir, TextWriter output)
{
    private static int YardIndex { get { using var h = GameHost.Start(0); return h.Runtime.Scenes.List.IndexOf("Yard"); } }

    private sealed class Session : IDisposable
    {
        public readonly StepByStepHost Host;
        public readonly Autopilot Pilot;
        public readonly ReplayRecorder Rec;
        public readonly List<string> Checks = new();
        public Session(int scene, string sceneArg, ulong seed = 1)
        {
            Host = GameHost.Start(scene, seed);
            Pilot = new Autopilot(Host);
            Host.Runtime.Input.Device = Pilot;
            Rec = new ReplayRecorder(Host.Runtime, sceneArg);
        }
        public GameRuntime Rt => Host.Runtime;
        public AI Npc(string name) => Rt.Find("/Npcs/" + name)!.GetComponent<AI>()!;
        public SceneObject Player => Rt.Find("/Player")!;

        /// <summary>Runs frames until the condition holds; fails the authoring when it never does.</summary>
        public void Until(Func<bool> condition, double seconds, string what)
        {
            for (var i = 0; i < seconds * 60; i++) { if (condition()) return; Host.Frame(); }
            if (!condition()) throw new InvalidOperationException($"never: {what} (player at {Player.Position}) " + string.Join("; ", NpcReport.Of(Rt).Select(n => $"{n.Path} {n.Routine} {n.Target} {n.Position} {n.Health}")));
        }

        /// <summary>Notes what the dump must show for an NPC after this frame.</summary>
        public void Check(string name, string? target = null, bool orders = false)
        {
            var ai = Npc(name);
            var t = ai.target.Alive() ? ai.target.Path : "-";
            if (target is not null) AuthoringFailed.Unless(target == t, $"{name} is after {t}, not {target}");
            var flags = orders ? $" followPlayer={ai.followPlayer.ToString().ToLowerInvariant()} orderedMove={ai.orderedMove.ToString().ToLowerInvariant()}" : "";
            Checks.Add($"# npc {Rt.FrameCount} /Npcs/{name} {ai.RoutineName} {t}{flags}");
        }

        public void Expect(ReplayOp op, string arg, string text = "") => Rec.Script.Events.Add(new ReplayEvent(Rt.FrameCount, op, arg, Text: text));

        public void Save(string dir, string name, TextWriter o)
        {
            var path = Path.Combine(dir, name);
            Rec.Save(path);
            File.AppendAllText(path, string.Join("\n", Checks) + "\n");
            Rec.Detach();
            o.WriteLine($"{name}: {Rt.FrameCount} frames, {Checks.Count} checks");
        }

        public void Dispose() => Host.Dispose();
    }

    public void RecordAll()
    {
        RecordPatrolGivesUp();
        RecordFriendFollows();
        RecordHunter();
        RecordMenuToFailAndHome();
        RecordWin();
        RecordSquadKeepsItsDistanceAndAFriendFalls();
    }

    /// <summary>
    /// Both friends follow; the player stops, then backs into Buddy, who steps back; the count over the flag
    /// shows two missing. The player then shoots Rookie down himself: the flag can no longer be won, the
    /// count still says one friend missing, and the fail panel names Rookie.
    /// </summary>
    private void RecordSquadKeepsItsDistanceAndAFriendFalls()
    {
        using var s = new Session(YardIndex, "Yard");
        var p = s.Pilot;
        p.Frames(30);
        s.Expect(ReplayOp.ExpectText, "/HUD/FlagCount/Text", "Flag: 2 friends missing");
        p.Walk((-2f, -24.5f));
        p.Use(new Vector3(-2f, 1.3f, -23f));
        p.Walk((2f, -24.5f));
        p.Use(new Vector3(2f, 1.3f, -23f));
        s.Until(() => s.Npc("Buddy").followPlayer && s.Npc("Rookie").followPlayer, 2, "both follow");
        // a run west, and a stop: the followers run up and stand off
        p.Hold(Key.LeftShift, true);
        p.Walk((-8f, -26f), (-14f, -26f));
        p.Hold(Key.LeftShift, false);
        p.Frames(150);
        s.Check("Buddy", orders: true);
        s.Check("Rookie", orders: true);
        // back straight into Buddy
        p.Face(s.Player.Position + (s.Player.Position - s.Npc("Buddy").Owner.Position) * 4f + new Vector3(0, 1.3f, 0));
        p.Hold(Key.S, true);
        p.Frames(90);
        p.Hold(Key.S, false);
        p.Frames(60);
        s.Check("Buddy", orders: true);
        // Rookie shot down by the player
        var rookie = s.Rt.Find("/Npcs/Rookie")!;
        for (var round = 0; round < 30 && YardGame.FriendAlive(rookie); round++)
        {
            p.Face(rookie.Position + new Vector3(0, 1.1f, 0), 60);
            s.Rt.Input.SetVirtual(FpsActions.Fire, true);
            p.Frames(20);
            s.Rt.Input.SetVirtual(FpsActions.Fire, false);
            p.Frames(2);
        }
        AuthoringFailed.Unless(!YardGame.FriendAlive(rookie), "Rookie is still standing");
        p.Frames(10);
        s.Check("Rookie");
        s.Expect(ReplayOp.ExpectText, "/HUD/FlagCount/Text", "Flag: 2 friends missing");
        s.Until(() => s.Rt.Find("/Panels/FailPanel") is not null, 4, "the fail panel comes up");
        s.Expect(ReplayOp.ExpectActive, "/Panels/FailPanel");
        s.Expect(ReplayOp.ExpectText, "/Panels/FailPanel/Box/Title", "Rookie is down!");
        p.Frames(30);
        s.Save(outDir, "yard-squad.replay", output);
    }

    /// <summary>Both friends follow up the west side; at the flag with them the yard is won, and home.</summary>
    private void RecordWin()
    {
        using var s = new Session(YardIndex, "Yard");
        var p = s.Pilot;
        p.Frames(30);
        p.Walk((-2f, -24.5f));
        p.Use(new Vector3(-2f, 1.3f, -23f));
        p.Walk((2f, -24.5f));
        p.Use(new Vector3(2f, 1.3f, -23f));
        s.Until(() => s.Npc("Buddy").followPlayer && s.Npc("Rookie").followPlayer, 2, "both follow");
        s.Check("Rookie");
        p.Hold(Key.LeftShift, true);
        p.Walk((-12f, -26f), (-28f, -24f), (-28f, 22f), (-6f, 26f), (0f, 25f));
        p.Hold(Key.LeftShift, false);
        // the boy waits at the flag: no win while his friends are still on their way. The count is checked
        // at the last step of each number of friends missing (the step before it changes), with the panel
        // still down
        var label = s.Rt.Find("/HUD/FlagCount/Text")!.GetComponent<UiText>()!;
        var shown = label.Text;
        var waited = false;
        void Hold(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var before = label.Text;
                var frame = s.Rt.FrameCount;
                var wonBefore = s.Rt.Find("/Panels/CompletePanel") is not null;
                p.Frames(1);
                var won = s.Rt.Find("/Panels/CompletePanel") is not null; // the count hides with the win
                if (wonBefore || (label.Text == before && !won) || before != shown || !before.Contains("missing")) { shown = label.Text; continue; }
                // the count changed (or the yard was won) in the step just done: the one before still showed the old count
                s.Rec.Script.Events.Add(new ReplayEvent(frame, ReplayOp.ExpectInactive, "/Panels/CompletePanel"));
                s.Rec.Script.Events.Add(new ReplayEvent(frame, ReplayOp.ExpectText, "/HUD/FlagCount/Text", Text: before));
                waited = true;
                shown = label.Text;
            }
        }
        // hold the flag: shoot whoever still fights the squad near it
        for (var round = 0; round < 40 && s.Rt.Find("/Panels/CompletePanel") is null; round++)
        {
            var foe = NpcReport.Of(s.Rt).Where(n => n.Faction is 2 or 3 && n.Routine != "dead" && Vector3.Distance(n.Position, s.Player.Position) < 22f)
                .OrderBy(n => Vector3.Distance(n.Position, s.Player.Position)).FirstOrDefault();
            if (foe is null) { Hold(30); continue; }
            p.Face(foe.Position + new Vector3(0, 1.1f, 0), 120);
            s.Rt.Input.SetVirtual(FpsActions.Fire, true);
            Hold(30);
            s.Rt.Input.SetVirtual(FpsActions.Fire, false);
            Hold(2);
        }
        AuthoringFailed.Unless(waited, "the boy never waited at the flag for a friend");
        HomeFrom(s, "CompletePanel", 40, "the flag is reached with the squad", 60, "yard-win-home.replay", outDir, output);
    }

    /// <summary>The patrol sees the player, engages, loses him in the hide and gives up 6 s later.</summary>
    private void RecordPatrolGivesUp()
    {
        using var s = new Session(YardIndex, "Yard");
        var p = s.Pilot;
        p.Frames(30);
        var patrol = s.Npc("Patrol");
        s.Check("Patrol");
        p.Walk((-8f, -20f), (-8.5f, -10f), (-2f, -6f));
        s.Until(() => patrol.RoutineName == "attack" && patrol.target == s.Player, 20, "the patrol engages the player");
        p.Frames(20);
        s.Check("Patrol", "/Player");
        // into the hide: through the narrow gap, round the baffle, into the far corner
        p.Walk((-16.7f, -10f), (-16.7f, -8.5f), (-19.6f, -8.5f), (-19.6f, -7f), (-20.2f, -4.8f));
        var hidden = s.Rt.FrameCount;
        // it searches (still after the player, who is out of sight) until 6 s after it last saw or heard him
        var searchNoted = false;
        var searchUntil = patrol.timeout;
        for (var i = 0; i < 20 * 60 && patrol.RoutineName == "attack"; i++)
        {
            searchUntil = patrol.timeout;
            if (!searchNoted && !patrol.targetVisible && searchUntil - GameTime.Now is > 0.5f and < 1.5f)
            {
                s.Check("Patrol", "/Player");
                searchNoted = true;
            }
            s.Host.Frame();
        }
        AuthoringFailed.Unless(searchNoted, "the patrol never searched for the hidden player");
        AuthoringFailed.Unless(patrol.RoutineName != "attack", "the patrol still attacks");
        AuthoringFailed.Unless(GameTime.Now - searchUntil is >= 0f and <= 0.35f, "the patrol did not give up at the first pass after the 6 s"); // given up at the first pass after the 6 s
        var gaveUp = s.Rt.FrameCount;
        output.WriteLine($"gave up {(gaveUp - hidden) / 60.0:0.0} s after the player hid, 6 s after it last saw him");
        s.Check("Patrol");
        p.Frames(60);
        s.Check("Patrol");
        s.Save(outDir, "yard-patrol.replay", output);
    }

    /// <summary>Buddy follows on use, is sent to a spot, stays there and watches.</summary>
    private void RecordFriendFollows()
    {
        using var s = new Session(YardIndex, "Yard");
        var p = s.Pilot;
        p.Frames(30);
        s.Check("Buddy", orders: true);
        p.Walk((-2f, -24.5f));
        p.Use(new Vector3(-2f, 1.3f, -23f));
        s.Until(() => s.Npc("Buddy").followPlayer, 2, "Buddy follows");
        p.Frames(2);
        s.Expect(ReplayOp.ExpectText, "/HUD/Squad/Buddy", "Buddy: following you");
        p.Walk((-6f, -22f), (-10f, -20f), (-14f, -22f));
        p.Frames(90);
        s.Check("Buddy", orders: true);
        p.Face(s.Npc("Buddy").Owner.Position + new Vector3(0, 1.2f, 0));
        p.Frames(20);
        s.Check("Buddy", orders: true);
        AuthoringFailed.Unless(Vector3.Distance(s.Npc("Buddy").Owner.Position, s.Player.Position) < 6f, "Buddy does not follow");
        // point at the ground by the shed: the follower runs there and stands watch
        var spot = new Vector3(-18f, 0f, -16f);
        p.Face(spot);
        p.Frames(2);
        p.Tap(Key.E);
        p.Frames(10);
        AuthoringFailed.Unless(s.Npc("Buddy").orderedMove, "Buddy took no move order");
        s.Until(() => Vector3.Distance(s.Npc("Buddy").Owner.Position, spot) < 2.5f, 10, "Buddy reaches the spot");
        p.Frames(60);
        s.Check("Buddy", orders: true);
        p.Walk((-10f, -24f));
        p.Frames(120);
        s.Check("Buddy", orders: true);
        s.Save(outDir, "yard-friend.replay", output);
    }

    /// <summary>The gate lets in a hunter, who runs to the player wherever he is.</summary>
    private void RecordHunter()
    {
        using var s = new Session(YardIndex, "Yard");
        var p = s.Pilot;
        p.Frames(30);
        p.Walk((-12f, -27f), (-20f, -27f));
        s.Until(() => s.Rt.Find("/Npcs/Hunter_1") is not null, 60, "the hunter comes in");
        p.Frames(30);
        var hunter = s.Rt.Find("/Npcs/Hunter_1")!.GetComponent<AI>()!;
        AuthoringFailed.Unless(hunter.RoutineName == "attack", "the hunter does not attack");
        s.Checks.Add($"# npc {s.Rt.FrameCount} /Npcs/Hunter_1 attack /Player");
        s.Until(() => Vector3.Distance(hunter.Owner.Position, s.Player.Position) < hunter.shootRange, 20, "the hunter closes in");
        s.Checks.Add($"# npc {s.Rt.FrameCount} /Npcs/Hunter_1 attack /Player");
        s.Save(outDir, "yard-hunter.replay", output);
    }

    /// <summary>From the menu into the yard, shot down by the squad, and home again.</summary>
    private void RecordMenuToFailAndHome()
    {
        using var s = new Session(1, "1");
        var p = s.Pilot;
        p.Frames(30);
        s.Host.Press("/Canvas/MainMenuPanel/TrainingYard");
        s.Until(() => s.Rt.Scenes.ActiveName == "Yard", 20, "the yard loads");
        s.Expect(ReplayOp.ExpectScene, "Yard");
        p.Frames(30);
        // straight up the middle into the squad's fire
        p.Walk((8f, -14f), (8f, -4f), (4f, 4f));
        HomeFrom(s, "FailPanel", 60, "the player is shot down", 30, "yard-fail-home.replay", outDir, output);
    }

    // waits for the end panel, leaves it open a moment, goes Home and saves the recording
    private static void HomeFrom(Session s, string panel, double seconds, string what, int linger, string file, string dir, TextWriter output)
    {
        s.Until(() => s.Rt.Find("/Panels/" + panel) is not null, seconds, what);
        s.Expect(ReplayOp.ExpectActive, "/Panels/" + panel);
        s.Pilot.Frames(linger);
        s.Host.Press("/Panels/" + panel + "/Box/Home");
        s.Pilot.Frames(3);
        s.Expect(ReplayOp.ExpectScene, "Menu");
        s.Save(dir, file, output);
    }
}

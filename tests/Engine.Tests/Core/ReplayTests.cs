/*
 * Records scripted play as text and replays it, checking that the same run comes out and that bad
 * scripts are refused by file and line. Walker turns input into movement, so its final position
 * sums up the input it received, and ScriptedDevice supplies that input frame by frame. The
 * replaying host is built with the script's seed and the same scene, and recorder and player are
 * created before the first frame they cover. ReplayPauseTests makes the same round trip for pauses
 * set between frames.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Moves its object with the move action and the look delta, like a very small player.</summary>
public sealed class Walker : Component
{
    public float Yaw;
    /// <summary>
    /// Rotation is rebuilt from the summed Yaw before Forward and Right are read, so a step uses
    /// the heading of its own frame. Scaling by GameTime.Delta makes the end position depend on
    /// frame lengths as well as on input.
    /// </summary>
    protected internal override void OnFrameTick()
    {
        Yaw += Input.LookDelta.X;
        var mv = Input.ActionVector(TestActions.Move);
        Owner.Rotation = MathEx.Euler(0, Yaw, 0);
        Owner.Position += Owner.Forward * mv.Y * 3f * GameTime.Delta + Owner.Right * mv.X * 3f * GameTime.Delta;
        // Not scaled by time, and nothing here pulls the object back down: one press leaves it one
        // unit higher.
        if (Input.ActionPressed(TestActions.Jump)) Owner.Position += Vector3.UnitY;
    }
}

/// <summary>Replays the inputs a test scripts into a fake device, so recording sees real device input.</summary>
public sealed class ScriptedDevice : IInputDevice
{
    /// <summary>
    /// Poll ignores the returned bool. While Script is null its arguments are not evaluated, so Rt
    /// may stay null too; with a script, Rt must be set before the first Poll.
    /// </summary>
    public Func<long, InputFrame, bool>? Script;
    public GameRuntime? Rt;
    /// <summary>
    /// ClearMotion runs first because a script may write MouseDelta on some frames only and leave
    /// it alone on the rest.
    /// </summary>
    public void Poll(InputFrame f) { f.ClearMotion(); Script?.Invoke(Rt!.FrameCount, f); }
}

public class ReplayTests
{
    private static (StepByStepHost host, Walker w, Probe button) Build(ulong seed)
    {
        var host = new StepByStepHost(new RuntimeOptions { Seed = seed });
        TestActions.Install(host.Runtime.Input);
        host.Runtime.Scenes.List.Add("Walk", s =>
        {
            s.CreateObject("Player").AddComponent<Walker>();
            s.CreateObject("Canvas").AddComponent<Probe>();
        });
        host.Runtime.Scenes.LoadNow(0);
        return (host, SceneObject.FindComponent<Walker>()!, SceneObject.FindComponent<Probe>()!);
    }

    [Fact]
    public void RecordedInputReplaysToTheSameState()
    {
        var (host, w, _) = Build(5);
        var dev = new ScriptedDevice { Rt = host.Runtime };
        // W is down for frames 11 to 99, Space for frame 50 alone, and the mouse moves over frames
        // 21 to 39. Keys are assigned on every call, so they go up again without separate release
        // code.
        dev.Script = (frame, f) =>
        {
            f.Keys[(int)Key.W] = frame is > 10 and < 100;
            f.Keys[(int)Key.Space] = frame == 50;
            if (frame is > 20 and < 40) f.MouseDelta = new Vector2(15, 0);
            return true;
        };
        host.Runtime.Input.Device = dev;
        var rec = new ReplayRecorder(host.Runtime, "Walk");
        host.Frames(120);
        var text = TempDir.File("walk.replay");
        rec.Save(text);
        rec.Detach();
        var recorded = w.Owner.Position;
        host.Dispose();

        var script = ReplayScript.Load(text);
        Assert.Equal(120, script.EndFrame);
        var (host2, w2, _) = Build(script.Seed);
        using var _2 = host2;
        var player = new ReplayPlayer(host2.Runtime, script);
        while (!player.Finished) { host2.Frame(); player.CheckAfterFrame(); }
        player.Detach();
        Assert.Empty(player.Failures);
        // Exact equality without tolerance: the replay must repeat the same float operations with
        // the same deltas, not merely end close by.
        Assert.Equal(recorded, w2.Owner.Position);
        // Rules out an empty match, since two walkers that never moved would also be equal. The
        // height needs the jump, and a length above 3 needs the walk, because the jump alone gives
        // 1.
        Assert.True(recorded.Y > 0.5f && recorded.Length() > 3f);
    }

    [Fact]
    public void ExpectationsReportWhatDiffers()
    {
        var script = ReplayScript.Parse("""
            replay 1
            scene Walk
            2 expect-active /Player
            2 expect-inactive /Player
            3 expect-pref Gold 250
            3 expect-scene Walk
            3 end
            """, "t.replay");
        var (host, _, _) = Build(script.Seed);
        using var _h = host;
        var player = new ReplayPlayer(host.Runtime, script);
        // Failures are collected rather than thrown, so the mismatch on frame 2 does not keep
        // frame 3 from being checked.
        while (!player.Finished) { host.Frame(); player.CheckAfterFrame(); }
        player.Detach();
        Assert.Equal(2, player.Failures.Count);
        Assert.Contains("t.replay:4: frame 2: expected '/Player' inactive", player.Failures[0]);
        Assert.Contains("expected preference Gold = 250, found (absent)", player.Failures[1]);
    }

    [Theory]
    [InlineData("scene 2\n1 key-down W", "starts with 'replay 1'")]
    [InlineData("replay 1\n1 key-down Wobble", "unknown key")]
    [InlineData("replay 1\nx look 1 2", "frame number")]
    [InlineData("replay 1\n3 dance", "unknown command")]
    [InlineData("replay 1\n3 look 1", "takes 2 argument")]
    [InlineData("replay 1\n# held\n3 key-down 99999", "bad.replay:3: unknown key")]
    [InlineData("replay 1\n3 key-down 2147483647", "unknown key")]
    [InlineData("replay 1\n3 key-down -1", "unknown key")]
    [InlineData("replay 1\n3 key-down W,A", "unknown key")]
    [InlineData("replay 1\n3 key-down w", "unknown key")]
    [InlineData("replay 1\n3 key-down None", "unknown key")]
    [InlineData("replay 1\n3 key-down Count", "unknown key")]
    [InlineData("replay 1\n3 mouse-down 5", "unknown mouse button")]
    [InlineData("replay 1\n3 mouse-down Count", "unknown mouse button")]
    [InlineData("replay 1\n3 look NaN 0", "finite number")]
    [InlineData("replay 1\n3 look 0 Infinity", "finite number")]
    [InlineData("replay 1\n3 wheel -Infinity", "finite number")]
    [InlineData("replay 1\n3 axis move NaN 1", "finite number")]
    [InlineData("replay 1\n3 wheel 1e39", "finite number")]
    [InlineData("replay 1\nstep NaN", "step takes seconds")]
    [InlineData("replay 1\nstep Infinity", "step takes seconds")]
    [InlineData("replay 1\n99999999999 end", "frame number from 1")]
    [InlineData("replay 1\nprefs\npref volume float NaN", "not a finite number")]
    [InlineData("replay 1\nprefs\npref volume float 1e39", "not a finite number")]
    [InlineData("replay 1\noption ads", "option takes a name and a value")]
    [InlineData("replay 1\n5 key-down W\n3 key-up W", "bad.replay:3: frame 3 comes after frame 5")]
    [InlineData("replay 1\nreplay 1\n1 end", "bad.replay:2: 'replay' is given twice")]
    [InlineData("replay 1\nseed 1\nseed 2", "bad.replay:3: 'seed' is given twice")]
    [InlineData("replay 1\nscene 2\n1 end\nscene 3", "'scene' is given twice")]
    [InlineData("replay 1\nstep 0.01\nstep 0.02", "'step' is given twice")]
    [InlineData("replay 1\nprefs\nprefs", "'prefs' is given twice")]
    public void BadReplaysNameTheLine(string text, string problem)
    {
        var e = Assert.Throws<FormatException>(() => ReplayScript.Parse(text, "bad.replay"));
        Assert.Contains("bad.replay:", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AByteOrderMarkBeforeTheHeaderIsAccepted()
    {
        // The end line is an event of its own while seed is not: key-down, key-up and end make the
        // 3 counted below.
        var s = ReplayScript.Parse("\uFEFFreplay 1\nseed 4\n2 key-down W\n2 key-up W\n3 end");
        Assert.Equal(4UL, s.Seed);
        Assert.Equal(3, s.Events.Count);
        // read from a file as an editor writes it
        var path = TempDir.File("bom.replay");
        File.WriteAllText(path, "replay 1\n1 end\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.Single(ReplayScript.Load(path).Events);
    }

    [Fact]
    public void EveryKeyAndButtonNameTheEngineKnowsIsAccepted()
    {
        // Read from the enum, so a newly added key is covered without touching the test. None and
        // Count are skipped because the parser refuses them.
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k is Key.None or Key.Count) continue;
            var s = ReplayScript.Parse($"replay 1\n1 key-down {k}\n2 key-up {k}");
            Assert.Equal(k.ToString(), s.Events[0].Arg);
        }
        foreach (var b in new[] { "Left", "Right", "Middle" })
            Assert.Single(ReplayScript.Parse($"replay 1\n1 mouse-down {b}").Events);
    }

    [Fact]
    public async Task ReplayFilesAreReadWithABoundAndOnlyFromRegularFiles()
    {
        // a runaway file ends in the parser's error (a sparse file: no disk is filled)
        var big = TempDir.File("big.replay");
        using (var fs = new FileStream(big, FileMode.CreateNew)) fs.SetLength(ReplayScript.MaxFileBytes + 1L);
        Assert.Throws<FormatException>(() => ReplayScript.Load(big));
        Assert.Contains("folder", Assert.ThrowsAny<IOException>(() => ReplayScript.Load(TempDir.Create())).Message);
        if (OperatingSystem.IsWindows()) return;
        Assert.Contains("device", Assert.ThrowsAny<IOException>(() => ReplayScript.Load("/dev/zero")).Message);
        // a named pipe is refused at once instead of waiting for a writer
        var fifo = TempDir.File("pipe.replay");
        TempDir.MakeFifo(fifo);
        // Load runs on a worker with a time limit, so an open that blocks on the pipe ends as a
        // TimeoutException. That is not an IOException, so the test fails instead of hanging.
        var e = await Assert.ThrowsAnyAsync<IOException>(() => Task.Run(() => ReplayScript.Load(fifo)).WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains("named pipe", e.Message);
    }
}

/// <summary>A window losing focus between steps is written down and replayed on the same step.</summary>
public class ReplayPauseTests
{
    private sealed class PauseCounter : Component
    {
        public readonly List<(long Frame, bool Paused)> Seen = new();
        protected internal override void OnApplicationPaused() => Seen.Add((GameTime.Frame, true));
        protected internal override void OnApplicationResumed() => Seen.Add((GameTime.Frame, false));
    }

    private static StepByStepHost Build()
    {
        var host = new StepByStepHost();
        host.Runtime.Scenes.List.Add("Pause", s => s.CreateObject("Counter").AddComponent<PauseCounter>());
        host.Runtime.Scenes.LoadNow(0);
        return host;
    }

    [Fact]
    public void PausesBetweenStepsReplayOnTheirStep()
    {
        string text;
        List<(long, bool)> live;
        using (var host = Build())
        {
            var rec = new ReplayRecorder(host.Runtime, "0");
            host.Frames(10);
            host.Runtime.SetPaused(true);   // as the window does between drawn frames
            host.Frames(5);
            host.Runtime.SetPaused(false);
            host.Frames(3);
            live = SceneObject.FindComponent<PauseCounter>()!.Seen.ToList();
            text = rec.Script.Write();
            rec.Detach();
        }
        // Ten frames had run before the pause, so it belongs to frame 11; five more put the resume
        // at 10 + 5 + 1 = 16.
        Assert.Contains("11 app-paused", text);
        Assert.Contains("16 app-resumed", text);

        using var again = Build();
        var player = new ReplayPlayer(again.Runtime, ReplayScript.Parse(text));
        again.Frames(18);
        player.Detach();
        var counter = SceneObject.FindComponent<PauseCounter>()!;
        // Comparing the whole sequence also catches a doubled callback: one pause, then one
        // resume, and nothing else.
        Assert.Equal(new[] { true, false }, counter.Seen.Select(s => s.Paused));
        Assert.Equal(live.Select(s => s.Item2), counter.Seen.Select(s => s.Paused));
        Assert.True(again.Runtime.IsPaused == false);
        Assert.Empty(player.Failures);
    }
}

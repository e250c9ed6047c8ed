/*
 * Checks that a press and release arriving before the same step count as a press on that step and
 * a release on the next. PressLog sits in a one-object scene and adds one string per frame tick,
 * and the tests compare that list. Play drives it from a replay script, while the last test uses
 * live virtual input, saves the recording and sends its events back through Play, which must give
 * the same list.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Writes down, step by step, what the game saw of the jump action, the E key and the left button.</summary>
public sealed class PressLog : Component
{
    public readonly List<string> Steps = new();
    protected internal override void OnFrameTick()
    {
        var s = Input.S;
        // Pressed is asked before held and released, so a step where several are true logs the
        // press alone. A quiet step adds an empty string, which keeps the index equal to the step.
        Steps.Add(string.Join(" ", new[]
        {
            s.ActionPressed(TestActions.Jump) ? "jump-pressed" : s.ActionHeld(TestActions.Jump) ? "jump-held" : s.ActionReleased(TestActions.Jump) ? "jump-released" : "",
            s.WasPressed(Key.E) ? "E-pressed" : s.IsHeld(Key.E) ? "E-held" : s.WasReleased(Key.E) ? "E-released" : "",
            s.WasPressed(MouseButton.Left) ? "click-pressed" : s.IsHeld(MouseButton.Left) ? "click-held" : s.WasReleased(MouseButton.Left) ? "click-released" : "",
        }.Where(x => x.Length > 0)));
    }
}

/// <summary>A press let go before a step ran still counts, in play, in a recording and in its playback.</summary>
public class InputLatchTests
{
    private static (StepByStepHost host, PressLog log) Build()
    {
        var host = new StepByStepHost(new RuntimeOptions { Seed = 1 });
        TestActions.Install(host.Runtime.Input);
        host.Runtime.Scenes.List.Add("Presses", s => s.CreateObject("Log").AddComponent<PressLog>());
        host.Runtime.Scenes.LoadNow(0);
        // The lookup needs the scene's objects to exist, which is why the scene is loaded at once
        // above.
        return (host, SceneObject.FindComponent<PressLog>()!);
    }

    private static PressLog Play(string events, int frames)
    {
        // Callers pass only the numbered event lines; the header, the scene and the closing line
        // with the frame count are added here.
        var script = ReplayScript.Parse("replay 1\nscene Presses\n" + events + $"\n{frames} end\n");
        var (host, log) = Build();
        using var _ = host;
        var player = new ReplayPlayer(host.Runtime, script);
        while (!player.Finished) { host.Frame(); player.CheckAfterFrame(); }
        player.Detach();
        Assert.Empty(player.Failures);
        return log;
    }

    [Theory]
    [InlineData("2 key-down E\n2 key-up E", "E-pressed", "E-released")]
    [InlineData("2 mouse-down Left\n2 mouse-up Left", "click-pressed", "click-released")]
    [InlineData("2 action-down jump\n2 action-up jump", "jump-pressed", "jump-released")]
    [InlineData("2 key-down E\n2 key-up E\n2 key-down E", "E-pressed", "E-held")] // pressed again within the step: held on
    [InlineData("2 key-down E\n3 key-up E", "E-pressed", "E-released")]
    public void ADownAndUpOnOneFrameOfAReplayIsAPressOnThatFrame(string events, string onTheFrame, string onTheNext)
    {
        var log = Play(events, 4);
        // Frames count from one, so events on frame 2 show in the second entry.
        Assert.Equal(new[] { "", onTheFrame, onTheNext }, log.Steps.Take(3).ToArray());
    }

    [Fact]
    public void AnOnScreenTapBetweenTwoStepsCountsOnTheNextAndTheRecordingKeepsIt()
    {
        var (host, log) = Build();
        var rec = new ReplayRecorder(host.Runtime, "Presses");
        host.Frames(2);
        // a finger down and up again before the next step runs
        host.Runtime.Input.SetVirtual(TestActions.Jump, true);
        host.Runtime.Input.SetVirtual(TestActions.Jump, false);
        host.Frames(3);
        var played = log.Steps.ToArray();
        Assert.Equal(new[] { "", "", "jump-pressed", "jump-released", "" }, played);
        var file = TempDir.File("latch.replay");
        rec.Save(file);
        rec.Detach();
        host.Dispose();

        // Keeps lines that start with a digit, which drops the header, and leaves out the end line
        // because Play adds its own. An empty line yields the null character, which is no digit.
        // Five frames match the two before the tap and three after.
        var again = Play(string.Join("\n", File.ReadAllLines(file).Where(l => char.IsDigit(l.FirstOrDefault()) && !l.EndsWith(" end", StringComparison.Ordinal))), 5);
        Assert.Equal(played, again.Steps.ToArray());
    }
}

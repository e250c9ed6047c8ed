using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Hosting;

/// <summary>A test that opens the game's window (the suite runs under xvfb-run); skipped without a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: run the suite under xvfb-run to open the window";
    }
}

/// <summary>Tests that open the window: the window library holds one per process, so they run one after another
/// (beside the headless tests, which open none).</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection { public const string Name = "one window per process"; }

/// <summary>Play recorded in the window at the real clock replays headless to the same end.</summary>
[Collection(WindowCollection.Name)]
public class WindowRecordingTests
{
    /// <summary>
    /// Stands in for a player: input chosen by the real time since the first step, so how many steps each
    /// part lasts depends on the window's frame rate, as it does for a person at the keyboard.
    /// </summary>
    private sealed class PlayerAtTheKeyboard(GameRuntime rt, IInputDevice inner) : IInputDevice
    {
        private readonly Stopwatch _clock = new();
        private bool _skipped;

        public void Poll(InputFrame f)
        {
            inner.Poll(f);
            if (!_clock.IsRunning) _clock.Start();
            var t = _clock.Elapsed.TotalSeconds;
            if (!_skipped && t > 0.3 && rt.Find("/StartCutscene/CutsceneUI/Skip") is { } skip)
            {
                _skipped = true;
                UiPointer.Deliver(skip, PointerKind.Click);
            }
            f.Keys[(int)Key.W] = t is > 0.8 and < 2.4;
            f.Keys[(int)Key.D] = t is > 1.6 and < 2.0;
            if (t is > 1.0 and < 2.2) f.MouseDelta += new System.Numerics.Vector2(4f, 0.5f);
            f.Keys[(int)Key.E] = t is > 2.6 and < 2.75;
        }
    }

    [WindowFact]
    public void PlayRecordedAtTheRealClockReplaysHeadlessToTheSameDump()
    {
        var dir = TempDir.Create();
        var rec = Path.Combine(dir, "window.replay");
        var windowDump = Path.Combine(dir, "window.json");
        var err = new StringWriter();
        RecordAndReplay(dir, rec, windowDump, err);
    }

    /// <summary>
    /// Stands in for a player who switches to another window for half a minute and comes back (the window
    /// host reports a lost focus the same way). Timed by the run's clock, which follows the real one in the
    /// window; a busy machine that slows the game down cannot make the return come too early for an ad.
    /// </summary>
    private sealed class PlayerWhoLooksAway(GameRuntime rt, IInputDevice inner, double away, double back) : IInputDevice
    {
        public void Poll(InputFrame f)
        {
            inner.Poll(f);
            var t = rt.Clock.UnscaledTimeD;
            rt.SetPaused(t > away && t < back);
        }
    }

    // App-open pacing once counted the real stopwatch: the window showed an app-open ad on coming back after
    // half a minute and the headless replay, which plays the same steps in a second, showed none.
    [WindowFact]
    public void AFocusChangeRecordedInTheWindowReplaysHeadlessToTheSameAds()
    {
        var dir = TempDir.Create();
        var data = Path.Combine(dir, "data");
        var prefs = new PreferencesStore(data);
        prefs.SetInt("ConsentAd", 1);
        prefs.SetInt("AdsPersonalized", 1);
        prefs.Flush();
        var rec = Path.Combine(dir, "window.replay");
        var windowDump = Path.Combine(dir, "window.json");
        var err = new StringWriter();
        var code = Desktop.CommandLine.Run(new[]
        {
            "--scene", "1", "--seconds", "35", "--max-fps", "30", "--width", "320", "--height", "180", "--quality", "0",
            "--data-dir", data, "--record", rec, "--dump-state", windowDump,
        }, err, rt =>
        {
            // the menu's ads need a network; no request leaves the test
            rt.App.ReachabilityOverride = true;
            rt.App.RequestsOffline = true;
            rt.Input.Device = new PlayerWhoLooksAway(rt, rt.Input.Device, away: 2, back: 33.5);
        });
        Assert.True(code == 0, $"window run exited {code}: {err}");
        var script = ReplayScript.Load(rec);
        Assert.Contains(script.Events, e => e.Op == ReplayOp.AppPaused);
        Assert.Contains(script.Events, e => e.Op == ReplayOp.AppResumed);
        var a = (JsonObject)JsonNode.Parse(File.ReadAllText(windowDump))!;
        Assert.True(a["ads"]?["fullScreen"] is not null, "the return after half a minute brought no app-open ad: " + a["ads"]?.ToJsonString());

        var playDump = Path.Combine(dir, "play.json");
        code = Desktop.CommandLine.Run(new[] { "--headless", "--replay", rec, "--dump-state", playDump }, err);
        Assert.True(code == 0, $"replay exited {code}: {err}");
        var b = (JsonObject)JsonNode.Parse(File.ReadAllText(playDump))!;
        foreach (var key in new[] { "frames", "active", "ads", "stateHash" })
            Assert.True(JsonNode.DeepEquals(a[key], b[key]), $"{key} differs: {a[key]?.ToJsonString()} / {b[key]?.ToJsonString()}");
    }

    private static void RecordAndReplay(string dir, string rec, string windowDump, StringWriter err)
    {
        // 30 drawn frames a second: two steps a frame, with the odd frame taking one or three
        var code = Desktop.CommandLine.Run(new[]
        {
            "--scene", "2", "--seconds", "3.5", "--max-fps", "30", "--width", "320", "--height", "180", "--quality", "0",
            "--data-dir", Path.Combine(dir, "data"), "--record", rec, "--dump-state", windowDump,
        }, err, rt => rt.Input.Device = new PlayerAtTheKeyboard(rt, rt.Input.Device));
        Assert.True(code == 0, $"window run exited {code}: {err}");
        var script = ReplayScript.Load(rec);
        Assert.Contains(script.Events, e => e.Op == ReplayOp.KeyDown && e.Arg == "W");
        Assert.Contains(script.Events, e => e.Op == ReplayOp.Click);

        var playDump = Path.Combine(dir, "play.json");
        code = Desktop.CommandLine.Run(new[] { "--headless", "--replay", rec, "--dump-state", playDump }, err);
        Assert.True(code == 0, $"replay exited {code}: {err}");
        var a = (JsonObject)JsonNode.Parse(File.ReadAllText(windowDump))!;
        var b = (JsonObject)JsonNode.Parse(File.ReadAllText(playDump))!;
        foreach (var key in new[] { "scene", "frames", "prefs", "active", "objectCount", "stateHash" })
            Assert.True(JsonNode.DeepEquals(a[key], b[key]), $"{key} differs: {a[key]?.ToJsonString()} / {b[key]?.ToJsonString()}");
    }
}

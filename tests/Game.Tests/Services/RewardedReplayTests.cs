/*
 * Plays the committed rewarded-video replay through the command line and examines what it leaves
 * behind: the service event log and the state dump. Every run gets its own data directory, because
 * saved state or events from an earlier run would change both the counts and the comparison.
 */
using Game.Tests.Support;
using Platform.Analytics;
using Xunit;

namespace Game.Tests.Services;

public class RewardedReplayTests
{
    [Fact]
    public void TheDoubleRewardReplayLeavesItsVideoInTheEventLog()
    {
        var data = TempDir.Create();
        var err = new StringWriter();
        var code = Desktop.CommandLine.Run(new[] { "--headless", "--replay", Path.Combine(RepoPaths.Replays, "rewarded-video.replay"), "--data-dir", data }, err);
        Assert.True(code == 0, err.ToString());
        var events = ServiceEventLog.ReadAll(data);
        Assert.Single(events, e => e.Sdk == "analytics" && e.Name == "Tovrin_Complete");
        // The format is part of the condition because the run also shows an interstitial, which is
        // a paid impression too.
        Assert.Single(events, e => e.Sdk == "analytics" && e.Name == "ad_impression" && (string?)e.Param("ad_format") == "REWARDED");
        Assert.Single(events, e => e.Sdk == "analytics" && e.Name == "ad_impression_solar" && (string?)e.Param("ad_format") == "REWARDED");
        // The attribution event carries its details in a nested params value, so the format is
        // searched for in that value's text.
        var attribution = Assert.Single(events, e => e.Sdk == "attribution" && e.Param("params")?.ToString()?.Contains("REWARDED") == true);
        Assert.Equal("HouseAds", attribution.Param("monetization_network"));
        // The log is in order of writing: the level must be completed before the first event about
        // the rewarded video.
        Assert.True(events.IndexOf(events.First(e => e.Name == "Tovrin_Complete")) < events.FindIndex(e => (string?)e.Param("ad_format") == "REWARDED"));
    }

    [Theory]
    [InlineData("fill")]
    [InlineData("flaky")]
    public void RunsWithTheAdNetworkRepeatExactly(string ads)
    {
        (string Hash, string Events) Run()
        {
            var data = TempDir.Create();
            var dump = Path.Combine(data, "state.json");
            var err = new StringWriter();
            Desktop.CommandLine.Run(new[] { "--headless", "--ads", ads, "--replay", Path.Combine(RepoPaths.Replays, "rewarded-video.replay"), "--frames", "2400", "--data-dir", data, "--dump-state", dump }, err);
            var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
            // Reduces each event to SDK, name and value. The full records are not compared, so a
            // difference in another field would show only if it changed the state hash.
            var events = string.Join(",", ServiceEventLog.ReadAll(data).Select(e => e.Sdk + ":" + e.Name + ":" + e.Param("value")));
            return (state["stateHash"]!.ToString(), events);
        }
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
        // Guards against two runs that are equal only because neither got as far as completing the
        // level.
        Assert.Contains("Tovrin_Complete", a.Events);
    }
}

public class AdsDumpTests
{
    [Fact]
    public void TheStateDumpTellsTheVideoOnScreen()
    {
        var data = TempDir.Create();
        var dump = Path.Combine(data, "state.json");
        // The run is cut at frame 1700, while the video is still on screen; a change in the
        // replay's timing may require another frame number.
        var code = Desktop.CommandLine.Run(new[] { "--headless", "--replay", Path.Combine(RepoPaths.Replays, "rewarded-video.replay"), "--frames", "1700", "--data-dir", data, "--dump-state", dump }, new StringWriter());
        Assert.Equal(0, code);
        var ads = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!["ads"]!;
        Assert.Equal("fill", (string)ads["mode"]!);
        Assert.True((bool)ads["ready"]!);
        Assert.Equal("Rewarded", (string)ads["fullScreen"]!);
        Assert.Equal(2, (int)ads["paidImpressions"]!); // the interstitial at completion and the video
    }
}

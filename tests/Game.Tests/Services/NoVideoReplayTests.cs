using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Services;

/// <summary>
/// The escape of the committed replay, played with the consent card answered on a network that serves no
/// video (it never fills, or it never starts): the level completes and pays its 250 gold, the three
/// double-reward buttons say that no video is available, and pressing them changes nothing.
/// </summary>
public class NoVideoReplayTests
{
    private static string EscapeWithoutVideos()
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.Replays, "escape.replay")).Where(l => !l.EndsWith(" end", StringComparison.Ordinal)).ToList();
        var step = lines.FindIndex(l => l.StartsWith("step ", StringComparison.Ordinal));
        lines.InsertRange(step + 1, new[] { "prefs", "pref ConsentAd int 1", "pref AdsPersonalized int 1" });
        var buttons = new[] { "DoubleLevel", "DoubleTotal", "DoubleAds" };
        foreach (var b in buttons) lines.Add($"1090 expect-text /Panels/CompletePanel/Box/{b}/Label No video available");
        for (var i = 0; i < buttons.Length; i++) lines.Add($"{1100 + 10 * i} click /Panels/CompletePanel/Box/{buttons[i]}");
        lines.Add("1140 expect-inactive /Ads/FullScreen");
        lines.Add("1400 expect-pref Gold 250");
        lines.Add("1400 expect-text /Panels/CompletePanel/Box/LevelReward 250");
        foreach (var b in buttons) lines.Add($"1400 expect-text /Panels/CompletePanel/Box/{b}/Label No video available");
        lines.Add("1400 end");
        var path = Path.Combine(TempDir.Create(), "escape-no-video.replay");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("off", false)]
    public void TheEscapePaysItsGoldAndTheButtonsSayNoVideoIsAvailable(string ads, bool started)
    {
        var data = TempDir.Create();
        var dump = Path.Combine(data, "state.json");
        var err = new StringWriter();
        var code = Desktop.CommandLine.Run(new[] { "--headless", "--ads", ads, "--replay", EscapeWithoutVideos(), "--data-dir", data, "--dump-state", dump }, err);
        Assert.True(code == 0, err.ToString());
        var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal(ads, (string)state["ads"]!["mode"]!);
        Assert.Equal(started, (bool)state["ads"]!["ready"]!);
        Assert.Equal(0, (int)state["ads"]!["paidImpressions"]!);
    }
}

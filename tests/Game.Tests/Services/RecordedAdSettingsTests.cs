/*
 * Drives the desktop command line in-process to record a short run, then plays the recording back
 * and reads the ad mode from the state dump. Malformed option lines are tested through the same
 * entry point, by exit code and error text.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Services;

/// <summary>A recording keeps the ad network and the network it was made with, so that its playback sees the same.</summary>
public class RecordedAdSettingsTests
{
    private static int Run(StringWriter err, params string[] args) => Desktop.CommandLine.Run(args, err);

    [Fact]
    public void ARecordingKeepsItsAdSettingsAndPlaybackUsesThemUnlessTheCommandLineNamesOthers()
    {
        var dir = TempDir.Create();
        var rec = Path.Combine(dir, "run.replay");
        var err = new StringWriter();
        Assert.True(Run(err, "--headless", "--scene", "1", "--frames", "30", "--ads", "none", "--geography", "gdpr", "--data-dir", Path.Combine(dir, "rec"), "--record", rec) == 0, err.ToString());
        var script = ReplayScript.Load(rec);
        // The network entry is expected although the command line above names no network, so the
        // recording also holds settings that were left at their defaults.
        Assert.Equal(new Dictionary<string, string> { ["ads"] = "none", ["geography"] = "gdpr", ["network"] = "offline" }, script.Options);

        // Plays the recording with extra arguments and returns the mode it ran in. Each call dumps
        // into a new folder, so a result cannot come from an earlier playback.
        string ModeOf(params string[] extra)
        {
            var dump = Path.Combine(TempDir.Create(), "state.json");
            Assert.True(Run(err, new[] { "--headless", "--replay", rec, "--dump-state", dump }.Concat(extra).ToArray()) == 0, err.ToString());
            return (string)JsonNode.Parse(File.ReadAllText(dump))!["ads"]!["mode"]!;
        }
        Assert.Equal("none", ModeOf());
        Assert.Equal("flaky", ModeOf("--ads", "flaky"));
    }

    [Theory]
    [InlineData("option ads lots", "option ads cannot be 'lots'")]
    [InlineData("option network maybe", "option network cannot be 'maybe'")]
    [InlineData("option speed 2", "unknown option 'speed'")]
    public void ABadRecordedSettingIsOneErrorLine(string line, string problem)
    {
        var file = Path.Combine(TempDir.Create(), "bad.replay");
        File.WriteAllText(file, $"replay 1\nscene 1\n{line}\n10 end\n");
        var err = new StringWriter();
        Assert.Equal(2, Run(err, "--headless", "--replay", file));
        Assert.Contains(problem, err.ToString());
        // TrimEnd drops the final line break, which would otherwise split into a second, empty
        // entry.
        Assert.Single(err.ToString().TrimEnd().Split('\n'));
    }
}

/*
 * Runs the command line inside the test process and checks which house and difficulty a run gets,
 * from its arguments, the stored preferences or a recording's header. Dump does the common work:
 * it runs headless, requires exit code 0 and returns the parsed state dump. The recording test
 * goes full circle, from a recorded run through the script's options to the dump of its playback.
 * Bad recorded values must end in exit code 2 and a single error line.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

/// <summary>--house and --difficulty: the house and difficulty a run starts with, in the dump and in a recording's playback.</summary>
public class CampaignCommandLineTests
{
    private static JsonNode Dump(params string[] args)
    {
        var dir = TempDir.Create();
        var dump = Path.Combine(dir, "s.json");
        var err = new StringWriter();
        var all = args.Concat(new[] { "--headless", "--dump-state", dump }).ToList();
        // A fresh data directory keeps preferences left by other runs out of the result. It is
        // added only when the caller names none and plays no replay.
        if (!all.Contains("--data-dir") && !all.Contains("--replay")) all.AddRange(new[] { "--data-dir", Path.Combine(dir, "data") });
        Assert.True(Desktop.CommandLine.Run(all.ToArray(), err) == 0, err.ToString());
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    [Theory]
    [InlineData(new[] { "--scene", "Menu" }, "Menu", "normal")]
    [InlineData(new[] { "--house", "1" }, "House", "normal")] // --house alone starts the House scene
    [InlineData(new[] { "--house", "1", "--scene", "2", "--difficulty", "easy" }, "House", "easy")]
    public void TheDumpNamesTheHouseAndTheDifficulty(string[] args, string scene, string difficulty)
    {
        var d = Dump(args.Append("--frames").Append("2").ToArray());
        // Comparing tuples checks all four fields at once, so a failure shows them side by side.
        // House number 1 and seed 0 are expected in each row, also when no house is named.
        Assert.Equal((scene, 1, 0, difficulty), ((string?)d["scene"], (int)d["house"]!["number"]!, (int)d["house"]!["seed"]!, (string?)d["difficulty"]));
    }

    [Fact]
    public void TheStoredDifficultyIsTheRunsUnlessTheCommandLineNamesOne()
    {
        var dir = TempDir.Create();
        var data = Path.Combine(dir, "data");
        // The runtime is disposed before the command line starts on the same data directory, so
        // the two never have it open together.
        using (var rt = new GameRuntime(new RuntimeOptions { DataDir = data })) rt.Prefs.SetString("Difficulty", "hard");
        Assert.Equal("hard", (string?)Dump("--scene", "1", "--frames", "2", "--data-dir", data)["difficulty"]);
        Assert.Equal("easy", (string?)Dump("--scene", "1", "--frames", "2", "--data-dir", data, "--difficulty", "easy")["difficulty"]);
    }

    [Theory]
    [InlineData(null, null)]        // the family house on normal: the header says nothing, as in every older replay
    [InlineData("hard", "hard")]
    public void ARecordingKeepsItsDifficultyAndPlaybackUsesIt(string? given, string? recorded)
    {
        var dir = TempDir.Create();
        var rec = Path.Combine(dir, "run.replay");
        var args = new List<string> { "--headless", "--house", "1", "--frames", "5", "--data-dir", Path.Combine(dir, "rec"), "--record", rec };
        if (given is not null) args.AddRange(new[] { "--difficulty", given });
        var err = new StringWriter();
        Assert.True(Desktop.CommandLine.Run(args.ToArray(), err) == 0, err.ToString());
        var script = ReplayScript.Load(rec);
        // A missing key yields null, so the first row asserts that the header has no difficulty at
        // all.
        Assert.Equal(recorded, script.Options.GetValueOrDefault("difficulty"));
        // House 1 stays out of the header even though the arguments name it.
        Assert.False(script.Options.ContainsKey("house"));
        // Playback gets no --difficulty, so the value must come from the recording, or be "normal"
        // when the header has none.
        Assert.Equal(recorded ?? "normal", (string?)Dump("--replay", rec)["difficulty"]);
    }

    [Theory]
    [InlineData("option house 99", "option house cannot be '99'")]
    [InlineData("option difficulty brutal", "option difficulty cannot be 'brutal'")]
    public void ABadRecordedHouseOrDifficultyIsOneErrorLine(string line, string problem)
    {
        var file = Path.Combine(TempDir.Create(), "bad.replay");
        File.WriteAllText(file, $"replay 1\nscene 2\n{line}\n10 end\n");
        var err = new StringWriter();
        Assert.Equal(2, Desktop.CommandLine.Run(new[] { "--headless", "--replay", file }, err));
        Assert.Contains(problem, err.ToString());
        // TrimEnd removes the closing line break, which would otherwise count as a second, empty
        // line.
        Assert.Single(err.ToString().TrimEnd().Split('\n'));
    }
}

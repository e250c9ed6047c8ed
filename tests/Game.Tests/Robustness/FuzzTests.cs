using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Robustness;

/// <summary>
/// Seeded mutation runs, small enough for every test run. The long run (tools/fuzz/run.sh) uses the same
/// code with larger counts: HOUSE_ESCAPE_FUZZ_CASES sets the number of scene cases (the others scale with
/// it), HOUSE_ESCAPE_FUZZ_SEED the seed and HOUSE_ESCAPE_FUZZ_REPORT a file that receives the figures.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class FuzzTests
{
    private static int SceneCases => int.TryParse(Environment.GetEnvironmentVariable("HOUSE_ESCAPE_FUZZ_CASES"), out var n) && n > 0 ? n : 400;
    private static ulong Seed => ulong.TryParse(Environment.GetEnvironmentVariable("HOUSE_ESCAPE_FUZZ_SEED"), out var s) ? s : 20261223;

    private static void Check(FuzzReport r)
    {
        if (Environment.GetEnvironmentVariable("HOUSE_ESCAPE_FUZZ_REPORT") is { Length: > 0 } file)
        {
            lock (typeof(FuzzTests))
                File.AppendAllLines(file, new[] { r.ToString() }.Concat(r.Others.Take(20).Select(o => "  " + o)));
        }
        Assert.True(r.Others.Count == 0 && r.Hangs == 0, r + "\n" + string.Join("\n", r.Others.Take(20)));
        Assert.True(r.OwnErrors > 0 && r.Accepted > 0, "the mutations reached both outcomes: " + r);
    }

    [Fact]
    public void MutatedScenesTemplatesAndSceneListsEndInTheLoadersOwnError() => Check(Fuzz.Scenes(SceneCases, Seed));

    [Fact]
    public void MutatedReplaysEndInTheParsersOwnErrorOrPlay() => Check(Fuzz.Replays(Math.Max(100, SceneCases * 3 / 4), Seed, RepoPaths.Replays));

    [Fact]
    public void MutatedPreferenceFilesAlwaysStartAndSaveAgain() => Check(Fuzz.Preferences(Math.Max(100, SceneCases), Seed));

    [Fact]
    public void MutatedAnalyticsLinesAreReadOrSkipped() => Check(Fuzz.EventLines(Math.Max(100, SceneCases), Seed));

    [Fact]
    public void MutatedCommandLinesGiveOneLineErrorsOrRun()
    {
        var root = Path.GetFullPath(TempDir.Create());
        Check(Fuzz.CommandLine(Math.Max(100, SceneCases), Seed, root, runEvery: 50));
    }
}

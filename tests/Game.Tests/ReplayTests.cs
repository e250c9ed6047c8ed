/*
 * Runs each replay file through the real command line as its own test case, with a new data
 * directory so that saved preferences cannot carry over.
 */
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

/// <summary>Every committed replay plays headless from a fresh data directory and meets its expectations.</summary>
public class ReplayTests
{
    /// <summary>
    /// Sorted by path for a steady order; only the file name is passed on, and the test rebuilds
    /// the path.
    /// </summary>
    public static IEnumerable<object[]> Replays() =>
        Directory.Exists(RepoPaths.Replays)
            ? Directory.GetFiles(RepoPaths.Replays, "*.replay").OrderBy(f => f).Select(f => new object[] { Path.GetFileName(f) })
            : Enumerable.Empty<object[]>();

    [Theory]
    [MemberData(nameof(Replays))]
    public void ReplayMeetsItsExpectations(string name)
    {
        var data = TempDir.Create();
        var dump = Path.Combine(data, "state.json");
        var err = new StringWriter();
        var code = Desktop.CommandLine.Run(new[] { "--headless", "--replay", Path.Combine(RepoPaths.Replays, name), "--data-dir", data, "--dump-state", dump }, err);
        // The captured error text goes into the failure message.
        Assert.True(code == 0, $"{name} exited {code}:\n{err}");
        Assert.True(File.Exists(dump));
    }
}

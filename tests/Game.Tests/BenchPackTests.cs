using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

/// <summary>The benchmark scenes live in their own assembly: the shipped game has none of them, and the
/// executable that finds the bench assembly beside it runs them by name.</summary>
public sealed class BenchPackTests
{
    [Fact]
    public void TheShippedGameCarriesNoBenchmarkScenesOrComponents()
    {
        using var host = GameHost.Empty();
        GameSetup.Configure(host.Runtime);
        Assert.DoesNotContain(host.Runtime.Scenes.List.Entries, e => e.Name.StartsWith("Bench", StringComparison.Ordinal));
        var shipped = new[] { typeof(GameRuntime).Assembly, typeof(Platform.PlatformInfo).Assembly, typeof(GameSetup).Assembly };
        Assert.DoesNotContain(shipped.SelectMany(a => a.GetTypes()), t => typeof(Component).IsAssignableFrom(t) && t.Name.Contains("Bench", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("BenchRoutines")]
    [InlineData("BenchPedestrians")]
    [InlineData("BenchPedestriansLogic")]
    [InlineData("BenchNpcs")]
    public void TheExecutableRunsEveryBenchSceneByNameForBench(string scene)
    {
        var dir = TempDir.Create();
        var bench = Path.Combine(dir, "bench.json");
        var err = new StringWriter();
        Assert.Equal(0, Desktop.CommandLine.Run(["--headless", "--scene", scene, "--frames", "5", "--bench", bench, "--data-dir", Path.Combine(dir, "data")], err));
        Assert.Equal("", err.ToString());
        Assert.Contains($"\"scene\": \"{scene}\"", File.ReadAllText(bench));
    }

    // The executable finds packs in its scene-packs folder and names none of them: a pack is added or left
    // out without touching it.
    [Fact]
    public void TheExecutableNamesNoPackAssembly()
    {
        var exe = File.ReadAllBytes(typeof(Desktop.ScenePacks).Assembly.Location);
        var packName = typeof(GameBench.BenchScenes).Assembly.GetName().Name!;
        Assert.Equal(-1, exe.AsSpan().IndexOf(System.Text.Encoding.Unicode.GetBytes(packName)));
        Assert.Equal(-1, exe.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(packName)));
        // without the folder the build list is the shipped game's own
        using var host = GameHost.Empty();
        GameSetup.Configure(host.Runtime);
        var before = host.Runtime.Scenes.List.Count;
        Desktop.ScenePacks.Configure(host.Runtime, Path.Combine(TempDir.Create(), "no-such-folder"));
        Assert.Equal(before, host.Runtime.Scenes.List.Count);
    }
}

using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Hosting;

/// <summary>The game's runs and the tests' hosts are built from the game's one declaration of systems.</summary>
public sealed class SystemOrderTests
{
    private static IEnumerable<string> Stage(GameRuntime rt, FrameStage st) => rt.SystemsIn(st).Select(s => s.GetType().Name);

    [Fact]
    public void EveryStageRunsItsSystemsInTheDeclaredOrderInTheGameAndInTheTestsAlike()
    {
        using var declared = new GameRuntime(GameSetup.Options());
        Assert.Equal(GameSetup.Systems().Types, declared.Systems.Select(s => s.GetType()));
        // navigation moves its agents before the physics step, as the recorded replays were played
        Assert.Equal(new[] { nameof(NavigationSystem), nameof(PhysicsWorld) }, Stage(declared, FrameStage.Physics));

        GameRuntime? ran = null;
        var dir = TempDir.Create();
        try { Assert.Equal(0, Desktop.CommandLine.Run(["--headless", "--scene", "2", "--frames", "2", "--data-dir", dir], TextWriter.Null, r => ran = r)); }
        finally { Directory.Delete(dir, recursive: true); }
        using var started = GameHost.Start(2);
        using var empty = GameHost.Empty();
        foreach (var (name, rt) in new[] { ("command line", ran!), ("scene host", started.Runtime), ("empty host", empty.Runtime) })
            foreach (var st in Enum.GetValues<FrameStage>())
                Assert.True(Stage(declared, st).SequenceEqual(Stage(rt, st)), $"{name}, {st}: {string.Join(", ", Stage(rt, st))}");
    }
}

using Engine;
using Game.Tests.Support;
using Platform.FirstPerson;
using Xunit;

namespace Game.Tests.Hosting;

/// <summary>Two runs of the house in one process, stepped in turns on one thread, never see each other.</summary>
public sealed class TwoRunsTests
{
    [Fact]
    public void TwoHousesSteppedInTurnsKeepTheirOwnLevelsAndEndAlike()
    {
        using var a = GameHost.Start(GamePlayManager.GameplayScene, seed: 3);
        using var b = GameHost.Start(GamePlayManager.GameplayScene, seed: 3);
        for (var i = 0; i < 240; i++)
        {
            a.Frame(); // each step makes its runtime the current one
            Assert.Same(GamePlayManager.Of(a.Runtime), RigOf(a).Level);
            b.Frame();
            Assert.Same(GamePlayManager.Of(b.Runtime), RigOf(b).Level);
            Assert.NotSame(RigOf(a).Level, RigOf(b).Level);
        }
        var ends = new[] { a, b }.Select(h =>
        {
            h.Runtime.MakeCurrent();
            var d = Desktop.StateDump.Build(h.Runtime);
            return (hash: d["stateHash"]!.ToString(), count: (int)d["objectCount"]!);
        }).ToArray();
        Assert.Equal(ends[0], ends[1]);

        // the same run alone ends the same way
        using var alone = GameHost.Start(GamePlayManager.GameplayScene, seed: 3);
        alone.Frames(240);
        Assert.Equal(ends[0].hash, Desktop.StateDump.Build(alone.Runtime)["stateHash"]!.ToString());
    }

    // the player's rig (inactive until the hand-over) and the level it answers to
    private static FpsInput RigOf(StepByStepHost h) => h.Runtime.Scenes.Active!.AllObjects().Select(o => o.GetComponent<FpsInput>()).First(i => i is not null)!;
}

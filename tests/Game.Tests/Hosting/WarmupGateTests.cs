using Desktop;
using Game;
using TestSupport;
using Xunit;

namespace Game.Tests.Hosting;

/// <summary>Which first scenes run their first steps while the warm-up finishes, and when it is finished at the latest.</summary>
public sealed class WarmupGateTests
{
    [Theory]
    [InlineData(0, false)] // the consent card: the player acts at once
    [InlineData(1, false)] // the menu
    [InlineData(2, true)]  // the house opens with its cutscene
    [InlineData(5, false)] // the yard
    public void OnlyAScenePastItsOpeningHoldLetsTheWarmUpRunBehindIt(int scene, bool behind)
    {
        using var host = GameHost.Start(scene);
        host.Frame();
        Assert.Equal(behind, WarmupGate.HoldOf(host.Runtime) is not null);
    }

    [Fact]
    public void TheWarmUpIsDueOnceDoneOrHalfWayThroughTheCutsceneOrAtASkip()
    {
        using var host = GameHost.Start(2);
        var gm = GamePlayManager.Of(host.Runtime)!;
        var warmup = new TaskCompletionSource();
        var gate = WarmupGate.Open(host.Runtime, warmup.Task);
        Assert.NotNull(gate);
        host.Seconds(GamePlayManager.CutsceneSeconds / 2f - 0.5f);
        Assert.False(gate!.Due);
        warmup.SetResult();
        Assert.True(gate.Due);

        foreach (var skip in new[] { false, true })
        {
            using var again = GameHost.Start(2);
            var pending = WarmupGate.Open(again.Runtime, new TaskCompletionSource().Task)!;
            again.Frame();
            Assert.False(pending.Due);
            if (skip) GamePlayManager.Of(again.Runtime)!.SkipCutscene();
            else again.Seconds(GamePlayManager.CutsceneSeconds / 2f + 0.1f);
            Assert.True(pending.Due, skip ? "a skip" : "half-way");
            Assert.False(GamePlayManager.Of(again.Runtime)!.HandedOver && !skip, "half-way is long before the hand-over");
        }
        Assert.False(gm.HandedOver);
    }
}

/*
 * Measures that stepping the ad network allocates nothing, first when idle and then while it
 * delivers three requested loads.
 */
using Engine;
using Xunit;

namespace Game.Tests.Services;

public class AdNetworkStepTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Counts bytes for the current thread, so other threads do not disturb the result. The
    /// delegate for the step is made before the first reading and is not counted.
    /// </summary>
    private static long AllocatedOver(int steps, Action step)
    {
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++) step();
        return GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    [Fact]
    public void TheNetworksStepMakesNoGarbageWhetherIdleOrDeliveringEvents()
    {
        using var f = new ServicesFixture().Ready();
        var n = f.Network;
        void OneStep() => n.Step(FrameStage.EndOfFrame, Step);
        AllocatedOver(120, OneStep); // every path has run once

        Assert.Equal(0, AllocatedOver(600, OneStep));

        // loads asked for now (that costs) are delivered by steps that cost nothing
        var units = new[] { "extra-1", "extra-2", "extra-3" };
        foreach (var u in units) n.LoadInterstitial(u);
        Assert.Equal(0, AllocatedOver(120, OneStep));
        Assert.All(units, u => Assert.True(n.IsInterstitialReady(u)));
    }
}

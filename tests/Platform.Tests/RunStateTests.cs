/*
 * Checks the analytics and level-hook statics from two sides. The theory runs each access on a
 * thread where no runtime is current and expects the shared exception. The fact starts two hosts
 * in turn, then goes back to the first with MakeCurrent, and compares what the same statics return
 * under each.
 */
using Engine;
using Platform.Analytics;
using Platform.FirstPerson;
using TestSupport;
using Xunit;

namespace Platform.Tests;

/// <summary>The package's shared state (analytics history and listeners, the level hooks) belongs to a runtime.</summary>
public sealed class RunStateTests
{
    /// <summary>
    /// The lambdas defer each access, so building the table touches no facade; the string labels
    /// the failure message.
    /// </summary>
    public static TheoryData<string, Action> Facades() => new()
    {
        { "AnalyticsSdk.LogEvent", () => AnalyticsSdk.LogEvent("e") },
        { "AnalyticsSdk.History", () => _ = AnalyticsSdk.History },
        { "AnalyticsSdk.EventLogged", () => AnalyticsSdk.EventLogged += _ => { } },
        { "LevelHooks.FailPanel", () => _ = LevelHooks.FailPanel },
        { "LevelHooks.InputBlocked", () => LevelHooks.InputBlocked = () => true },
    };

    [Theory]
    [MemberData(nameof(Facades))]
    public void WithoutARuntimeTheyFailLikeEveryFacade(string facade, Action use)
    {
        OffRuntime.AssertFailsLikeEveryFacade(facade, use);
    }

    [Fact]
    public void TwoRuntimesKeepTheirOwnHistoryListenersAndHooks()
    {
        using var a = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()) });
        var heardA = new List<string>();
        AnalyticsSdk.EventLogged += heardA.Add;
        LevelHooks.InputBlocked = static () => true;
        AnalyticsSdk.LogEvent("fromA");
        using var b = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()) }); // b is now the running one
        AnalyticsSdk.LogEvent("fromB");
        Assert.Null(LevelHooks.InputBlocked);
        Assert.Equal(new[] { "fromB" }, AnalyticsSdk.History);
        // Going back to a shows that its state outlived b's start; heardA without "fromB" shows
        // that b's event did not reach a's listener.
        a.Runtime.MakeCurrent();
        Assert.Equal(new[] { "fromA" }, AnalyticsSdk.History);
        Assert.Equal(new[] { "fromA" }, heardA);
        Assert.True(LevelHooks.InputBlocked?.Invoke());
    }
}

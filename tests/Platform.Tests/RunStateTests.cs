using Engine;
using Platform.Analytics;
using Platform.FirstPerson;
using TestSupport;
using Xunit;

namespace Platform.Tests;

/// <summary>The package's shared state (analytics history and listeners) belongs to a runtime; a rig's level is the one in its own scene.</summary>
public sealed class RunStateTests
{
    public static TheoryData<string, Action> Facades() => new()
    {
        { "AnalyticsSdk.LogEvent", () => AnalyticsSdk.LogEvent("e") },
        { "AnalyticsSdk.History", () => _ = AnalyticsSdk.History },
        { "AnalyticsSdk.EventLogged", () => AnalyticsSdk.EventLogged += _ => { } },
    };

    [Theory]
    [MemberData(nameof(Facades))]
    public void WithoutARuntimeTheyFailLikeEveryFacade(string facade, Action use)
    {
        OffRuntime.AssertFailsLikeEveryFacade(facade, use);
    }

    [Fact]
    public void TwoRuntimesKeepTheirOwnHistoryAndListeners()
    {
        using var a = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()) });
        var heardA = new List<string>();
        AnalyticsSdk.EventLogged += heardA.Add;
        AnalyticsSdk.LogEvent("fromA");
        using var b = new StepByStepHost(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()) }); // b is now the running one
        AnalyticsSdk.LogEvent("fromB");
        Assert.Equal(new[] { "fromB" }, AnalyticsSdk.History);
        a.Runtime.MakeCurrent();
        Assert.Equal(new[] { "fromA" }, AnalyticsSdk.History);
        Assert.Equal(new[] { "fromA" }, heardA);
    }

    private sealed class StillLevel : Component, IPlayerLevel
    {
        public bool Hold = true;
        public SceneObject? FailPanel => null;
        public SceneObject? CrouchSit => null;
        public SceneObject? CrouchStand => null;
        public bool InputBlocked => Hold;
    }

    [Fact]
    public void ARigIsHeldStillOnlyByTheLevelOfItsOwnScene()
    {
        static StepByStepHost Host() => new(new RuntimeOptions { Systems = PlatformSystems.AddTo(SystemSet.Engine()) });
        using var a = Host();
        using var b = Host();
        StillLevel level = null!;
        FpsInput inA = null!, inB = null!;
        a.Run(s =>
        {
            level = s.CreateObject("Level").AddComponent<StillLevel>();
            inA = s.CreateObject("Rig").AddComponent<FpsInput>();
        });
        b.Run(s => inB = s.CreateObject("Rig").AddComponent<FpsInput>());
        a.Frame();
        b.Frame(); // b's step comes last: a's rig still answers to its own level
        Assert.Same(level, inA.Level);
        Assert.True(inA.Blocked);
        Assert.Null(inB.Level);
        Assert.False(inB.Blocked);

        level.Hold = false;
        Assert.False(inA.Blocked);
        level.Hold = true;
        level.Owner.Destroy();
        a.Frame();
        Assert.Null(inA.Level);
        Assert.False(inA.Blocked);
    }
}

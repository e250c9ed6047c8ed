/*
 * Checks that a runtime holds the systems its SystemSet declares and calls them in declared order.
 * The recording systems write a line into the shared Trace system at each stage and scene change,
 * and the theory compares that log with one built from the expected order. The other tests cover
 * lookups of undeclared systems, bad declarations and the default set.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>A runtime has exactly the systems it was built with, and runs each stage in their declared order.</summary>
public sealed class SystemSetTests
{
    private sealed class Trace : EngineSystem { public readonly List<string> Lines = new(); }

    /// <summary>
    /// Each line goes to the Trace of the same runtime, so a set with a Recorder in it must also
    /// add Trace or the lookup in Note throws. GetType gives the concrete class, which is how First
    /// and Second are told apart in the log.
    /// </summary>
    private abstract class Recorder : EngineSystem
    {
        private static readonly FrameStage[] s_stages = { FrameStage.Input, FrameStage.Physics, FrameStage.EndOfFrame };
        public override IEnumerable<FrameStage> Stages => s_stages;
        private void Note(string what) => Runtime.Subsystem<Trace>().Lines.Add($"{what} {GetType().Name}");
        public override void Step(FrameStage stage, float dt) => Note(stage.ToString());
        public override void OnSceneStarted(Scene scene) => Note("started");
        public override void OnSceneEnding(Scene scene) => Note("ending");
    }
    private sealed class First : Recorder { }
    private sealed class Second : Recorder { }

    public static TheoryData<string, SystemSet, string[]> Declarations() => new()
    {
        { "first, second", new SystemSet().Add<Trace>().Add<First>().Add<Second>(), new[] { "First", "Second" } },
        { "second, first", new SystemSet().Add<Trace>().Add<Second>().Add<First>(), new[] { "Second", "First" } },
        { "second put before first", new SystemSet().Add<Trace>().Add<First>().AddBefore<First, Second>(), new[] { "Second", "First" } },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void EveryStageAndSceneChangeFollowsTheDeclaredOrder(string name, SystemSet set, string[] order)
    {
        using var host = new StepByStepHost(new RuntimeOptions { Systems = set });
        // One scene, one frame, then a second scene: the second Run ends the first scene before
        // starting its own. With two recorders that makes 12 lines: 2 started, 6 for the three
        // stages, 2 ending, 2 started.
        host.Run(_ => { });
        host.Frame();
        host.Run(_ => { });
        var expected = new List<string>();
        void Each(string what) { foreach (var o in order) expected.Add($"{what} {o}"); }
        Each("started");
        foreach (var st in new[] { FrameStage.Input, FrameStage.Physics, FrameStage.EndOfFrame }) Each(st.ToString());
        Each("ending");
        Each("started");
        Assert.True(expected.SequenceEqual(host.Runtime.Subsystem<Trace>().Lines), name + ": " + string.Join(", ", host.Runtime.Subsystem<Trace>().Lines));
        // Trace declares no stages of its own, so only the recorders are expected here.
        Assert.Equal(order, host.Runtime.SystemsIn(FrameStage.Physics).Select(s => s.GetType().Name));
    }

    [Fact]
    public void ASystemThatWasNotDeclaredIsAClearErrorNotACreation()
    {
        using var host = new StepByStepHost(new RuntimeOptions { Systems = new SystemSet().Add<Trace>() });
        var e = Assert.Throws<InvalidOperationException>(() => host.Runtime.Subsystem<PhysicsWorld>());
        Assert.Contains("no PhysicsWorld", e.Message);
        Assert.Null(host.Runtime.FindSystem<PhysicsWorld>());
        Assert.Single(host.Runtime.Systems);
        // A set refuses a second system of the same type, and AddBefore refuses an anchor that is
        // not in the set, here First.
        Assert.Throws<InvalidOperationException>(() => new SystemSet().Add<Trace>().Add<Trace>());
        Assert.Throws<InvalidOperationException>(() => new SystemSet().Add<Trace>().AddBefore<First, Second>());
    }

    [Fact]
    public void ARuntimeWithoutADeclarationHasTheEnginesSystemsFromTheStart()
    {
        using var host = new StepByStepHost();
        // Compared as sequences, so the order has to match as well as the types.
        Assert.Equal(SystemSet.Engine().Types, host.Runtime.Systems.Select(s => s.GetType()));
    }
}

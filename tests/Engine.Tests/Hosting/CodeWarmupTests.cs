/*
 * Checks that CodeWarmup.Run leaves nothing to compile at calls whose target is known only at run
 * time. WarmupShapes supplies such calls, each in a method of its own, and the test warms up their
 * assembly, makes each call once and compares the thread's compiled-method count before and after.
 * The warm-up has to come first, and each case counts only on its first call, since a second would
 * find the code compiled anyway.
 */
using System.Runtime.CompilerServices;
using Engine;
using Xunit;

namespace Engine.Tests.Hosting;

/// <summary>Calls whose compiled code only the runtime picks at the call: the warm-up must have compiled it.</summary>
public static class WarmupShapes
{
    public interface IVisitor { int Visit<T>(T value) where T : struct; }
    public sealed class CountingVisitor : IVisitor { public int Visit<T>(T value) where T : struct => 1; }
    public abstract class Sweeper { public abstract int Sweep<T>(in T value) where T : struct; }
    public sealed class BoxSweeper : Sweeper { public override int Sweep<T>(in T value) => 2; }
    public struct Probe { public int X; }
    /// <summary>
    /// Make returns a Hidden under the type Store, so a caller sees only the base class while Add
    /// runs the override and gives 5, not 0.
    /// </summary>
    public class Store<T> { public virtual int Add(T value) => 0; public static Store<T> Make() => new Hidden<T>(); }
    private sealed class Hidden<T> : Store<T> { public override int Add(T value) => 5; }

    // a generic method reached through an interface and through a virtual call, with our struct
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int ThroughInterface(IVisitor v) => v.Visit(new Probe { X = 3 });

    /// <summary>
    /// Kept out of line so that the JIT cannot merge it into a caller that knows the concrete type
    /// and turn the virtual call into a direct one.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int ThroughVirtual(Sweeper s) => s.Sweep(new Probe { X = 4 });

    // a virtual method of a generic class that a class the caller never names overrides
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int ThroughBase(Store<Probe> store) => store.Add(new Probe { X = 5 });

    // foreach disposes the list's struct enumerator through IDisposable
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Sum(List<Probe> list)
    {
        var sum = 0;
        foreach (var p in list) sum += p.X;
        return sum;
    }
}

public class CodeWarmupTests
{
    [Fact]
    public void AfterTheWarmUpTheCallsTheRuntimeResolvesAtTheCallCompileNothingOnTheCallersThread()
    {
        CodeWarmup.Run(new[] { typeof(WarmupShapes).Assembly });
        // The receivers are made before the counting starts, so compiling their constructors is
        // not charged to a case.
        var visitor = new WarmupShapes.CountingVisitor();
        var sweeper = new WarmupShapes.BoxSweeper();
        var list = new List<WarmupShapes.Probe> { new() { X = 1 }, new() { X = 2 } };
        var store = WarmupShapes.Store<WarmupShapes.Probe>.Make();
        var cases = new (string what, Func<int> call, int expected)[]
        {
            ("a generic interface method", () => WarmupShapes.ThroughInterface(visitor), 1),
            ("a generic virtual method", () => WarmupShapes.ThroughVirtual(sweeper), 2),
            ("a struct enumerator disposed by foreach", () => WarmupShapes.Sum(list), 3),
            ("an override in a generic class derived from the one called", () => WarmupShapes.ThroughBase(store), 5),
        };
        foreach (var (what, call, expected) in cases)
        {
            // Counted for this thread only, because tests running in parallel compile on theirs.
            // The lambda's own body falls inside the measured span too, so the warm-up must cover
            // it as well.
            var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var result = call();
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
            // The expected values differ per case, which shows that the intended override ran.
            // Both counts are taken before the asserts, whose own compilation would otherwise be
            // included.
            Assert.Equal(expected, result);
            Assert.True(compiled == 0, $"{what}: {compiled} methods compiled at the call");
        }
    }
}

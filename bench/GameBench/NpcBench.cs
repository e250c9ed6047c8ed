// Benchmark scene piece for the NPC fight: beside the scene's own frames it steps a second, empty
// runtime once per frame, so --bench reports the engine's empty step ("emptyStep", and the bytes it
// allocates, "emptyStepAlloc") next to the logic cost of the fight, measured on the same machine at the
// same moment.
using System.Diagnostics;
using Engine;

namespace GameBench;

public sealed class NpcBench : Component, IBenchBaseline
{
    private GameRuntime? _empty;

    protected override void OnCreated()
    {
        var current = GameRuntime.Current;
        _empty = new GameRuntime(new RuntimeOptions { Seed = 1 });
        _empty.Scenes.Run(new Scene("empty"));
        current?.MakeCurrent();
    }

    public void MeasureBaseline(FrameStats stats)
    {
        if (_empty is null) return;
        var current = GameRuntime.Current;
        var step = _empty.Options.FixedStep;
        // switching the current runtime is not part of a step (it allocates a new execution context)
        _empty.MakeCurrent();
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        _empty.Frame(step, step);
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        stats.AddSample("emptyStep", ms);
        stats.AddSample("emptyStepAlloc", bytes);
        current?.MakeCurrent();
    }

    protected override void OnDestroyed()
    {
        var current = GameRuntime.Current;
        _empty?.Dispose();
        _empty = null;
        if (current is not null && current != GameRuntime.Current) current.MakeCurrent();
    }
}

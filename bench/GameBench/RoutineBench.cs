// Benchmark scene piece: the routine benchmark. Spawns objects with frame ticks and running routines
// (waiting frames and seconds) and, beside them, measures a bare loop of the same virtual calls and
// iterators, so --bench can compare the engine's frame loop with plain C#.
using System.Diagnostics;

using Engine;

namespace GameBench;

public sealed class RoutineBench : Component, IBenchBaseline
{
    public int Objects = 1000;
    public int Routines = 1000;

    private BareTicker[] _bare = Array.Empty<BareTicker>();
    private IEnumerator<Wait>[] _bareRoutines = Array.Empty<IEnumerator<Wait>>();

    protected override void OnCreated()
    {
        for (var i = 0; i < Objects; i++)
        {
            var o = Owner.Scene!.CreateObject("Ticker" + i, Owner);
            var t = o.AddComponent<BenchTicker>();
            if (i < Routines) t.StartRoutine(BenchTicker.LoopBody(i));
        }
        _bare = new BareTicker[Objects];
        for (var i = 0; i < Objects; i++) _bare[i] = new BareTicker();
        _bareRoutines = new IEnumerator<Wait>[Routines];
        for (var i = 0; i < Routines; i++) _bareRoutines[i] = BenchTicker.LoopBody(i);
    }

    public void MeasureBaseline(FrameStats stats)
    {
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < _bare.Length; i++) _bare[i].Tick();
        for (var i = 0; i < _bareRoutines.Length; i++) _bareRoutines[i].MoveNext();
        stats.AddSample("baseline", Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    private class BareTickerBase { public virtual void Tick() { } }
    private sealed class BareTicker : BareTickerBase
    {
        public int Count;
        public override void Tick() => Count++;
    }
}

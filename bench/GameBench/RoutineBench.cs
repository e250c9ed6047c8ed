// Benchmark scene piece: the routine benchmark. Spawns objects with frame ticks and running routines
// (waiting frames and seconds) and, beside them, measures a bare loop of the same virtual calls and
// iterators, so --bench can compare the engine's frame loop with plain C#.
using System.Diagnostics;

using Engine;

namespace GameBench;

public sealed class RoutineBench : Component, IBenchBaseline
{
    [SceneLimit(0, 100_000)] public int Objects = 1000;
    [SceneLimit(0, 100_000)] public int Routines = 1000;

    // held as the base type, so the call is a virtual call as the engine's ticks are (an array of the sealed
    // class lets the compiler inline the tick away)
    private BareTickerBase[] _bare = Array.Empty<BareTickerBase>();
    private IEnumerator<Wait>[] _bareRoutines = Array.Empty<IEnumerator<Wait>>();
    private long _waitsSeen;

    protected override void OnCreated()
    {
        for (var i = 0; i < Objects; i++)
        {
            var o = Owner.Scene!.CreateObject("Ticker" + i, Owner);
            var t = o.AddComponent<BenchTicker>();
            if (i < Routines) t.StartRoutine(BenchTicker.LoopBody(i));
        }
        _bare = new BareTickerBase[Objects];
        for (var i = 0; i < Objects; i++) _bare[i] = new BareTicker();
        _bareRoutines = new IEnumerator<Wait>[Routines];
        for (var i = 0; i < Routines; i++) _bareRoutines[i] = BenchTicker.LoopBody(i);
    }

    public void MeasureBaseline(FrameStats stats)
    {
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < _bare.Length; i++) _bare[i].Tick();
        var waits = 0;
        for (var i = 0; i < _bareRoutines.Length; i++)
            if (_bareRoutines[i].MoveNext() && _bareRoutines[i].Current.Kind != WaitKind.NextFrame) waits++; // a runner reads what it waits for
        _waitsSeen += waits;
        stats.AddSample("baseline", Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    private class BareTickerBase { public virtual void Tick() { } }
    private sealed class BareTicker : BareTickerBase
    {
        public int Count;
        public override void Tick() => Count++;
    }
}

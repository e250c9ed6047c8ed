// Benchmark scene piece: one ticking object of the routine benchmark, and the routine body it runs.
using Engine;

namespace GameBench;

public sealed class BenchTicker : Component
{
    public int Count;
    protected override void OnFrameTick() => Count++;

    internal static IEnumerator<Wait> LoopBody(int seed)
    {
        while (true)
        {
            if ((seed & 1) == 0) yield return Wait.NextFrame;
            else yield return Wait.Seconds(0.05f);
            seed++;
        }
    }
}

/*
 * Gives benchmarks small loads: a per-tick counter and an endless routine.
 */
using System.Diagnostics;

namespace Engine;

public sealed class BenchTicker : Component
{
    public int Count;
    protected internal override void OnFrameTick() => Count++;

    internal static IEnumerator<Wait> LoopBody(int seed)
    {
        while (true)
        {
            // Parity alternates the waits: seed 4 yields a frame, then 5 yields 0.05 s.
            if ((seed & 1) == 0) yield return Wait.NextFrame;
            else yield return Wait.Seconds(0.05f);
            seed++;
        }
    }
}

// Engine core benchmark: the frame loop's cost for ticking components and stepping timed routines,
// measured beside a bare loop of the same virtual calls and iterators. Prints one JSON object.
// Run: dotnet run -c Release --project bench/Bench
using System.Diagnostics;
using System.Text.Json;
using Engine;
using GameBench;

const int N = 1000;
var results = new Dictionary<string, object>();

double Measure(Action frame, out double bytesPerFrame, int frames = 3000)
{
    for (var i = 0; i < 600; i++) frame(); // warm-up: tiered JIT
    var samples = new double[frames];
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < frames; i++)
    {
        var t0 = Stopwatch.GetTimestamp();
        frame();
        samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }
    bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    Array.Sort(samples);
    return Math.Round(samples[frames / 2], 2);
}

StepByStepHost Host(int ticking, int routines)
{
    var host = new StepByStepHost();
    host.Run(s =>
    {
        var root = s.CreateObject("Root");
        var bench = new RoutineBench { Objects = ticking, Routines = routines };
        root.AddComponent(bench);
    });
    return host;
}

foreach (var (name, ticks, routines) in new[] { ("ticksOnly", N, 0), ("routinesAndTicks", N, N) })
{
    using var host = Host(ticks, routines);
    results[name + "_us"] = Measure(host.Frame, out var bytes);
    results[name + "_bytesPerFrame"] = bytes;
}

using (var host = Host(N, N))
{
    var stats = new FrameStats { WarmupFrames = 0 };
    var bench = SceneObject.FindComponent<RoutineBench>()!;
    results["bareLoop_us"] = Measure(() => bench.MeasureBaseline(stats), out _);
}
using (var host = new StepByStepHost())
{
    host.Run(_ => { });
    results["emptyFrame_us"] = Measure(host.Frame, out _);
}

Console.WriteLine(JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));

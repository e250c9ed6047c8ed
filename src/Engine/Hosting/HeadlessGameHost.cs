// Engine hosting: what a host (headless or windowed) is asked to do, and the frame statistics it records.
namespace Engine;

/// <summary>Headless host: fixed step, no window, as fast as it runs.</summary>
public sealed class HeadlessGameHost : IGameHost
{
    public int Run(GameRuntime runtime, HostSettings settings)
    {
        var step = runtime.Options.FixedStep > 0 ? runtime.Options.FixedStep : 1f / 60f;
        settings.Started?.Invoke(runtime);
        while (true)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(step, step);
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            settings.Stats?.Record(runtime.LastLogicSeconds * 1000.0, 0, a1 - a0);
            if (settings.ShouldStop(runtime, step)) break;
        }
        return runtime.App.ExitCode;
    }
}

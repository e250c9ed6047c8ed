// Engine hosting: the headless command-line host.
namespace Engine;

/// <summary>Runs the loop without a window: fixed steps, no devices, as fast as it runs.</summary>
public sealed class WindowlessHost : IGameHost
{
    public int Run(GameRuntime runtime, HostSettings settings)
    {
        runtime.Input.Actions.Load(runtime.Prefs); // the bindings a player set, as the window host loads them
        settings.Started?.Invoke(runtime);
        return new HostLoop(runtime, settings).Run();
    }
}

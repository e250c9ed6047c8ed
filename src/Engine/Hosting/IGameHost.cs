// Engine hosting: what a host (headless or windowed) is asked to do, and the frame statistics it records.
namespace Engine;

/// <summary>Runs a runtime's frames until told to stop; the window host lives in Engine.Raylib.</summary>
public interface IGameHost
{
    /// <summary>Runs frames until the game quits or a limit is reached; returns the exit code.</summary>
    int Run(GameRuntime runtime, HostSettings settings);
}

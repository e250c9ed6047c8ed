// Engine state (the current runtime, shared instances) is per process, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

internal static class AssemblySetup
{
    /// <summary>The game's sounds and presets are registered before any test reads them (fixtures fetch sounds by name in field initialisers).</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterGame() => GameSetup.RegisterAssemblies();
}

// Each test's runtime belongs to its own thread of control (the facades resolve to it), so classes run in parallel.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]

namespace Game.Tests;

internal static class AssemblySetup
{
    /// <summary>The game's sounds and presets are registered before any test reads them (fixtures fetch sounds by name in field initialisers).</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterGame() => GameSetup.RegisterAssemblies();
}

// The window library keeps one window (and one GL context) per process, so these tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Raylib.Tests
{
    internal static class AssemblySetup
    {
        /// <summary>The sandbox scene names the game's sounds and animation presets.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void RegisterGame() => global::Game.GameSetup.RegisterAssemblies();
    }
}

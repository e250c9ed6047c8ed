// Wires the game into the engine: which assemblies scene files may name components from, the game's
// sounds, animation presets and controls, its name, identifier, window title and icon, where the content
// lives and which scenes make up the build list.
using Engine;

namespace Game;

public static class GameSetup
{
    public const string ProductName = "House Escape";
    /// <summary>Application identifier (store package name).</summary>
    public const string Identifier = "com.tovrin.houseescape";

    /// <summary>
    /// The room a run of the game makes at its start: a street's walkers ask for up to 32 delayed calls at
    /// once, and the bodies of the colliders and rigid bodies of those that leave wait to serve the next.
    /// </summary>
    /// <summary>The physics layer of the boy's own body.</summary>
    public const int PlayerLayer = 8;

    public static RuntimeCapacities Capacities => new() { PendingCalls = 32, SpareStaticBodies = 256, SpareDynamicBodies = 64 };

    /// <summary>Folder of the game's content beside the binaries.</summary>
    public static string DefaultContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The systems of the game's runtimes, in their order: the engine's, then the platform services', then the game's own. Every host, benchmark and test of the game builds its runtime with these.</summary>
    public static SystemSet Systems() => Platform.PlatformSystems.AddTo(SystemSet.Engine())
        // it hooks the run's pointer presses on its first step: before the interface delivers any
        .AddBefore<Engine.UI.UiSystem, TouchControlsVisibility>()
        .Add<KeyHints>();

    /// <summary>Run options for the game with its systems declared (<see cref="Systems"/>) and its room made (<see cref="Capacities"/>).</summary>
    public static RuntimeOptions Options(ulong seed = 1, string? dataDir = null) => new() { Seed = seed, DataDir = dataDir, Systems = Systems(), Capacities = Capacities };

    /// <summary>Registers what the game adds to the engine's process-wide tables: component assemblies, sounds and animation presets (idempotent).</summary>
    public static void RegisterAssemblies()
    {
        ComponentRegistry.RegisterAssembly(typeof(GameSetup).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(Platform.PlatformInfo).Assembly);
        OldSceneNames.Register();
        GameSounds.Register();
        GameAnimations.Register();
        // the combat NPCs' shots and voice lines, named by the scenes that place NPCs
        Platform.Npc.NpcSounds.Register();
        Platform.Npc.NpcLayers.Name();
        Layers.Define(PlayerLayer, "Player");
    }

    /// <summary>Prepares a runtime for the game without choosing scenes: registrations, identity and controls.</summary>
    public static void Prepare(GameRuntime runtime)
    {
        RegisterAssemblies();
        runtime.App.ProductName = ProductName;
        runtime.App.Identifier = Identifier;
        GameControls.AddDefaults(runtime);
    }

    /// <summary>Prepares a runtime for the game: everything of <see cref="Prepare"/>, the scene build list of the content folder and the player's stored settings.</summary>
    public static void Configure(GameRuntime runtime)
    {
        Prepare(runtime);
        GameSettings.ApplyStored(runtime.Prefs);
        GameOptions.ApplyStored(runtime);
        runtime.Input.Actions.Load(runtime.Prefs); // the player's bindings, before any scene's texts name them
        runtime.Options.ContentDir ??= DefaultContentDir;
        var list = Path.Combine(runtime.Options.ContentDir, "scenes.json");
        runtime.Scenes.List = SceneList.FromFile(list);
        // the houses the House scene loads, house 1 first
        Campaign.Load(Path.Combine(runtime.Options.ContentDir, Campaign.FileName), runtime.Options.ContentDir).Attach(runtime);
        SaveProblemNotice.Watch(runtime);
        LinkNotice.Watch(runtime);
    }

    /// <summary>What the game asks of the window: its title and icon.</summary>
    public static void ConfigureHost(HostSettings settings)
    {
        settings.Title = ProductName;
        settings.Icon = GameIcon.Make();
    }
}

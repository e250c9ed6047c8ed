// Wires the game into the engine: which assemblies scene files may name components from, where the
// content lives and which scenes make up the build list.
using Engine;

namespace Game;

public static class GameSetup
{
    /// <summary>Folder of the game's content beside the binaries.</summary>
    public static string DefaultContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Registers the game's component assemblies (idempotent).</summary>
    public static void RegisterAssemblies()
    {
        ComponentRegistry.RegisterAssembly(typeof(GameSetup).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(Platform.PlatformInfo).Assembly);
        // the combat NPCs' shots and voice lines, named by the scenes that place NPCs
        Platform.Npc.NpcSounds.Register();
        Platform.Npc.NpcLayers.Name();
    }

    /// <summary>Prepares a runtime for the game: component types, the scene build list of the content folder and the player's stored settings.</summary>
    public static void Configure(GameRuntime runtime)
    {
        RegisterAssemblies();
        GameSettings.ApplyStored(runtime.Prefs);
        runtime.Options.ContentDir ??= DefaultContentDir;
        var list = Path.Combine(runtime.Options.ContentDir, "scenes.json");
        runtime.Scenes.List = SceneList.FromFile(list);
        SaveProblemNotice.Watch(runtime);
    }
}

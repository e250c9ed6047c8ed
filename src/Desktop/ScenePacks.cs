// Optional scene packs: assemblies in the scene-packs folder beside the executable that add scenes to the
// build list (a development build puts the benchmark scenes there). The executable knows none of them by
// name; a release ships no such folder and the game runs without it.
using System.Reflection;
using Engine;

namespace Desktop;

public static class ScenePacks
{
    /// <summary>The folder, beside the executable, whose assemblies are scene packs.</summary>
    public const string FolderName = "scene-packs";

    /// <summary>Lets every pack in the folder add its scenes to <paramref name="runtime"/>, in the order of their file names.</summary>
    public static void Configure(GameRuntime runtime) => Configure(runtime, Path.Combine(AppContext.BaseDirectory, FolderName));

    public static void Configure(GameRuntime runtime, string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder, "*.dll").Order(StringComparer.Ordinal))
        {
            var assembly = Load(file);
            foreach (var type in assembly.GetExportedTypes())
                if (typeof(Game.IScenePack).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
                    ((Game.IScenePack)Activator.CreateInstance(type)!).Configure(runtime);
        }
    }

    // An assembly of that name already in the process (a test that references the pack) is the one used,
    // so that its types are the same ones the rest of the process sees.
    private static Assembly Load(string file)
    {
        var name = AssemblyName.GetAssemblyName(file);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (AssemblyName.ReferenceMatchesDefinition(a.GetName(), name)) return a;
        return Assembly.LoadFrom(file);
    }
}

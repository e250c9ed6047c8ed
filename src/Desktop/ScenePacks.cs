// Optional scene packs: assemblies beside the executable that add scenes to the build list (the
// benchmark scenes of development builds). A release leaves them out and the game runs without them.
using System.Reflection;
using Engine;

namespace Desktop;

public static class ScenePacks
{
    /// <summary>Assembly names of the packs the executable looks for, in build-list order.</summary>
    public static readonly string[] Known = ["HouseEscape.Bench"];

    /// <summary>Lets every pack found beside the executable add its scenes to <paramref name="runtime"/>.</summary>
    public static void Configure(GameRuntime runtime)
    {
        foreach (var name in Known)
        {
            var assembly = Find(name);
            if (assembly is null) continue;
            foreach (var type in assembly.GetExportedTypes())
                if (typeof(Game.IScenePack).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
                    ((Game.IScenePack)Activator.CreateInstance(type)!).Configure(runtime);
        }
    }

    private static Assembly? Find(string name)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetName().Name == name) return a;
        var path = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        return File.Exists(path) ? Assembly.LoadFrom(path) : null;
    }
}

// The benchmark scenes, added to the end of the game's build list when the executable loads this assembly.
// To add one: put its scene file in scenes/, give it a line in scenes.json (name and file), and put any
// component of its own in this folder; `--scene NAME --bench FILE` then runs it.
using System.Text.Json;
using Engine;

namespace GameBench;

public sealed class BenchScenes : Game.IScenePack
{
    public void Configure(GameRuntime runtime)
    {
        ComponentRegistry.RegisterAssembly(typeof(BenchScenes).Assembly);
        using var list = JsonDocument.Parse(Read("scenes.json"));
        foreach (var e in list.RootElement.EnumerateArray())
        {
            var name = e.GetProperty("name").GetString()!;
            var file = e.GetProperty("file").GetString()!;
            var text = Read(file);
            if (runtime.Scenes.List.IndexOf(name) >= 0) continue;
            runtime.Scenes.List.Add(name, scene => SceneFile.ParseText(file, text).Populate(scene, runtime.Options.ContentDir));
        }
    }

    private static string Read(string resource)
    {
        using var s = typeof(BenchScenes).Assembly.GetManifestResourceStream(resource)
            ?? throw new FileNotFoundException($"the bench assembly has no scene '{resource}'");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}

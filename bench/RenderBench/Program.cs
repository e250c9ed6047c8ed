// Render benchmark and demo runner.
//   RenderBench demo [scene.json] [--shot out.png] [--seconds s]   runs a scene file in the window
//   RenderBench bench [--meshes 2000] [--frames 300]                 our renderer vs raylib directly
//   RenderBench skinned [--characters 20] [--frames 300] [--shot out.png]  (and out-raylib.png)
//                                                                    20 animated people: ours against raylib's UpdateModelAnimation + DrawModel
//   RenderBench house [--frames 200] [--json] [--shots DIR] [--check-culling]
//                                                                    the house at qualities 0-2 against the raster floor;
//                                                                    --check-culling compares the path drawn with and without rooms and portals
using Engine;
using RenderBench;

var mode = args.Length > 0 ? args[0] : "bench";
string? Opt(string name) { var i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }

if (mode == "demo")
{
    var scene = args.Length > 1 && !args[1].StartsWith("--") ? args[1] : FindSandbox();
    var rt = new GameRuntime(new RuntimeOptions { Systems = Game.GameSetup.Systems(), FixedStep = 0, Headless = false, ContentDir = Path.GetDirectoryName(Path.GetDirectoryName(scene)) });
    var s = new Scene("Sandbox") { };
    SceneFile.Parse(scene).Populate(s, rt.Options.ContentDir);
    rt.Scenes.Run(s);
    var settings = new HostSettings { ScreenshotPath = Opt("--shot"), Seconds = double.Parse(Opt("--seconds") ?? "3", System.Globalization.CultureInfo.InvariantCulture) };
    if (Opt("--quality") is { } q) Engine.Rendering.Graphics.QualityLevel = int.Parse(q);
    settings.VSync = Opt("--vsync") != "off";
    settings.Stats = new FrameStats { WarmupFrames = 60 };
    var code = new Engine.Raylib.RaylibHost().Run(rt, settings);
    Console.WriteLine(settings.Stats.ToJson().ToJsonString());
    return code;
}
if (mode == "skinned")
    return SkinnedBench.Run(int.Parse(Opt("--characters") ?? "20"), int.Parse(Opt("--frames") ?? "300"), Path.GetDirectoryName(Path.GetDirectoryName(FindSandbox()))!, Opt("--shot"));
if (mode == "house")
    return HouseBench.Run(int.Parse(Opt("--frames") ?? "200"), args.Contains("--json"), Opt("--shots"), args.Contains("--check-culling"));
return MeshBench.Run(int.Parse(Opt("--meshes") ?? "2000"), int.Parse(Opt("--frames") ?? "300"));

static string FindSandbox()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
    {
        var p = Path.Combine(d.FullName, "src", "Game", "content", "scenes", "sandbox.json");
        if (File.Exists(p)) return p;
    }
    throw new FileNotFoundException("sandbox.json not found above " + AppContext.BaseDirectory);
}

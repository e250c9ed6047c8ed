// The house drawn along a fixed camera path, through our renderer at each quality level and as the raster
// floor: the same visible triangles (what our renderer drew at quality 2, all passes) sent through raylib's
// plainest shader with no lighting, no shadow map and no edge smoothing. Blocks of frames alternate between
// the variants so each sees the same machine state; the figures are medians of whole frames (begin to
// present).
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace RenderBench;

internal static class HouseBench
{
    /// <summary>Eye points and view directions through the rooms (house x -10..10, z 0..14; garden to the south).</summary>
    private static readonly (Vector3 pos, float yaw, float pitch)[] Path =
    {
        (new(7.5f, 1.5f, 12.2f), 200, 5),    // the boy's room, looking at his door
        (new(6.0f, 1.5f, 9.6f), 250, 3),     // through the door into the hallway
        (new(2.0f, 1.5f, 7.8f), 270, 0),     // down the hallway
        (new(-0.5f, 1.5f, 7.6f), 180, 4),    // turning to the living room
        (new(-1.0f, 1.5f, 4.0f), 150, 6),    // the living room: sofa and TV
        (new(3.5f, 1.5f, 3.0f), 90, 3),      // towards the kitchen
        (new(7.0f, 1.5f, 4.0f), 60, 8),      // the kitchen
        (new(0.0f, 1.5f, 7.6f), 0, 0),       // back in the hallway, facing the washroom
        (new(-0.5f, 1.5f, 11.0f), 300, 10),  // the washroom
        (new(-6.5f, 1.5f, 8.2f), 0, 4),      // in front of the parents' bedroom
        (new(-7.0f, 1.5f, 11.5f), 120, 8),   // the parents' bedroom
        (new(0.0f, 1.6f, -5.0f), 0, -2),     // the garden, looking at the house
        (new(4.0f, 1.6f, -6.0f), 200, -2),   // the garden, looking at the street
    };

    public static int Run(int framesPerVariant, bool json, string? shotDir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "RenderBench house");
        Raylib.SetTargetFPS(0);
        var renderer = new SceneRenderer();
        renderer.Load();
        var smoothing = new EdgeSmoothing();
        smoothing.Load();
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        Game.GameSetup.Configure(host.Runtime);
        host.Runtime.Scenes.Load(2);
        host.Frame();
        // past the start cutscene: the player rig and its camera are in place, the characters at their work
        Game.GamePlayManager.Instance?.SkipCutscene();
        host.Seconds(2);
        renderer.Physics = host.Runtime.FindSystem<Engine.Physics.PhysicsWorld>();
        if (Environment.GetEnvironmentVariable("BAKE_PROBE") == "1")
        {
            var hits = new List<Engine.RayHit>();
            foreach (var from in new[] { new Vector3(4.5f, 2.0f, 9.1f), new Vector3(8f, 1.2f, 9.1f), new Vector3(7f, 2.4f, 9.1f) })
            {
                var to = new Vector3(6, 2.5f, 11.5f);
                hits.Clear();
                renderer.Physics!.RaycastAll(from, Vector3.Normalize(to - from), Vector3.Distance(from, to), Engine.Physics.DefaultRaycastLayers, hits);
                Console.WriteLine($"from {from}: " + string.Join(", ", hits.Select(h => $"{h.Collider.Owner.Path} at {h.Distance:0.00} still={StaticGeometry.Covers(h.Collider.Owner)}")));
            }
        }

        var variants = new[] { "house_q0_ms", "house_q1_ms", "house_q2_ms", "floor_ms" };
        var times = variants.ToDictionary(v => v, _ => new List<double>());
        var triangles = variants.ToDictionary(v => v, _ => new List<int>());
        var pathLength = Path.Length;
        const int block = 20;
        var frame = 0;

        void Frame(string variant, bool measure)
        {
            var q = variant == "floor_ms" ? 2 : variant[7] - '0';
            Graphics.QualityLevel = q;
            renderer.Floor = variant == "floor_ms";
            host.Frame();
            var cam = Camera.Main!;
            Place(cam.Owner, frame++ % (pathLength * 40) / 40f);
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            var bg = cam.Background.ToRl();
            var rc = renderer.Begin(cam, 1280, 720, 0);
            var smooth = Graphics.EdgeSmoothing && !renderer.Floor;
            if (smooth) smoothing.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), bg);
            else Raylib.ClearBackground(bg);
            Raylib.BeginMode3D(rc);
            renderer.Draw(cam, 1280, 720, 0);
            Raylib.EndMode3D();
            if (smooth) smoothing.End(1280, 720);
            Raylib.EndDrawing();
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (measure) { times[variant].Add(ms); triangles[variant].Add(renderer.Triangles); }
        }

        void Place(SceneObject o, float t)
        {
            var i = (int)t % pathLength; var f = t - MathF.Floor(t);
            var a = Path[i]; var b = Path[(i + 1) % pathLength];
            var yawDelta = ((b.yaw - a.yaw) % 360 + 540) % 360 - 180;
            o.Position = Vector3.Lerp(a.pos, b.pos, f);
            o.EulerAngles = new Vector3(a.pitch + (b.pitch - a.pitch) * f, a.yaw + yawDelta * f, 0);
        }

        // warm-up: every variant's shaders compiled, batches merged, the JIT settled
        foreach (var v in variants) for (var i = 0; i < 90; i++) Frame(v, false);
        var bakeStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (renderer.BakesPending > 0) Frame("house_q2_ms", false);
        for (var i = 0; i < 60; i++) Frame("house_q2_ms", false); // the last bakes merged
        if (!json) foreach (var (k, st) in renderer.Baker.Stats.OrderByDescending(x => x.Value.outT).Take(15)) Console.WriteLine($"  {k}: {st.inT} -> {st.outT}");
        if (!json) Console.WriteLine($"baked {renderer.Baker.TrianglesIn} -> {renderer.Baker.TrianglesOut} triangles");
        if (!json) Console.WriteLine($"baking finished {System.Diagnostics.Stopwatch.GetElapsedTime(bakeStart).TotalSeconds:0.0} s after the warm-up");
        var rounds = Math.Max(1, framesPerVariant / block);
        for (var r = 0; r < rounds; r++)
        {
            var start = frame;
            foreach (var v in variants)
            {
                frame = start; // each variant draws the same stretch of the path
                for (var i = 0; i < block; i++) Frame(v, true);
            }
        }
        if (shotDir is not null)
        {
            Directory.CreateDirectory(shotDir);
            for (var p = 0; p < pathLength; p++)
                foreach (var v in variants)
                {
                    frame = p * 40;
                    Frame(v, false);
                    frame = p * 40;
                    Frame(v, false); // the second frame is the one kept (the back buffer holds the first)
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, System.IO.Path.Combine(shotDir, $"house_{p:00}_{v.Replace("_ms", "")}.png"));
                    Raylib.UnloadImage(img);
                }
        }
        smoothing.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();

        static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
        var floor = Median(times["floor_ms"]);
        if (json)
        {
            var parts = variants.Select(v => $"\"{v}\":{Median(times[v]).ToString("0.000", CultureInfo.InvariantCulture)}");
            Console.WriteLine("{" + string.Join(",", parts) + "}");
        }
        else
        {
            Console.WriteLine($"house along {pathLength} points, {times["floor_ms"].Count} frames per variant, 1280 x 720");
            foreach (var v in variants)
            {
                var m = Median(times[v]);
                var tri = triangles[v].OrderBy(x => x).ElementAt(triangles[v].Count / 2);
                Console.WriteLine($"{v,-12} median {m,7:0.00} ms   p95 {times[v].OrderBy(x => x).ElementAt(times[v].Count * 95 / 100),7:0.00} ms   {m / floor,5:0.00} x floor   triangles {tri}");
            }
        }
        return 0;
    }
}

// The house drawn along a fixed camera path, through our renderer at each quality level and as the raster
// floor: the same visible triangles (what our renderer drew at quality 2, all passes) sent through raylib's
// plainest shader with no lighting, no shadow map and no edge smoothing. Blocks of frames alternate between
// the variants so each sees the same machine state; the figures are medians of whole frames (begin to
// present).
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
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
        (new(6.0f, 1.5f, 9.8f), 180, 3),     // in his doorway
        (new(6.0f, 1.5f, 7.7f), 270, 0),     // the hallway, looking west
        (new(7.0f, 1.5f, 7.7f), 180, 4),     // facing the kitchen door
        (new(7.0f, 1.5f, 5.0f), 200, 8),     // the kitchen: Mom at the stove
        (new(7.0f, 1.5f, 7.4f), 270, 0),     // back in the hallway
        (new(0.0f, 1.5f, 7.7f), 180, 4),     // facing the living-room door
        (new(0.0f, 1.5f, 4.5f), 160, 6),     // the living room: sofa, TV and Dad
        (new(-0.5f, 1.5f, 7.8f), 0, 2),      // the hallway, facing the washroom
        (new(-0.5f, 1.5f, 11.0f), 300, 10),  // the washroom
        (new(-6.5f, 1.5f, 8.0f), 0, 4),      // facing the parents' bedroom
        (new(-6.8f, 1.5f, 11.5f), 120, 8),   // the parents' bedroom
        (new(0.0f, 1.6f, -5.0f), 0, -2),     // the garden, looking at the house
        (new(4.0f, 1.6f, -6.0f), 200, -2),   // the garden, looking at the street
    };

    public static unsafe int Run(int framesPerVariant, bool json, string? shotDir, bool checkCulling = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "RenderBench house");
        Raylib.SetTargetFPS(0);
        // the quality level belongs to the runtime: it is made before the renderer reads it
        using var host = new StepByStepHost(Game.GameSetup.Options(seed: 1));
        var renderer = new SceneRenderer();
        renderer.Load();
        var smoothing = new EdgeSmoothing();
        smoothing.Load();
        Game.GameSetup.Configure(host.Runtime);
        renderer.ContentDir = host.Runtime.Options.ContentDir; // the surface textures, as the game's window loads them
        host.Runtime.Scenes.Load(2);
        host.Frame();
        // past the start cutscene: the player rig and its camera are in place, the characters at their work
        Game.GamePlayManager.Instance?.SkipCutscene();
        host.Seconds(2);
        renderer.Physics = host.Runtime.FindSystem<PhysicsWorld>();

        var variants = new[] { "house_q0_ms", "house_q1_ms", "house_q2_ms", "floor_ms" };
        var times = variants.ToDictionary(v => v, _ => new List<double>());
        var triangles = variants.ToDictionary(v => v, _ => new List<int>());
        var cpu = variants.ToDictionary(v => v, _ => new List<double>());
        var redraws = variants.ToDictionary(v => v, _ => 0);
        var pathLength = Path.Length;
        const int block = 20;
        var frame = 0;

        void Frame(string variant, bool measure, bool step = true)
        {
            var q = variant == "floor_ms" ? 2 : variant[7] - '0';
            Graphics.QualityLevel = q;
            renderer.Floor = variant == "floor_ms";
            if (step) host.Frame();
            var cam = Camera.Main!;
            Place(cam.Owner, frame++ % (pathLength * 40) / 40f);
            var c0 = ProcessCpu.Milliseconds();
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
            if (measure && renderer.ShadowsRedrawn) redraws[variant]++;
            if (measure) { times[variant].Add(ms); triangles[variant].Add(renderer.Triangles); cpu[variant].Add(ProcessCpu.Milliseconds() - c0); }
        }

        Vector3 PathEye(float t)
        {
            var i = (int)t % pathLength; var f = t - MathF.Floor(t);
            var p = Vector3.Lerp(Path[i].pos, Path[(i + 1) % pathLength].pos, f);
            return new Vector3(MathF.Round(p.X, 2), MathF.Round(p.Y, 2), MathF.Round(p.Z, 2));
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
        if (!json) Console.WriteLine($"baked {renderer.Baker.TrianglesIn} triangles of still geometry into {renderer.Baker.TrianglesOut}");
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
        if (checkCulling)
        {
            // every other frame of the whole path drawn with and without rooms and portals: the pictures must match
            var compared = 0;
            var differing = new List<(int frame, int pixels)>();
            byte[]? culled = null;
            for (var f = 0; f < pathLength * 40; f += 2)
            {
                foreach (var cullOn in new[] { true, false })
                {
                    // the game stands still between the two pictures: the characters are where they were
                    renderer.RoomCulling = cullOn;
                    frame = f; Frame("house_q0_ms", false, step: cullOn);
                    frame = f; Frame("house_q0_ms", false, step: false);
                    var img = Raylib.LoadImageFromScreen();
                    var n = img.Width * img.Height * 4;
                    var px = new ReadOnlySpan<byte>(img.Data, n);
                    if (cullOn) { culled ??= new byte[n]; px.CopyTo(culled); }
                    else
                    {
                        var differ = 0;
                        for (var i = 0; i < n; i += 4)
                            if (Math.Abs(px[i] - culled![i]) + Math.Abs(px[i + 1] - culled[i + 1]) + Math.Abs(px[i + 2] - culled[i + 2]) > 24) differ++;
                        if (differ > 0) differing.Add((f, differ));
                        compared++;
                    }
                    Raylib.UnloadImage(img);
                }
            }
            renderer.RoomCulling = true;
            Console.WriteLine($"rooms and portals: {compared} frames along the path compared with everything drawn; {differing.Count} differ"
                + string.Concat(differing.OrderByDescending(d => d.pixels).Take(8).Select(d => $"\n  frame {d.frame} (path point {d.frame / 40f:0.00}, eye at {PathEye(d.frame / 40f)}): {d.pixels} pixels")));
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
                var mc = cpu[v].OrderBy(x => x).ElementAt(cpu[v].Count / 10); // the low end: least disturbed by other work on the machine
                Console.WriteLine($"{v,-12} median {m,7:0.00} ms   p95 {times[v].OrderBy(x => x).ElementAt(times[v].Count * 95 / 100),7:0.00} ms   {m / floor,5:0.00} x floor   cpu p10 {mc,7:0.0} ms ({mc / cpu["floor_ms"].OrderBy(x => x).ElementAt(cpu["floor_ms"].Count / 10),5:0.00} x)   triangles {tri}   shadow redraws {redraws[v]}");
            }
        }
        return 0;
    }
}

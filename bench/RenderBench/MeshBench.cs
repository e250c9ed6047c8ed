// 2,000 lit meshes drawn by our renderer (scene objects, mesh renderers, culling, materials) against
// raylib drawing the same meshes directly with the same shader and precomputed matrices, in alternating
// blocks of frames in one window so both see the same machine state. Also allocation per steady frame.
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Color;
using Mesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;
using System.Numerics;

namespace RenderBench;

/// <summary>
/// Times whole frames, simulation step included, because host.Frame runs inside the timed span on
/// both sides. Run builds one scene and, beside it, arrays holding the matrix and colour of each
/// mesh, so the direct path can draw it without touching scene objects. Each round then runs three
/// blocks: our renderer, plain DrawMesh calls, and our renderer again with the sun's shadows on.
/// Samples go into lists which are sorted only after the window has closed. The scene, camera, GPU
/// meshes and material are shared by the blocks, so a change to one must be undone before the next
/// block.
/// </summary>
internal static class MeshBench
{
    public static int Run(int meshes, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must precede InitWindow to have effect. No vsync hint is requested and no target frame
        // rate is set, so raylib adds no wait of its own to the timings.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "RenderBench");
        var renderer = new SceneRenderer();
        // GPU resources need the GL context that InitWindow creates, which is also why Dispose
        // comes before CloseWindow at the end.
        renderer.Load();
        using var host = new StepByStepHost();
        var rt = host.Runtime;
        var matrices = new Matrix4x4[meshes];
        var colors = new Raylib_cs.Color[meshes];
        Light? sunLight = null;
        var meshKinds = new[] { Mesh.Box(0.5f, 0.5f, 0.5f), Mesh.Sphere(0.3f, 12), Mesh.Cylinder(0.25f, 0.6f, 12) };
        host.Run(s =>
        {
            var cam = s.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Position = new Vector3(0, 12, -28);
            cam.EulerAngles = new Vector3(25, 0, 0);
            cam.AddComponent<Camera>();
            var sun = s.CreateObject("Sun");
            sun.EulerAngles = new Vector3(50, 30, 0);
            sunLight = sun.AddComponent<Light>();
            sunLight.Shadows = false; // the side-by-side compares the same work; shadows are timed on their own below
            s.CreateObject("Ambient").AddComponent<Light>().Kind = LightKind.Ambient;
            // The fixed seed gives the same angles and colours on each run, as long as the order
            // of the rng calls below stays the same.
            var rng = new Random(7);
            for (var i = 0; i < meshes; i++)
            {
                var o = s.CreateObject("M" + i);
                // Fills rows of 50, four rows to a layer, then moves back a layer. For i = 260 the
                // column is 10, the row 5 % 4 = 1 and the layer 1, giving x = -16.5, y = 1.1 and z
                // = 1.6 + 0.3 = 1.9.
                o.Position = new Vector3((i % 50 - 25) * 1.1f, (i / 50 % 4) * 1.1f, (i / 200) * 1.6f + (i / 50 % 4) * 0.3f);
                o.EulerAngles = new Vector3(0, rng.Next(360), 0);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = meshKinds[i % 3];
                var c = new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
                r.Material = Material.Of(c);
                // Taken after position and angles are set, and only once: an object that moved
                // later would still be drawn at its old place by the direct path.
                matrices[i] = Engine.Raylib.GlConvert.ToGlModel(o.World);
                colors[i] = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
            }
        });
        host.Frame();
        var camera = Camera.Main!;
        // Keeps the order of meshKinds, so i % 3 picks the same shape here as it did for the scene
        // object.
        var gpu = meshKinds.Select(renderer.Gpu).ToArray();
        var material = renderer.Material;

        void FrameThroughOurRenderer()
        {
            host.Frame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            // Begin comes first because it returns the raylib camera that BeginMode3D needs.
            var rc = renderer.Begin(camera, 1280, 720, 0);
            Raylib.BeginMode3D(rc);
            renderer.Draw(camera, 1280, 720, 0);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        var ours = new List<double>(); var direct = new List<double>(); var shadowed = new List<double>(); var alloc = new List<long>();
        const int block = 30;
        // Two warm-up rounds are added to the requested frames, and a measured round gives 30 + 30
        // compared frames. With frames = 300 the rounds are 0 to 6, five of them measured, so 150
        // + 150; with 100 it rounds up to 60 + 60. The medians need at least one measured round,
        // so frames must be positive.
        for (var round = 0; round * 2 * block < frames + 2 * block * 2; round++)
        {
            var warm = round < 2; // the first rounds settle the JIT and the driver
            for (var f = 0; f < block; f++)
            {
                // Counts this thread's allocations only. Both readings lie outside the timed span,
                // and the lists grow after the second one, so their growth is not counted.
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                FrameThroughOurRenderer();
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                var a = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (!warm) { ours.Add(ms); alloc.Add(a); }
            }
            for (var f = 0; f < block; f++)
            {
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                host.Frame();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                var rc = renderer.Begin(camera, 1280, 720, 0); // same uniforms and camera; then plain DrawMesh calls
                Raylib.BeginMode3D(rc);
                unsafe
                {
                    for (var i = 0; i < meshes; i++)
                    {
                        // Maps is a raw pointer, hence the unsafe block. DrawMesh reads the colour
                        // when called, so it has to be written before each draw.
                        material.Maps[(int)MaterialMapIndex.Diffuse].Color = colors[i];
                        Raylib.DrawMesh(gpu[i % 3], material, matrices[i]);
                    }
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (!warm) direct.Add(ms);
            }
            // Shadows stay on for this block of 10 frames only; leaving them on would load the
            // next round's comparison with shadow work.
            sunLight!.Shadows = true;
            for (var f = 0; f < block / 3; f++)
            {
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                FrameThroughOurRenderer();
                if (!warm) shadowed.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            sunLight.Shadows = false;
        }
        // Needs the window still open, and shows the last shadowed frame. The image lives in
        // native memory, so it is unloaded by hand.
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, Path.Combine(Path.GetTempPath(), "renderbench.png"));
        Raylib.UnloadImage(img);
        renderer.Dispose();
        Raylib.CloseWindow();

        // Takes the upper middle value when the count is even: of 4 samples, the third smallest.
        static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
        var mo = Median(ours); var md = Median(direct);
        Console.WriteLine($"meshes {meshes}, frames measured {ours.Count} + {direct.Count}, draw calls {renderer.DrawCalls}, culled {renderer.Culled}");
        // Integer arithmetic picks the index: 150 samples give 150 * 95 / 100 = 142, the 143rd
        // smallest.
        Console.WriteLine($"our renderer     median {mo:0.00} ms   p95 {ours.OrderBy(x => x).ElementAt(ours.Count * 95 / 100):0.00} ms");
        Console.WriteLine($"raylib directly  median {md:0.00} ms   p95 {direct.OrderBy(x => x).ElementAt(direct.Count * 95 / 100):0.00} ms");
        Console.WriteLine($"ratio            {mo / md:0.000} (ours / direct)");
        Console.WriteLine($"ours + shadows   median {Median(shadowed):0.00} ms (sun shadow map {Engine.Rendering.Graphics.ShadowMapSize}², casters near the view)");
        Console.WriteLine($"allocation       median {alloc.OrderBy(x => x).ElementAt(alloc.Count / 2)} B/frame, max {alloc.Max()} B/frame");
        return 0;
    }
}

/*
 * Draws one small scene with static batching off and on, reads both pictures back from the screen
 * and checks that they match within a small tolerance. The fixture owns the window, the renderer
 * and the scene, and each call to its frame method steps the scene once, draws it and returns the
 * pixels. The test toggles batching on that one fixture, so its steps depend on each other: the
 * first unbatched picture stays the baseline for later checks. In between it highlights and moves
 * boxes to see which renderers leave their batch and when they return.
 */
using System.Numerics;
using Engine.Raylib;
using Engine.Rendering;
using Raylib_cs;
using Xunit;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Raylib.Tests;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

/// <summary>Merged static meshes must draw the picture the separate meshes draw, and let go of what changes.</summary>
public sealed class StaticBatchTests
{
    /// <summary>
    /// 640 x 360 is 230,400 pixels, so at this size a limit of 0.002 lets about 460 pixels differ,
    /// and a floor of 0.001 asks for more than 230.
    /// </summary>
    private const int W = 640, H = 360;

    private sealed class Fixture : IDisposable
    {
        public readonly StepByStepHost Host = new(new RuntimeOptions { FixedStep = 1f / 60f, Headless = false });
        public readonly SceneRenderer Renderer = new();
        public readonly List<MeshRenderer> Boxes = new();
        public MeshRenderer Highlighted = null!, Outlined = null!;

        public Fixture()
        {
            // Xlib made thread-safe and one X connection kept for the process first, as the game's window host does
            DisplayProbe.Check();
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetConfigFlags(0);
            Raylib_cs.Raylib.InitWindow(W, H, "batch test");
            // Loading comes after the window is opened, because GL resources need its context.
            Renderer.Load();
            Host.Run(s =>
            {
                var cam = s.CreateObject("Camera");
                cam.Tag = "MainCamera";
                cam.Position = new Vector3(0, 4, -9);
                cam.EulerAngles = new Vector3(20, 0, 0);
                cam.AddComponent<Camera>();
                var sun = s.CreateObject("Sun");
                sun.EulerAngles = new Vector3(50, 30, 0);
                sun.AddComponent<Light>().Intensity = 0.8f;
                var amb = s.CreateObject("Ambient").AddComponent<Light>();
                amb.Kind = LightKind.Ambient; amb.Intensity = 0.4f;
                // Each lamp reaches 5 units from its own spot, so boxes across the floor get
                // different mixes of light, which the merged drawing has to reproduce.
                foreach (var (x, z, c) in new[] { (-4f, 0f, Color.Red), (4f, 2f, Color.Green), (0f, 6f, Color.Blue) })
                {
                    var l = s.CreateObject("Lamp").AddComponent<Light>();
                    l.Kind = LightKind.Point; l.Range = 5; l.Color = c; l.Intensity = 1.2f;
                    l.Owner.Position = new Vector3(x, 1.5f, z);
                }
                Box(s, new Vector3(0, -0.05f, 3), new Vector3(16, 0.1f, 12), new Color(0.7f, 0.65f, 0.55f));
                // The fixed seed gives the boxes the same colours on every run.
                var rng = new Random(3);
                for (var i = 0; i < 24; i++)
                {
                    // Six boxes to a row, four rows: box 7 lands at x = 1 * 2.2 - 5.5 = -3.3 and z
                    // = 1 * 2.4. At height 0.4 a 0.8 cube stands exactly on the floor's top face,
                    // which is at 0.
                    var b = Box(s, new Vector3(i % 6 * 2.2f - 5.5f, 0.4f, i / 6 * 2.4f), new Vector3(0.8f), new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()));
                    // Each box has its own turn, so merging must carry rotation as well as
                    // position.
                    b.Owner.EulerAngles = new Vector3(0, i * 17, 0);
                    Boxes.Add(b);
                }
                Highlighted = Boxes[7];
                Outlined = Boxes[15];
                // The compared pictures come from different frames, so a pulsing outline could
                // differ between them without any batching error.
                Outlined.Owner.AddComponent<Outline>().Pulse = false;
                var glass = Box(s, new Vector3(1, 1, 1), new Vector3(2, 2, 0.1f), new Color(0.6f, 0.8f, 1f));
                glass.Material = new Material(new Color(0.6f, 0.8f, 1f, 0.4f)) { Transparent = true };
            });
        }

        private static MeshRenderer Box(Scene s, Vector3 at, Vector3 size, Color color)
        {
            var o = s.CreateObject("Box");
            o.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(size);
            r.Material = Material.Of(color);
            return r;
        }

        /// <summary>Runs a frame and returns its picture (RGBA bytes); the time is fixed so pulsing glows match.</summary>
        public unsafe byte[] Frame()
        {
            Host.Frame();
            var cam = Camera.Main!;
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            var rc = Renderer.Begin(cam, W, H, 0);
            Raylib_cs.Raylib.BeginMode3D(rc);
            Renderer.Draw(cam, W, H, 0);
            Raylib_cs.Raylib.EndMode3D();
            // Read after the 3D mode has ended, which flushes the pending draws, and before
            // EndDrawing swaps the buffers.
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            var px = new byte[img.Width * img.Height * 4];
            // The image lives in native memory, so its bytes are copied out before it is unloaded.
            new ReadOnlySpan<byte>(img.Data, px.Length).CopyTo(px);
            Raylib_cs.Raylib.UnloadImage(img);
            Raylib_cs.Raylib.EndDrawing();
            return px;
        }

        public byte[] Frames(int n) { byte[] last = []; for (var i = 0; i < n; i++) last = Frame(); return last; }

        public void Dispose()
        {
            // The renderer goes first, while the window's GL context still exists.
            Renderer.Dispose();
            Raylib_cs.Raylib.CloseWindow();
            Host.Dispose();
        }
    }

    /// <summary>Share of pixels that differ by more than a rounding step (edges may move by a pixel: merged vertices are transformed on the CPU).</summary>
    private static double Differing(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var n = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            // The largest gap among red, green and blue decides; alpha is ignored. Gaps of 3, 13
            // and 0 give 13, which counts the pixel as different, while 12 would not.
            var d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 12) n++;
        }
        return n / (a.Length / 4.0);
    }

    [WindowFact]
    public void BatchedSceneDrawsTheSamePictureAndLetsGoOfWhatChanges()
    {
        using var f = new Fixture();
        f.Renderer.Batching = false;
        var separate = f.Frames(3);
        var separateCalls = f.Renderer.DrawCalls;

        f.Renderer.Batching = true;
        var merged = f.Frames(StaticBatches.StillFrames + 40);
        // The scene has 25 opaque boxes, floor included, so 20 leaves room for a few drawn singly,
        // such as the outlined one.
        Assert.True(f.Renderer.BatchesDrawn > 0 && f.Renderer.BatchedRenderers >= 20, $"batches {f.Renderer.BatchesDrawn}, merged renderers {f.Renderer.BatchedRenderers}");
        Assert.True(f.Renderer.DrawCalls < separateCalls, $"{f.Renderer.DrawCalls} draw calls batched, {separateCalls} without");
        Assert.True(Differing(separate, merged) < 0.002, $"{Differing(separate, merged):P2} of the pixels differ");

        // the outlined box draws on its own, with its outline; a batched box the player looks at (the
        // highlight appended) leaves the batch's runs while it has it, and the picture still matches
        Assert.False(f.Renderer.IsBatched(f.Outlined));
        Assert.True(f.Renderer.IsBatched(f.Highlighted));
        f.Highlighted.Materials.Add(Material.Highlight);
        var highlighted = f.Frame();
        Assert.False(f.Renderer.IsBatched(f.Highlighted));
        f.Renderer.Batching = false;
        var highlightedSeparate = f.Frame();
        Assert.True(Differing(highlightedSeparate, highlighted) < 0.002, $"{Differing(highlightedSeparate, highlighted):P2} of the pixels differ with the highlight");
        // Without this, the match above would also pass if both ways of drawing lost the
        // highlight.
        Assert.True(Differing(separate, highlighted) > 0.001, "the highlight should show");

        f.Renderer.Batching = true;
        f.Highlighted.Materials.Remove(Material.Highlight);
        f.Frames(StaticBatches.StillFrames + 40);
        // Box 0 is checked here too, so that finding it unbatched after its move below proves that
        // it left.
        Assert.True(f.Renderer.IsBatched(f.Highlighted) && f.Renderer.IsBatched(f.Boxes[0]));
        f.Highlighted.Materials.Add(Material.Highlight);
        f.Frame();
        f.Highlighted.Materials.Remove(Material.Highlight);
        f.Frame();
        Assert.True(f.Renderer.IsBatched(f.Highlighted), "a box that loses its highlight goes back to its batch at once");

        // a box that moves (a door starting to swing) leaves its batch and draws where it now is
        f.Boxes[0].Owner.Position += new Vector3(0, 1.2f, 0);
        var afterMove = f.Frame();
        Assert.False(f.Renderer.IsBatched(f.Boxes[0]));
        f.Renderer.Batching = false;
        var afterMoveSeparate = f.Frame();
        Assert.True(Differing(afterMoveSeparate, afterMove) < 0.002, $"{Differing(afterMoveSeparate, afterMove):P2} of the pixels differ after the move");
        // Both pictures are unbatched and the highlight is off again, so the raised box is what
        // should set them apart.
        Assert.True(Differing(separate, afterMoveSeparate) > 0.001, "the moved box should change the picture");
    }
}

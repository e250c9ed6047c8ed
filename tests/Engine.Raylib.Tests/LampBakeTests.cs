/*
 * Checks, in a real raylib window, that light baked into static geometry follows a lamp being
 * switched. One scene holds a camera, a weak ambient light, a point lamp and a floor; a local
 * function steps the game, draws it and reads the middle pixel's brightness back from the screen.
 * The measurements run in sequence on the same scene and renderer, so each starts from the state
 * the previous one left.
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

/// <summary>A lamp switched off must leave its baked room dark, and switched on light it again.</summary>
public sealed class LampBakeTests
{
    private const int W = 320, H = 180;

    [WindowFact]
    public unsafe void SwitchingALampRebakesTheStillSurfacesItReaches()
    {
        DisplayProbe.Check();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(0);
        Raylib_cs.Raylib.InitWindow(W, H, "lamp bake test");
        using var host = new StepByStepHost(new RuntimeOptions { FixedStep = 1f / 60f, Headless = false });
        var renderer = new SceneRenderer();
        try
        {
            renderer.Load();
            Light lamp = null!;
            MeshRenderer floor = null!;
            // The callback stores the lamp and the floor's renderer in the outer variables, so the
            // test can switch the lamp and ask about the floor later.
            host.Run(s =>
            {
                var cam = s.CreateObject("Camera");
                cam.Tag = "MainCamera";
                cam.Position = new Vector3(0, 3, -4);
                cam.EulerAngles = new Vector3(35, 0, 0);
                cam.AddComponent<Camera>();
                var amb = s.CreateObject("Ambient").AddComponent<Light>();
                amb.Kind = LightKind.Ambient; amb.Intensity = 0.15f;
                lamp = s.CreateObject("Lamp").AddComponent<Light>();
                lamp.Kind = LightKind.Point; lamp.Range = 6; lamp.Intensity = 1.5f;
                lamp.Owner.Position = new Vector3(0, 2, 0);
                var still = s.CreateObject("Still");
                // The mark goes on the parent, and the floor counts as still by being its child.
                still.AddComponent<StaticGeometry>();
                var o = s.CreateObject("Floor");
                o.SetParent(still);
                floor = o.AddComponent<MeshRenderer>();
                floor.Mesh = Mesh.Box(new Vector3(8, 0.1f, 8));
                floor.Material = Material.Of(new Color(0.8f, 0.8f, 0.8f));
            });

            float Brightness(int frames)
            {
                // Overwritten every frame, so only the last frame's brightness is returned.
                float v = 0;
                for (var i = 0; i < frames; i++)
                {
                    host.Frame();
                    Raylib_cs.Raylib.BeginDrawing();
                    Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                    var rc = renderer.Begin(Camera.Main!, W, H, 0);
                    Raylib_cs.Raylib.BeginMode3D(rc);
                    renderer.Draw(Camera.Main!, W, H, 0);
                    Raylib_cs.Raylib.EndMode3D();
                    // Read before EndDrawing, which swaps the buffers: after the swap the frame
                    // just drawn is no longer certain to be there to read.
                    var img = Raylib_cs.Raylib.LoadImageFromScreen();
                    var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
                    // Four bytes a pixel, row by row: in a 320 by 180 image this is (90 * 320 +
                    // 160) * 4 = 115840. From 3 up and 4 back, a 35 degree pitch meets the floor
                    // at about z = 0.2.
                    var at = (img.Height / 2 * img.Width + img.Width / 2) * 4; // the floor under the lamp
                    v = (px[at] + px[at + 1] + px[at + 2]) / 3f;
                    Raylib_cs.Raylib.UnloadImage(img);
                    Raylib_cs.Raylib.EndDrawing();
                }
                return v;
            }

            // More frames than StillFrames, so the floor has time to be baked and merged again
            // after each switch.
            const int settle = StaticBatches.StillFrames + 40;
            var lit = Brightness(settle);
            Assert.True(renderer.IsBatched(floor), "the floor is baked and merged before the switch");
            lamp.Enabled = false;
            // A single frame, measured before the long wait, shows that the lamp's light goes at
            // once and not only after the new bake.
            var firstFrameOff = Brightness(1);
            var dark = Brightness(settle);
            Assert.True(renderer.IsBatched(floor), "the floor is baked again and merged");
            Assert.True(firstFrameOff < lit * 0.6f, $"the frame the lamp goes off: {firstFrameOff} against {lit} lit");
            Assert.True(dark < lit * 0.6f, $"baked again without the lamp: {dark} against {lit} lit");
            lamp.Enabled = true;
            var again = Brightness(settle);
            // Brightness runs from 0 to 255, so the relit floor may differ by less than 6 steps.
            Assert.True(MathF.Abs(again - lit) < 6f, $"switched on again: {again} against {lit}");
        }
        finally
        {
            // The renderer goes before the window, because closing the window also destroys the GL
            // context its resources live in.
            renderer.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}

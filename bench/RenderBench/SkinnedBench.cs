// 20 animated skinned characters on screen: ours (the animator's states, a skeleton posed per picture into
// reused buffers, skinning on the GPU, one draw each) against raylib's own path for the same .glb files
// (LoadModel and LoadModelAnimations, then UpdateModelAnimation, which skins on the CPU, and DrawModel per
// character), in alternating blocks of frames in one window. Both shade with the same fragment stage and
// light, so the figures compare the skinning and the drawing, not two different pixel costs. Also the
// allocation and collections of ours in steady frames, and the processor time each path costs. On a software
// rasteriser the wall clock also measures how its worker threads overlap the frame; LP_NUM_THREADS=0 on the
// command line measures the work alone.
using Engine;
using Engine.Animation;
using Engine.Raylib;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Model = Raylib_cs.Model;
using System.Numerics;

namespace RenderBench;

internal static class SkinnedBench
{
    private static readonly string[] Models = ["boy", "mom", "dad", "man", "woman", "fighter", "kid"];
    private static readonly (string State, string Clip)[] States = [("Walk", "Walk"), ("Run", "Run"), ("Idle", "Idle"), ("slap", "Slap")];

    // raylib's path skins on the CPU, so its vertex stage only places the already posed vertices
    private static readonly string PosedVertex = "#version 330\n" + SkinnedShader.Tint + """
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec3 shirtColor;
uniform vec3 trouserColor;
uniform vec3 hairColor;
uniform vec3 skinColor;
out vec3 fragPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec3 fragTint;
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragTexCoord = vertexTexCoord;
    fragTint = TINT(vertexColor);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    public static unsafe int Run(int characters, int frames, string contentDir, string? shot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "RenderBench skinned");
        using var host = new StepByStepHost(new RuntimeOptions { ContentDir = contentDir });
        var renderer = new SceneRenderer();
        renderer.Load();
        Game.GameAnimations.Register();
        var placement = new (Vector3 Position, float Yaw, int Model, int State)[characters];
        host.Run(s =>
        {
            var cam = s.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Position = new Vector3(0, 2.2f, -9.5f);
            cam.EulerAngles = new Vector3(8, 0, 0);
            cam.AddComponent<Camera>();
            var sun = s.CreateObject("Sun");
            sun.EulerAngles = new Vector3(50, 30, 0);
            var light = sun.AddComponent<Light>();
            light.Shadows = false;
            s.CreateObject("Ambient").AddComponent<Light>().Kind = LightKind.Ambient;
            for (var i = 0; i < characters; i++)
            {
                var at = new Vector3((i % 5 - 2) * 1.4f, 0, (i / 5) * 1.6f - 2f);
                placement[i] = (at, 180 + (i * 37) % 60 - 30, i % Models.Length, i % States.Length);
                var o = s.CreateObject("C" + i);
                o.Position = at;
                o.EulerAngles = new Vector3(0, placement[i].Yaw, 0);
                // each at its model's own height, as raylib draws it
                var height = CharacterAsset.Find(contentDir, Models[placement[i].Model])!.Height;
                o.AddComponent(new HumanoidFigure { Model = Models[placement[i].Model], Height = height, DefaultState = States[placement[i].State].State });
            }
        });
        host.Frame();
        for (var i = 0; i < characters; i++)
        {
            var c = host.Runtime.Find("C" + i)!.GetComponent<AnimationController>()!;
            c.Play(States[placement[i].State].State);
        }
        var camera = Camera.Main!;
        var figures = Enumerable.Range(0, characters).Select(i => host.Runtime.Find("C" + i)!.GetComponent<SkinnedFigure>()!).ToArray();

        // raylib's own path: one model and its clips per file, posed and drawn per character
        var shader = Raylib.LoadShaderFromMemory(PosedVertex, SkinnedShader.Fragment(0));
        var tintLocs = new[] { "shirtColor", "trouserColor", "hairColor", "skinColor" }.Select(n => Raylib.GetShaderLocation(shader, n)).ToArray();
        var rlModels = new Model[Models.Length];
        var rlAnims = new ModelAnimation*[Models.Length];
        var rlAnimCount = new int[Models.Length];
        for (var m = 0; m < Models.Length; m++)
        {
            var path = Path.Combine(contentDir, "models", "people", Models[m] + ".glb");
            rlModels[m] = Raylib.LoadModel(path);
            // the same pixels as ours: our shader, and the model's image made into a texture the way ours is
            // (decoded, uploaded, mipmapped, trilinear) in place of the one raylib's loader made
            var asset = CharacterAsset.Find(contentDir, Models[m])!;
            var image = Raylib.LoadImageFromMemory(".png", asset.Texture.ToArray());
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            for (var k = 0; k < rlModels[m].MaterialCount; k++)
            {
                rlModels[m].Materials[k].Shader = shader;
                ref var tex = ref rlModels[m].Materials[k].Maps[(int)MaterialMapIndex.Albedo].Texture;
                if (tex.Id == 0 || tex.Id == Rlgl.GetTextureIdDefault()) continue;
                Raylib.UnloadTexture(tex);
                tex = texture;
            }
            var n = 0;
            rlAnims[m] = Raylib.LoadModelAnimations(path, ref n);
            rlAnimCount[m] = n;
        }
        int AnimIndex(int m, string clip)
        {
            for (var a = 0; a < rlAnimCount[m]; a++)
                if (new string(rlAnims[m][a].Name) == clip) return a;
            return 0;
        }
        var animOf = new int[characters];
        for (var i = 0; i < characters; i++) animOf[i] = AnimIndex(placement[i].Model, States[placement[i].State].Clip);

        var clock = 0f;
        void Ours()
        {
            host.Frame();
            clock += 1f / 60f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            var rc = renderer.Begin(camera, 1280, 720, clock);
            Raylib.BeginMode3D(rc);
            renderer.Draw(camera, 1280, 720, clock);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        var frame = 0;
        void Direct()
        {
            host.Frame();
            frame++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            var rc = renderer.Begin(camera, 1280, 720, clock);
            Raylib.BeginMode3D(rc);
            renderer.UploadSkinnedLighting(shader, 1f, 1f);
            for (var i = 0; i < characters; i++)
            {
                var f = figures[i];
                var tints = new[] { f.Shirt, f.Trousers, f.Hair, f.Skin };
                for (var k = 0; k < 4; k++) { var c = new Vector3(tints[k].R, tints[k].G, tints[k].B); Raylib.SetShaderValue(shader, tintLocs[k], &c, ShaderUniformDataType.Vec3); }
                var m = placement[i].Model;
                var anim = rlAnims[m][animOf[i]];
                Raylib.UpdateModelAnimation(rlModels[m], anim, frame % Math.Max(1, anim.FrameCount));
                var p = GlConvert.ToGl(placement[i].Position);
                // glTF faces +z and ours mirrors its x and z into GL: half a turn more shows the same side
                Raylib.DrawModelEx(rlModels[m], p, Vector3.UnitY, 180 - placement[i].Yaw, Vector3.One, Raylib_cs.Color.White);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        var ours = new List<double>(); var direct = new List<double>(); var oursCpu = new List<double>(); var directCpu = new List<double>(); var alloc = new List<long>(); var gcs = 0;
        const int block = 30;
        void OursBlock(bool warm)
        {
            var gc0 = GC.CollectionCount(0);
            for (var f = 0; f < block; f++)
            {
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                var c0 = ProcessCpu.Milliseconds();
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Ours();
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                var cpu = ProcessCpu.Milliseconds() - c0;
                var a = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (!warm) { ours.Add(ms); oursCpu.Add(cpu); alloc.Add(a); }
            }
            if (!warm) gcs += GC.CollectionCount(0) - gc0;
        }
        void DirectBlock(bool warm)
        {
            for (var f = 0; f < block; f++)
            {
                var c0 = ProcessCpu.Milliseconds();
                var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Direct();
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (!warm) { direct.Add(ms); directCpu.Add(ProcessCpu.Milliseconds() - c0); }
            }
        }
        // each path goes first in every other round, so neither always inherits the other's last frame
        for (var round = 0; round * 2 * block < frames + 2 * block * 2; round++)
        {
            var warm = round < 2;
            if (round % 2 == 0) { OursBlock(warm); DirectBlock(warm); }
            else { DirectBlock(warm); OursBlock(warm); }
        }
        void Shot(string path)
        {
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
        }
        // the two paths' last pictures, to see that they draw the same people at the same size
        Direct();
        if (shot is not null) Shot(Path.ChangeExtension(shot, null) + "-raylib.png");
        Ours();
        var drawn = renderer.SkinnedDrawn;
        if (shot is not null) Shot(shot);
        Raylib.UnloadShader(shader);
        for (var m = 0; m < Models.Length; m++) { Raylib.UnloadModelAnimations(rlAnims[m], rlAnimCount[m]); Raylib.UnloadModel(rlModels[m]); }
        renderer.Dispose();
        Raylib.CloseWindow();

        static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
        static double P95(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count * 95 / 100);
        var mo = Median(ours); var md = Median(direct);
        Console.WriteLine($"skinned characters {characters} ({drawn} drawn by ours), frames measured {ours.Count} + {direct.Count}");
        Console.WriteLine($"ours (GPU skinning)          median {mo:0.00} ms   p95 {P95(ours):0.00} ms");
        Console.WriteLine($"raylib UpdateModelAnimation  median {md:0.00} ms   p95 {P95(direct):0.00} ms");
        Console.WriteLine($"ratio                        {mo / md:0.000} (ours / raylib)");
        // the processor time of every thread (the software rasteriser's workers too): the work itself, steadier than
        // the wall clock on a busy machine
        var co = Median(oursCpu); var cd = Median(directCpu);
        Console.WriteLine($"processor time               ours {co:0.00} ms, raylib {cd:0.00} ms a frame, ratio {co / cd:0.000}");
        Console.WriteLine($"allocation                   median {alloc.OrderBy(x => x).ElementAt(alloc.Count / 2)} B/frame, max {alloc.Max()} B/frame, gen-0 collections {gcs}");
        return 0;
    }
}

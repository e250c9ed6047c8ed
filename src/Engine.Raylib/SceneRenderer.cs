// Window host (raylib): draws the active scene's meshes through the lit shader. Meshes are uploaded once
// and cached by identity; still objects are merged into static batches (StaticBatches); batches and the
// remaining renderers are culled against the view and the draw distance, and each draw gets only the point
// lights that reach its bounds (a software rasteriser pays for every light in every pixel); opaque surfaces
// draw first, then transparent and additive passes (appended materials), then outlines.
using Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlCamera = Raylib_cs.Camera3D;
using EMesh = Engine.Rendering.Mesh;
using EMaterial = Engine.Rendering.Material;

namespace Engine.RaylibHost;

internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Dictionary<int, RlMesh> _gpu = new();
    private Shader _shader;
    private RlMaterial _material;
    private int _locViewPos, _locAmbient, _locSunDir, _locSunColor, _locPointCount, _locPointPos, _locPointColor,
        _locEmission, _locUnlit, _locSpecular, _locFogColor, _locFogRange, _locInflate;
    private readonly Vector4[] _pointPos = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly List<(MeshRenderer r, EMaterial m)> _late = new();
    private Shader _depthShader;
    private RlMaterial _depthMaterial;
    private uint _shadowFbo, _shadowDepth;
    private int _shadowSize;
    private int _locLightVP, _locShadowMap, _locShadowsOn, _locShadowPcf, _locShadowTexel, _locShadowOffset;
    private bool _shadowsThisFrame;
    private const int ShadowSlot = 10;
    private float _lastEmission = float.NaN, _lastUnlit = float.NaN, _lastSpecular = float.NaN, _lastInflate = float.NaN, _lastVertexColor = float.NaN;
    private int _locVertexColorOn, _locMvp, _locModel, _locNormal, _locColor, _locDepthMvp;
    private readonly StaticBatches _batches = new();
    private readonly HashSet<MeshRenderer> _outlined = new();

    // the frame's active point lights (world space), from which each draw picks the ones that reach it
    private const int MaxFrameLights = 64;
    private readonly Vector3[] _lightPos = new Vector3[MaxFrameLights];
    private readonly float[] _lightRange = new float[MaxFrameLights];
    private readonly Vector3[] _lightColor = new Vector3[MaxFrameLights];
    private readonly float[] _lightScore = new float[MaxFrameLights];
    private readonly int[] _picked = new int[LitShader.MaxPointLights];
    private int _lightCount;
    private ulong _uploadedLights = ulong.MaxValue;
    private int _uploadedLightCount = -1;
    private Matrix4x4 _viewProjection;
    private int _dumpFrame;
    private long _abFrame;
    internal static int AbIndex;

    public int DrawCalls { get; private set; }
    public int Culled { get; private set; }
    /// <summary>Triangles sent in the last frame (all passes, shadow map included).</summary>
    public int Triangles { get; private set; }
    /// <summary>Static batches drawn in the last frame, and renderers merged into batches.</summary>
    public int BatchesDrawn { get; private set; }
    public int BatchedRenderers => _batches.MemberCount;
    /// <summary>Point lights summed per drawn pixel on average would be ideal; this is the mean per lit draw call.</summary>
    public float LightsPerDraw { get; private set; }
    private int _litDraws, _litLightSum;
    /// <summary>Static batching (on by default; off draws every renderer on its own, for comparisons).</summary>
    public bool Batching { get => _batches.Enabled; set => _batches.Enabled = value; }
    internal static string Exp = Environment.GetEnvironmentVariable("HE_EXP") ?? "";
    internal static readonly string[]? Ab = Environment.GetEnvironmentVariable("HE_AB")?.Split('|');

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the lit shader did not compile (see the raylib log above)");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locPointCount = Raylib.GetShaderLocation(_shader, "pointCount");
        _locPointPos = Raylib.GetShaderLocation(_shader, "pointPosRange");
        _locPointColor = Raylib.GetShaderLocation(_shader, "pointColor");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locSpecular = Raylib.GetShaderLocation(_shader, "specular");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locInflate = Raylib.GetShaderLocation(_shader, "inflate");
        _locVertexColorOn = Raylib.GetShaderLocation(_shader, "vertexColorOn");
        _locMvp = _shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _locModel = _shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _locNormal = _shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _locColor = _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locLightVP = Raylib.GetShaderLocation(_shader, "lightVP");
        _locShadowMap = Raylib.GetShaderLocation(_shader, "shadowMap");
        _locShadowsOn = Raylib.GetShaderLocation(_shader, "shadowsOn");
        _locShadowPcf = Raylib.GetShaderLocation(_shader, "shadowPcf");
        _locShadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
        _locShadowOffset = Raylib.GetShaderLocation(_shader, "shadowNormalOffset");
        _depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        if (!Raylib.IsShaderValid(_depthShader)) throw new InvalidOperationException("the shadow depth shader did not compile (see the raylib log above)");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _locDepthMvp = Raylib.GetShaderLocation(_depthShader, "mvp");
    }

    /// <summary>Makes (or drops) the shadow map for the quality level's size; false when there is none.</summary>
    private bool EnsureShadowMap(int size)
    {
        if (size == _shadowSize) return _shadowFbo != 0;
        FreeShadowMap();
        _shadowSize = size;
        if (size == 0) return false;
        _shadowFbo = Rlgl.LoadFramebuffer();
        if (_shadowFbo == 0) return false;
        Rlgl.EnableFramebuffer(_shadowFbo);
        _shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var ok = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Log.Warning("the shadow map framebuffer is incomplete on this driver: drawing without shadows");
            FreeShadowMap();
            _shadowSize = size; // do not retry every frame
            return false;
        }
        return true;
    }

    private void FreeShadowMap()
    {
        if (_shadowDepth != 0) Rlgl.UnloadTexture(_shadowDepth);
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        _shadowDepth = 0; _shadowFbo = 0; _shadowSize = 0;
    }

    /// <summary>Renders the sun's depth map around the near part of the camera's view.</summary>
    private void RenderShadows(Camera cam, Light? sun)
    {
        _shadowsThisFrame = false;
        var size = Graphics.ShadowMapSize;
        if (sun is null || !sun.Shadows || Exp.Contains("noshadow") || !EnsureShadowMap(size))
        {
            var off = 0;
            Raylib.SetShaderValue(_shader, _locShadowsOn, &off, ShaderUniformDataType.Int);
            return;
        }
        var extent = Graphics.QualityLevel >= 2 ? 28f : 20f;
        var sunFwd = sun.Owner.Forward;
        var focus = cam.Owner.Position + cam.Owner.Forward * (extent * 0.35f);
        // snap to shadow-map texels so shadow edges do not shimmer as the camera moves
        var texel = extent / size;
        focus = new Vector3(MathF.Round(focus.X / texel) * texel, MathF.Round(focus.Y / texel) * texel, MathF.Round(focus.Z / texel) * texel);
        var up = MathF.Abs(sunFwd.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightCam = new RlCamera
        {
            Position = Convert.ToGl(focus - sunFwd * 50f), Target = Convert.ToGl(focus), Up = Convert.ToGl(up),
            FovY = extent, Projection = CameraProjection.Orthographic,
        };
        var tex = new Texture2D { Id = _shadowDepth, Width = size, Height = size, Mipmaps = 1 };
        var rt = new RenderTexture2D { Id = _shadowFbo, Texture = tex, Depth = tex };
        Rlgl.SetClipPlanes(1, 100);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(lightCam);
        var lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var reach = extent * 0.75f;
        var batches = _batches.List;
        if (batches.Count > 0)
        {
            Rlgl.EnableShader(_depthShader.Id);
            Rlgl.SetUniformMatrix(_locDepthMvp, lightVP);
            for (var b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (!batch.CastShadows || batch.OnCount == 0) continue;
                var c = (batch.Min + batch.Max) * 0.5f; var rad = (batch.Max - batch.Min).Length() * 0.5f;
                var d = c - focus;
                d -= sunFwd * Vector3.Dot(d, sunFwd);
                if (d.Length() - rad > reach) continue;
                DrawRuns(batch);
            }
            Rlgl.DisableShader();
        }
        var list = RenderSet.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || !r.CastShadows || r.Mesh is null || r.Materials.Count == 0 || _batches.Covers(r)) continue;
            var m0 = r.Materials[0];
            if (m0 is null || m0.Transparent || m0.Additive || m0.Unlit) continue;
            var (c, rad) = r.WorldBounds;
            var d = c - focus;
            d -= sunFwd * Vector3.Dot(d, sunFwd); // distance across the sun's beam
            if (d.Length() - rad > reach) continue;
            Raylib.DrawMesh(Gpu(r.Mesh), _depthMaterial, Convert.ToGlModel(r.Owner.World));
            DrawCalls++; Triangles += r.Mesh.TriangleCount;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Raylib.SetShaderValueMatrix(_shader, _locLightVP, lightVP);
        var on = 1; var pcf = Graphics.QualityLevel >= 2 ? 1 : 0; var t = 1f / size;
        Raylib.SetShaderValue(_shader, _locShadowsOn, &on, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locShadowPcf, &pcf, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locShadowTexel, &t, ShaderUniformDataType.Float);
        var offset = texel * 1.5f;
        Raylib.SetShaderValue(_shader, _locShadowOffset, &offset, ShaderUniformDataType.Float);
        _shadowsThisFrame = true;
    }

    /// <summary>The shader's handle, for drawing meshes directly with it (the benchmark's baseline).</summary>
    public Shader Shader => _shader;
    public RlMaterial Material => _material;

    public RlMesh Gpu(EMesh m)
    {
        if (_gpu.TryGetValue(m.Id, out var g)) return g;
        g = new RlMesh { VertexCount = m.VertexCount, TriangleCount = m.TriangleCount };
        if (m.VertexCount > ushort.MaxValue) throw new InvalidOperationException($"mesh {m.Name} has more than {ushort.MaxValue} vertices");
        g.Vertices = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        g.Normals = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        g.Indices = (ushort*)Raylib.MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < m.VertexCount; i++)
        {
            g.Vertices[i * 3] = m.Positions[i].X; g.Vertices[i * 3 + 1] = m.Positions[i].Y; g.Vertices[i * 3 + 2] = m.Positions[i].Z;
            g.Normals[i * 3] = m.Normals[i].X; g.Normals[i * 3 + 1] = m.Normals[i].Y; g.Normals[i * 3 + 2] = m.Normals[i].Z;
        }
        for (var i = 0; i < m.Indices.Length; i++) g.Indices[i] = (ushort)m.Indices[i];
        Raylib.UploadMesh(ref g, false);
        _gpu[m.Id] = g;
        return g;
    }

    private void SetFloat(int loc, float v, ref float last)
    {
        if (v == last) return;
        last = v;
        Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

    /// <summary>Sets the per-frame uniforms (camera, lights, fog) and raylib's 3D mode for <paramref name="cam"/>.</summary>
    public RlCamera Begin(Camera cam, int width, int height, float time)
    {
        if (Ab is not null) { Exp = Ab[(int)(_abFrame++ / 20 % Ab.Length)]; AbIndex = (int)((_abFrame - 1) / 20 % Ab.Length); Batching = !Exp.Contains("nobatch"); }
        DrawCalls = 0; Triangles = 0; BatchesDrawn = 0; _litDraws = 0; _litLightSum = 0;
        _outlined.Clear();
        var outlines = RenderSet.Outlines;
        for (var i = 0; i < outlines.Count; i++)
        {
            if (!outlines[i].IsActiveAndEnabled) continue;
            var rs = outlines[i].Renderers;
            for (var k = 0; k < rs.Count; k++) _outlined.Add(rs[k]);
        }
        _batches.Update(_outlined);
        Light? shadowSun = null;
        var lights = RenderSet.Lights; // by index: a foreach over the interface would allocate an enumerator each frame
        for (var i = 0; i < lights.Count; i++) if (lights[i].IsActiveAndEnabled && lights[i].Kind == LightKind.Directional) { shadowSun = lights[i]; break; }
        RenderShadows(cam, shadowSun);
        var far = MathF.Max(cam.Near * 2, cam.Far * Graphics.DrawDistanceFactor);
        Rlgl.SetClipPlanes(cam.Near, far);
        var pos = cam.Owner.Position;
        var rl = new RlCamera
        {
            Position = Convert.ToGl(pos),
            Target = Convert.ToGl(pos + cam.Owner.Forward),
            Up = Convert.ToGl(cam.Owner.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Vec3(_locViewPos, rl.Position);
        var amb = RenderSet.Ambient;
        Vec3(_locAmbient, new Vector3(amb.R, amb.G, amb.B));
        Light? sun = null;
        _lightCount = 0;
        for (var li = 0; li < RenderSet.Lights.Count; li++)
        {
            var l = RenderSet.Lights[li];
            if (!l.IsActiveAndEnabled) continue;
            if (l.Kind == LightKind.Directional) { sun ??= l; continue; }
            if (l.Kind != LightKind.Point || _lightCount >= MaxFrameLights || l.Range <= 0 || l.Intensity <= 0 || Exp.Contains("nopoint")) continue;
            _lightPos[_lightCount] = l.Owner.Position;
            _lightRange[_lightCount] = MathF.Max(0.01f, l.Range);
            _lightColor[_lightCount] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _lightCount++;
        }
        _uploadedLights = ulong.MaxValue; _uploadedLightCount = -1;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)) : Convert.ToGl(sun.Owner.Forward);
        var sunCol = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        Vec3(_locSunDir, sunDir);
        Vec3(_locSunColor, sunCol);
        Vec3(_locFogColor, new Vector3(cam.Background.R, cam.Background.G, cam.Background.B));
        var fog = new Vector2(far * 0.6f, far);
        Raylib.SetShaderValue(_shader, _locFogRange, &fog, ShaderUniformDataType.Vec2);
        _lastEmission = _lastUnlit = _lastSpecular = _lastInflate = _lastVertexColor = float.NaN;
        return rl;
    }

    /// <summary>Draws every active renderer seen by <paramref name="cam"/>. Call between BeginMode3D and EndMode3D.</summary>
    public void Draw(Camera cam, int width, int height, float time)
    {
        Culled = 0;
        if (_shadowsThisFrame)
        {
            var slot = ShadowSlot;
            Rlgl.EnableShader(_shader.Id);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowDepth);
            Rlgl.SetUniform(_locShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }
        var far = MathF.Max(cam.Near * 2, cam.Far * Graphics.DrawDistanceFactor);
        var view = cam.ViewMatrix;
        var tanY = MathF.Tan(cam.FieldOfView * MathEx.Deg2Rad * 0.5f);
        var tanX = tanY * width / MathF.Max(1f, height);
        var cosY = 1f / MathF.Sqrt(1 + tanY * tanY); var cosX = 1f / MathF.Sqrt(1 + tanX * tanX);
        _late.Clear();
        SetFloat(_locInflate, 0, ref _lastInflate);
        bool Outside(Vector3 c, float rad)
        {
            var v = Vector3.Transform(c, view);
            // sphere against the view frustum's side planes and the draw distance
            return v.Z + rad < cam.Near || v.Z - rad > far || MathF.Abs(v.X) * cosX - v.Z * tanX * cosX > rad || MathF.Abs(v.Y) * cosY - v.Z * tanY * cosY > rad;
        }

        var batches = _batches.List;
        if (batches.Count > 0)
        {
            _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            SetFloat(_locVertexColorOn, 1, ref _lastVertexColor);
            for (var b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (batch.OnCount == 0) continue;
                if (Outside((batch.Min + batch.Max) * 0.5f, (batch.Max - batch.Min).Length() * 0.5f)) { Culled += batch.OnCount; continue; }
                SetFloat(_locEmission, batch.Emission, ref _lastEmission);
                SetFloat(_locUnlit, batch.Unlit ? 1 : 0, ref _lastUnlit);
                SetFloat(_locSpecular, batch.Specular, ref _lastSpecular);
                if (!batch.Unlit) PickLights(batch.Min, batch.Max);
                Rlgl.EnableShader(_shader.Id);
                Rlgl.SetUniformMatrix(_locMvp, _viewProjection);
                Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Identity);
                Rlgl.SetUniformMatrix(_locNormal, Matrix4x4.Identity);
                var white = Vector4.One;
                Rlgl.SetUniform(_locColor, &white, (int)ShaderUniformDataType.Vec4, 1);
                DrawRuns(batch);
                BatchesDrawn++;
            }
            Rlgl.DisableShader();
            SetFloat(_locVertexColorOn, 0, ref _lastVertexColor);
        }

        var list = RenderSet.Renderers;
        if (Exp.Contains("dump") && ++_dumpFrame == 400)
            foreach (var r in list) Console.Error.WriteLine($"R {r.Owner.Path} covered={_batches.Covers(r)} mats={r.Materials.Count} v={r.Owner.PlacementVersion} tri={r.Mesh?.TriangleCount}");
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || r.Mesh is null || r.Materials.Count == 0 || _batches.Covers(r)) continue;
            var (c, rad) = r.WorldBounds;
            if (Outside(c, rad)) { Culled++; continue; }
            var mesh = Gpu(r.Mesh);
            var model = Convert.ToGlModel(r.Owner.World);
            var lightsPicked = false;
            for (var k = 0; k < r.Materials.Count; k++)
            {
                var m = r.Materials[k];
                if (m is null) continue;
                if (m.Transparent || m.Additive || k > 0) { _late.Add((r, m)); continue; }
                if (!m.Unlit && !lightsPicked) { PickLights(c - new Vector3(rad), c + new Vector3(rad)); lightsPicked = true; }
                DrawOne(mesh, m, model);
            }
        }

        if (_late.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var (r, m) in _late)
            {
                Raylib.BeginBlendMode(m.Additive ? BlendMode.Additive : BlendMode.Alpha);
                var color = m.Color;
                if (!m.Unlit && !m.Additive) { var (c, rad) = r.WorldBounds; PickLights(c - new Vector3(rad), c + new Vector3(rad)); }
                if (m.Additive && ReferenceEquals(m, EMaterial.Highlight) || m.Name == "Highlight")
                    color = color with { A = color.A * (0.75f + 0.25f * MathF.Sin(time * 5f)) }; // a gentle pulse draws the eye
                DrawOne(Gpu(r.Mesh!), m, Convert.ToGlModel(r.Owner.World), color);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }

        DrawOutlines(time);
        LightsPerDraw = _litDraws == 0 ? 0 : _litLightSum / (float)_litDraws;
    }

    /// <summary>Draws the batch's members that are on, as runs of consecutive index ranges (shader and uniforms already set).</summary>
    private void DrawRuns(StaticBatches.Batch batch)
    {
        Rlgl.EnableVertexArray(batch.Gpu.VaoId);
        var runStart = -1; var runCount = 0;
        var members = batch.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.On)
            {
                if (runStart < 0) runStart = m.IndexStart;
                runCount += m.IndexCount;
                continue;
            }
            if (runStart >= 0) { Rlgl.DrawVertexArrayElements(runStart, runCount, null); DrawCalls++; Triangles += runCount / 3; }
            runStart = -1; runCount = 0;
        }
        if (runStart >= 0) { Rlgl.DrawVertexArrayElements(runStart, runCount, null); DrawCalls++; Triangles += runCount / 3; }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Uploads the point lights whose range reaches the box (world space), the strongest first when more than
    /// the shader takes. A light adds nothing beyond its range, so leaving the others out changes no pixel.
    /// </summary>
    private void PickLights(Vector3 min, Vector3 max)
    {
        var n = 0; ulong mask = 0;
        for (var i = 0; i < _lightCount; i++)
        {
            var p = _lightPos[i];
            var d2 = Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));
            var range = _lightRange[i];
            if (d2 >= range * range) continue;
            var near = 1f - MathF.Sqrt(d2) / range;
            _lightScore[i] = near * near * (_lightColor[i].X + _lightColor[i].Y + _lightColor[i].Z);
            mask |= 1UL << i;
            n++;
        }
        if (n > LitShader.MaxPointLights)
        {
            // keep the strongest at the box: drop the weakest until they fit
            for (var drop = n - LitShader.MaxPointLights; drop > 0; drop--)
            {
                var worst = -1;
                for (var i = 0; i < _lightCount; i++)
                    if ((mask & (1UL << i)) != 0 && (worst < 0 || _lightScore[i] < _lightScore[worst])) worst = i;
                mask &= ~(1UL << worst);
            }
            n = LitShader.MaxPointLights;
        }
        _litDraws++; _litLightSum += n;
        if (mask == _uploadedLights && n == _uploadedLightCount) return;
        _uploadedLights = mask; _uploadedLightCount = n;
        var k = 0;
        for (var i = 0; i < _lightCount && k < n; i++)
        {
            if ((mask & (1UL << i)) == 0) continue;
            _pointPos[k] = new Vector4(Convert.ToGl(_lightPos[i]), _lightRange[i]);
            _pointColor[k] = _lightColor[i];
            k++;
        }
        Raylib.SetShaderValue(_shader, _locPointCount, &n, ShaderUniformDataType.Int);
        if (n == 0) return;
        fixed (Vector4* pp = _pointPos) Raylib.SetShaderValueV(_shader, _locPointPos, pp, ShaderUniformDataType.Vec4, n);
        fixed (Vector3* pcol = _pointColor) Raylib.SetShaderValueV(_shader, _locPointColor, pcol, ShaderUniformDataType.Vec3, n);
    }

    private void DrawOne(RlMesh mesh, EMaterial m, Matrix4x4 model, Color? colorOverride = null)
    {
        var col = colorOverride ?? m.Color;
        if (m.Additive) col = new Color(col.R * col.A * m.Emission, col.G * col.A * m.Emission, col.B * col.A * m.Emission, 1f);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = col.ToRl();
        SetFloat(_locEmission, m.Additive ? 0 : m.Emission, ref _lastEmission);
        SetFloat(_locUnlit, m.Unlit || m.Additive ? 1 : 0, ref _lastUnlit);
        SetFloat(_locSpecular, m.Specular, ref _lastSpecular);
        Raylib.DrawMesh(mesh, _material, model);
        DrawCalls++; Triangles += mesh.TriangleCount;
    }

    private void DrawOutlines(float time)
    {
        var outlines = RenderSet.Outlines;
        if (outlines.Count == 0) return;
        // inverted hull: the back faces of a slightly inflated copy show as a rim around the object
        Rlgl.SetCullFace(0); // cull front faces
        SetFloat(_locUnlit, 1, ref _lastUnlit);
        SetFloat(_locEmission, 0.3f, ref _lastEmission);
        for (var i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            if (!o.IsActiveAndEnabled) continue;
            var glow = o.Pulse ? 0.8f + 0.2f * MathF.Sin(time * 4f) : 1f;
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = (o.Color with { R = o.Color.R * glow, G = o.Color.G * glow, B = o.Color.B * glow }).ToRl();
            var rs = o.Renderers;
            for (var k = 0; k < rs.Count; k++)
            {
                var r = rs[k];
                if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
                var s = r.Owner.LossyScale;
                var scale = MathF.Max(1e-3f, (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f);
                SetFloat(_locInflate, o.Width / scale, ref _lastInflate);
                Raylib.DrawMesh(Gpu(r.Mesh), _material, Convert.ToGlModel(r.Owner.World));
                DrawCalls++; Triangles += r.Mesh.TriangleCount;
            }
        }
        Rlgl.SetCullFace(1); // back again
        SetFloat(_locInflate, 0, ref _lastInflate);
    }

    /// <summary>Frees the GPU copies of meshes no active renderer uses, and the batches (after a scene change).</summary>
    public int ReleaseUnused()
    {
        _batches.Clear();
        var used = new HashSet<int>();
        var list = RenderSet.Renderers;
        for (var i = 0; i < list.Count; i++) if (list[i].Mesh is { } m) used.Add(m.Id);
        var drop = _gpu.Keys.Where(k => !used.Contains(k)).ToList();
        foreach (var k in drop) { Raylib.UnloadMesh(_gpu[k]); _gpu.Remove(k); }
        return drop.Count;
    }

    public int UploadedMeshes => _gpu.Count;

    public void Dispose()
    {
        foreach (var g in _gpu.Values) Raylib.UnloadMesh(g);
        _gpu.Clear();
        _batches.Dispose();
        FreeShadowMap();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        if (_depthShader.Id != 0) Raylib.UnloadShader(_depthShader);
    }
}

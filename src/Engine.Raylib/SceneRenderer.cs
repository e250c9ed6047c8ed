// Window host (raylib): draws the active scene's meshes through the lit shader. Meshes are uploaded once
// and cached by identity; renderers are culled by a bounding sphere against the view and the draw distance;
// opaque surfaces draw first, then transparent and additive passes (appended materials), then outlines.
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
    private float _lastEmission = float.NaN, _lastUnlit = float.NaN, _lastSpecular = float.NaN, _lastInflate = float.NaN;

    public int DrawCalls { get; private set; }
    public int Culled { get; private set; }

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
        if (sun is null || !sun.Shadows || !EnsureShadowMap(size))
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
        var list = RenderSet.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || !r.CastShadows || r.Mesh is null || r.Materials.Count == 0) continue;
            var m0 = r.Materials[0];
            if (m0 is null || m0.Transparent || m0.Additive || m0.Unlit) continue;
            var (c, rad) = r.WorldBounds;
            var d = c - focus;
            d -= sunFwd * Vector3.Dot(d, sunFwd); // distance across the sun's beam
            if (d.Length() - rad > reach) continue;
            Raylib.DrawMesh(Gpu(r.Mesh), _depthMaterial, Convert.ToGlModel(r.Owner.World));
            DrawCalls++;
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
        DrawCalls = 0;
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
        Light? sun = null; var pc = 0;
        for (var li = 0; li < RenderSet.Lights.Count; li++)
        {
            var l = RenderSet.Lights[li];
            if (!l.IsActiveAndEnabled) continue;
            if (l.Kind == LightKind.Directional) { sun ??= l; continue; }
            if (l.Kind != LightKind.Point || pc >= LitShader.MaxPointLights) continue;
            var p = Convert.ToGl(l.Owner.Position);
            _pointPos[pc] = new Vector4(p, MathF.Max(0.01f, l.Range));
            _pointColor[pc] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            pc++;
        }
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)) : Convert.ToGl(sun.Owner.Forward);
        var sunCol = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        Vec3(_locSunDir, sunDir);
        Vec3(_locSunColor, sunCol);
        Raylib.SetShaderValue(_shader, _locPointCount, &pc, ShaderUniformDataType.Int);
        fixed (Vector4* pp = _pointPos) Raylib.SetShaderValueV(_shader, _locPointPos, pp, ShaderUniformDataType.Vec4, LitShader.MaxPointLights);
        fixed (Vector3* pcol = _pointColor) Raylib.SetShaderValueV(_shader, _locPointColor, pcol, ShaderUniformDataType.Vec3, LitShader.MaxPointLights);
        Vec3(_locFogColor, new Vector3(cam.Background.R, cam.Background.G, cam.Background.B));
        var fog = new Vector2(far * 0.6f, far);
        Raylib.SetShaderValue(_shader, _locFogRange, &fog, ShaderUniformDataType.Vec2);
        _lastEmission = _lastUnlit = _lastSpecular = _lastInflate = float.NaN;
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

        var list = RenderSet.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || r.Mesh is null || r.Materials.Count == 0) continue;
            var (c, rad) = r.WorldBounds;
            var v = Vector3.Transform(c, view);
            // sphere against the view frustum's side planes and the draw distance
            if (v.Z + rad < cam.Near || v.Z - rad > far || MathF.Abs(v.X) * cosX - v.Z * tanX * cosX > rad || MathF.Abs(v.Y) * cosY - v.Z * tanY * cosY > rad)
            { Culled++; continue; }
            var mesh = Gpu(r.Mesh);
            var model = Convert.ToGlModel(r.Owner.World);
            for (var k = 0; k < r.Materials.Count; k++)
            {
                var m = r.Materials[k];
                if (m is null) continue;
                if (m.Transparent || m.Additive || k > 0) { _late.Add((r, m)); continue; }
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
                if (m.Additive && ReferenceEquals(m, EMaterial.Highlight) || m.Name == "Highlight")
                    color = color with { A = color.A * (0.75f + 0.25f * MathF.Sin(time * 5f)) }; // a gentle pulse draws the eye
                DrawOne(Gpu(r.Mesh!), m, Convert.ToGlModel(r.Owner.World), color);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }

        DrawOutlines(time);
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
        DrawCalls++;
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
                DrawCalls++;
            }
        }
        Rlgl.SetCullFace(1); // back again
        SetFloat(_locInflate, 0, ref _lastInflate);
    }

    /// <summary>Frees the GPU copies of meshes no active renderer uses (after a scene change).</summary>
    public int ReleaseUnused()
    {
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
        FreeShadowMap();
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        if (_depthShader.Id != 0) Raylib.UnloadShader(_depthShader);
    }
}

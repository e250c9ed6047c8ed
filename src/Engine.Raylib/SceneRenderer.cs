// Window host (raylib): draws the active scene's meshes. Meshes are uploaded once and cached by identity;
// still objects are merged into static batches (StaticBatches); batches and the remaining renderers are
// culled against the view and the draw distance; each lit draw gets only the point lights that reach its
// bounds and the shader variant compiled for that many (see LitShader: a software rasteriser pays for
// every light the shader could take, in every pixel). Opaque batches draw nearest first so hidden pixels
// are rejected before shading; then single renderers, transparent and additive passes (appended
// materials), then outlines.
using Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlCamera = Raylib_cs.Camera3D;
using EMesh = Engine.Rendering.Mesh;
using EMaterial = Engine.Rendering.Material;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>One compiled surface shader with its uniform locations and what was last uploaded to it.</summary>
    private sealed class Program
    {
        public Shader Shader;
        public RlMaterial Material;
        public int ViewPos, Ambient, SunDir, SunColor, PointPos, PointColor, Emission, Specular, FogColor, FogRange,
            Inflate, VertexColorOn, LightVP, ShadowMap, ShadowTexel, ShadowOffset, Mvp, Model, Normal, Color, SunVis, UvScale = -1,
            SkyVis = -1, SkyLight = -1, GroundLight = -1;
        public long Frame = -1;
        public float LastEmission, LastSpecular, LastInflate, LastVertexColor, LastSunVis, LastUvScale, LastSkyVis;
        public ulong Lights;
        public int LightCount;

        public void Forget() { LastEmission = LastSpecular = LastInflate = LastVertexColor = LastSunVis = LastUvScale = LastSkyVis = float.NaN; Lights = ulong.MaxValue; LightCount = -1; }
    }

    private const int ShadowModes = 3;
    private readonly Program?[] _lit = new Program?[(LitShader.MaxPointLights + 1) * ShadowModes];
    private Program _unlit = null!;
    private Program? _floor;
    private readonly Program?[] _bakedPrograms = new Program?[ShadowModes];
    private readonly Dictionary<int, RlMesh> _gpu = new();
    private readonly Vector4[] _pointPos = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly List<(MeshRenderer r, EMaterial m)> _late = new();
    private readonly StaticBatches _batches = new();
    private readonly TextureCache _textures = new();
    private readonly RoomVisibility _visibility = new();
    private readonly HashSet<MeshRenderer> _outlined = new();
    private Shader _depthShader;
    private RlMaterial _depthMaterial;
    private int _locDepthMvp;
    private uint _shadowFbo, _shadowDepth;
    private int _shadowSize;
    private const int ShadowSlot = 10;
    private long _frame;

    // what this frame's Begin worked out, uploaded to each program the first time the frame uses it
    private Vector3 _viewPos, _ambient, _sunDir, _sunColor, _fogColor, _skyLight, _groundLight;
    private Vector2 _fogRange;
    private Matrix4x4 _lightVP, _viewProjection;
    private int _shadowMode;
    private float _shadowTexel, _shadowOffset;

    // the frame's active point lights (world space), from which each draw picks the ones that reach it
    private const int MaxFrameLights = 64;
    private readonly Vector3[] _lightPos = new Vector3[MaxFrameLights];
    private readonly float[] _lightRange = new float[MaxFrameLights];
    private readonly Vector3[] _lightColor = new Vector3[MaxFrameLights];
    private readonly float[] _lightScore = new float[MaxFrameLights];
    private int _lightCount;
    private ulong _pickedMask;
    private int _pickedCount;

    private int[] _order = new int[64];
    private float[] _orderKey = new float[64];
    private int _litDraws, _litLightSum;
    private float _drawSunVis = 1f, _drawSkyVis;

    public int DrawCalls { get; private set; }
    /// <summary>Rooms seen in the last frame, the outdoors included (0 in a scene without rooms).</summary>
    public int RoomsSeen => _visibility.RoomsSeen;
    public int Culled { get; private set; }
    /// <summary>Triangles sent in the last frame (all passes, shadow map included).</summary>
    public int Triangles { get; private set; }
    /// <summary>Static batches drawn in the last frame, and renderers merged into batches.</summary>
    public int BatchesDrawn { get; private set; }
    public int BatchedRenderers => _batches.MemberCount;
    /// <summary>Point lights per lit draw call in the last frame, on average.</summary>
    public float LightsPerDraw { get; private set; }
    /// <summary>Static batching (on by default; off draws every renderer on its own, for comparisons).</summary>
    public bool Batching { get => _batches.Enabled; set => _batches.Enabled = value; }
    /// <summary>
    /// Benchmark floor: every draw goes through raylib's default shader with no lighting, no shadow map and
    /// no fog, so the same triangles cost what the rasteriser alone asks for them.
    /// </summary>
    internal bool Floor { get; set; }
    /// <summary>Rooms and portals: what stands behind walls and shut doors is skipped (on by default; off draws every room, for comparisons).</summary>
    internal bool RoomCulling
    {
        get => _roomCulling;
        set { _roomCulling = value; if (!value) _visibility.Update(Array.Empty<Room>(), Array.Empty<Portal>(), default, Quaternion.Identity, 60, 1, 0.1f); }
    }
    private bool _roomCulling = true;
    /// <summary>True when a static batch draws <paramref name="r"/> this frame.</summary>
    internal bool IsBatched(MeshRenderer r) => _batches.Covers(r);

    public void Load()
    {
        // the variants a frame at the current quality needs are compiled now, the rest when first used
        var mode = ShadowModeFor(Graphics.ShadowLevel);
        for (var n = 0; n <= LitShader.MaxPointLights; n++) Lit(n, mode);
        Baked(mode);
        _unlit = Make(LitShader.UnlitFragment, "unlit");
        _depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        if (!Raylib.IsShaderValid(_depthShader)) throw new InvalidOperationException("the shadow depth shader did not compile (see the raylib log above)");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _locDepthMvp = Raylib.GetShaderLocation(_depthShader, "mvp");
    }

    private static int ShadowModeFor(int quality) => quality switch { 0 => LitShader.NoShadows, 1 => LitShader.HardShadows, _ => LitShader.SoftShadows };

    private Program Baked(int shadowMode) =>
        _bakedPrograms[shadowMode] ??= Make(LitShader.BakedFragment(shadowMode), $"baked (shadow mode {shadowMode})");

    /// <summary>The world whose still colliders shadow baked light; the host sets it for the scene it draws.</summary>
    public PhysicsWorld? Physics { get => _batches.Physics; set => _batches.Physics = value; }
    /// <summary>Renderers waiting for their light to be baked.</summary>
    public int BakesPending => _batches.BakesPending;
    internal LightBaker Baker => _batches.Baker;

    private Program Lit(int pointLights, int shadowMode)
    {
        ref var p = ref _lit[pointLights * ShadowModes + shadowMode];
        return p ??= Make(LitShader.Fragment(pointLights, shadowMode), $"lit ({pointLights} point lights, shadow mode {shadowMode})");
    }

    private static Program Make(string fragment, string what)
    {
        var s = Raylib.LoadShaderFromMemory(LitShader.Vertex, fragment);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException($"the {what} shader did not compile (see the raylib log above)");
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
        s.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(s, "colDiffuse");
        var p = new Program
        {
            Shader = s,
            ViewPos = Raylib.GetShaderLocation(s, "viewPos"), Ambient = Raylib.GetShaderLocation(s, "ambient"),
            SunDir = Raylib.GetShaderLocation(s, "sunDir"), SunColor = Raylib.GetShaderLocation(s, "sunColor"),
            PointPos = Raylib.GetShaderLocation(s, "pointPosRange"), PointColor = Raylib.GetShaderLocation(s, "pointColor"),
            Emission = Raylib.GetShaderLocation(s, "emission"), Specular = Raylib.GetShaderLocation(s, "specular"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"), FogRange = Raylib.GetShaderLocation(s, "fogRange"),
            Inflate = Raylib.GetShaderLocation(s, "inflate"), VertexColorOn = Raylib.GetShaderLocation(s, "vertexColorOn"),
            LightVP = Raylib.GetShaderLocation(s, "lightVP"), ShadowMap = Raylib.GetShaderLocation(s, "shadowMap"),
            ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel"), ShadowOffset = Raylib.GetShaderLocation(s, "shadowNormalOffset"),
            Mvp = s.Locs[(int)ShaderLocationIndex.MatrixMvp], Model = s.Locs[(int)ShaderLocationIndex.MatrixModel],
            Normal = s.Locs[(int)ShaderLocationIndex.MatrixNormal], Color = s.Locs[(int)ShaderLocationIndex.ColorDiffuse],
            SunVis = Raylib.GetShaderLocation(s, "sunVisibility"), UvScale = Raylib.GetShaderLocation(s, "uvScale"),
            SkyVis = Raylib.GetShaderLocation(s, "skyVisibility"), SkyLight = Raylib.GetShaderLocation(s, "skyLight"),
            GroundLight = Raylib.GetShaderLocation(s, "groundLight"),
        };
        p.Material = Raylib.LoadMaterialDefault();
        p.Material.Shader = s;
        var slot = ShadowSlot;
        if (p.ShadowMap >= 0) Raylib.SetShaderValue(s, p.ShadowMap, &slot, ShaderUniformDataType.Int);
        p.Forget();
        return p;
    }

    private static Program MakeFloor()
    {
        var m = Raylib.LoadMaterialDefault();
        var s = m.Shader;
        var p = new Program
        {
            Shader = s, Material = m,
            ViewPos = -1, Ambient = -1, SunDir = -1, SunColor = -1, PointPos = -1, PointColor = -1, Emission = -1, Specular = -1,
            FogColor = -1, FogRange = -1, Inflate = -1, VertexColorOn = -1, LightVP = -1, ShadowMap = -1, ShadowTexel = -1, ShadowOffset = -1,
            Mvp = s.Locs[(int)ShaderLocationIndex.MatrixMvp], Model = -1, Normal = -1, Color = s.Locs[(int)ShaderLocationIndex.ColorDiffuse], SunVis = -1,
        };
        p.Forget();
        return p;
    }

    /// <summary>Makes <paramref name="p"/> current, with this frame's camera, sun, fog and shadow uniforms.</summary>
    private Program Use(Program p)
    {
        if (Floor) p = _floor ??= MakeFloor();
        Rlgl.EnableShader(p.Shader.Id);
        if (p.Frame == _frame) return p;
        p.Frame = _frame;
        p.Forget();
        var s = p.Shader;
        fixed (Vector3* v = &_viewPos) Raylib.SetShaderValue(s, p.ViewPos, v, ShaderUniformDataType.Vec3);
        fixed (Vector3* v = &_ambient) Raylib.SetShaderValue(s, p.Ambient, v, ShaderUniformDataType.Vec3);
        fixed (Vector3* v = &_sunDir) Raylib.SetShaderValue(s, p.SunDir, v, ShaderUniformDataType.Vec3);
        fixed (Vector3* v = &_sunColor) Raylib.SetShaderValue(s, p.SunColor, v, ShaderUniformDataType.Vec3);
        if (p.SkyLight >= 0)
        {
            fixed (Vector3* v = &_skyLight) Raylib.SetShaderValue(s, p.SkyLight, v, ShaderUniformDataType.Vec3);
            fixed (Vector3* v = &_groundLight) Raylib.SetShaderValue(s, p.GroundLight, v, ShaderUniformDataType.Vec3);
        }
        fixed (Vector3* v = &_fogColor) Raylib.SetShaderValue(s, p.FogColor, v, ShaderUniformDataType.Vec3);
        fixed (Vector2* v = &_fogRange) Raylib.SetShaderValue(s, p.FogRange, v, ShaderUniformDataType.Vec2);
        if (p.LightVP >= 0)
        {
            Raylib.SetShaderValueMatrix(s, p.LightVP, _lightVP);
            fixed (float* f = &_shadowTexel) Raylib.SetShaderValue(s, p.ShadowTexel, f, ShaderUniformDataType.Float);
            fixed (float* f = &_shadowOffset) Raylib.SetShaderValue(s, p.ShadowOffset, f, ShaderUniformDataType.Float);
        }
        Rlgl.EnableShader(p.Shader.Id);
        return p;
    }

    private static void SetFloat(Program p, int loc, float v, ref float last)
    {
        if (v == last || loc < 0) return;
        last = v;
        Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Float);
    }

    /// <summary>The lit variant for the lights <see cref="PickLights"/> chose, current and with those lights uploaded.</summary>
    private Program UseLit(float sunVisibility, bool shadowReaches)
    {
        // where still geometry keeps the sun off, or no caster's shadow reaches, no shadow lookup can change a pixel: the variant without it
        var p = Use(Lit(_pickedCount, sunVisibility > 0 && shadowReaches ? _shadowMode : LitShader.NoShadows));
        _litDraws++; _litLightSum += _pickedCount;
        if (p.Lights == _pickedMask && p.LightCount == _pickedCount) return p;
        p.Lights = _pickedMask; p.LightCount = _pickedCount;
        if (_pickedCount == 0) return p;
        var k = 0;
        for (var i = 0; i < _lightCount && k < _pickedCount; i++)
        {
            if ((_pickedMask & (1UL << i)) == 0) continue;
            _pointPos[k] = new Vector4(GlConvert.ToGl(_lightPos[i]), 1f / _lightRange[i]);
            _pointColor[k] = _lightColor[i];
            k++;
        }
        fixed (Vector4* pp = _pointPos) Raylib.SetShaderValueV(p.Shader, p.PointPos, pp, ShaderUniformDataType.Vec4, _pickedCount);
        fixed (Vector3* pc = _pointColor) Raylib.SetShaderValueV(p.Shader, p.PointColor, pc, ShaderUniformDataType.Vec3, _pickedCount);
        Rlgl.EnableShader(p.Shader.Id);
        return p;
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
        _shadowSignature = long.MinValue;
    }

    /// <summary>Renders the sun's depth map around the near part of the camera's view.</summary>
    private void RenderShadows(Camera cam, Light? sun)
    {
        _shadowMode = LitShader.NoShadows;
        ShadowsRedrawn = false;
        var size = Graphics.ShadowMapSize;
        if (Floor) return;
        if (sun is null || !sun.Shadows || !EnsureShadowMap(size)) return;
        var extent = Graphics.ShadowLevel >= 2 ? 28f : 20f;
        var sunFwd = sun.Owner.Forward;
        var focus = cam.ViewPosition + cam.ViewForward * (extent * 0.35f);
        // snap to a coarse grid made of whole shadow-map texels: shadow edges do not shimmer as the camera moves,
        // and the map is drawn again only when the focus steps to the next point or a caster moves
        var texel = extent / size;
        var snap = texel * MathF.Round(FocusStep / texel);
        focus = new Vector3(MathF.Round(focus.X / snap) * snap, MathF.Round(focus.Y / snap) * snap, MathF.Round(focus.Z / snap) * snap);
        var reach = extent * 0.75f;
        var signature = ShadowSignature(focus, sunFwd, size, reach, out var casters);
        // nothing that moves stands in the sun: the map would be empty, so no surface looks it up
        if (casters == 0) { _shadowSignature = signature; return; }
        if (signature == _shadowSignature)
        {
            _shadowMode = ShadowModeFor(Graphics.ShadowLevel);
            return;
        }
        _shadowSignature = signature;
        ShadowsRedrawn = true;
        var up = MathF.Abs(sunFwd.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightCam = new RlCamera
        {
            Position = GlConvert.ToGl(focus - sunFwd * 50f), Target = GlConvert.ToGl(focus), Up = GlConvert.ToGl(up),
            FovY = extent, Projection = CameraProjection.Orthographic,
        };
        var tex = new Texture2D { Id = _shadowDepth, Width = size, Height = size, Mipmaps = 1 };
        var rt = new RenderTexture2D { Id = _shadowFbo, Texture = tex, Depth = tex };
        Rlgl.SetClipPlanes(1, 100);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(lightCam);
        var lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var batches = _batches.List;
        if (batches.Count > 0)
        {
            Rlgl.EnableShader(_depthShader.Id);
            Rlgl.SetUniformMatrix(_locDepthMvp, lightVP);
            for (var b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (!CastsIntoMap(batch) || !ShadowSeen(batch.Min, batch.Max, sunFwd, out _, out _)) continue; // baked light has its shade already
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
            // the sun probe last: a moving renderer's is worked out again whenever it moves
            if (d.Length() - rad > reach) continue;
            WorldBox(r, out var bmin, out var bmax);
            if (!ShadowSeen(bmin, bmax, sunFwd, out _, out _) || _batches.SunVisibility(r) <= 0f) continue;
            Raylib.DrawMesh(Gpu(r.Mesh), _depthMaterial, GlConvert.ToGlModel(r.Owner.World));
            DrawCalls++; Triangles += r.Mesh.TriangleCount;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        _lightVP = lightVP;
        _shadowTexel = 1f / size;
        _shadowOffset = texel * 1.5f;
        _shadowMode = ShadowModeFor(Graphics.ShadowLevel);
    }

    /// <summary>The world-space box round a renderer's mesh (tighter than its bounding sphere for long thin parts: a kerb, a wall).</summary>
    private static void WorldBox(MeshRenderer r, out Vector3 min, out Vector3 max)
    {
        var m = r.Owner.World;
        var mesh = r.Mesh!;
        var c = Vector3.Transform(mesh.BoundsCenter, m);
        var e = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = c - ext; max = c + ext;
    }

    /// <summary>Whether a caster or the shadow it throws toward the ground can be seen (rooms and portals), and the space it shades.</summary>
    private bool ShadowSeen(Vector3 min, Vector3 max, Vector3 sunFwd, out Vector3 lo, out Vector3 hi)
    {
        // down along the sun to half a metre below the ground
        var t = MathF.Min(30f, MathF.Max(0f, max.Y + 0.5f) / MathF.Max(0.2f, -sunFwd.Y));
        var d = sunFwd * t;
        lo = Vector3.Min(min, min + d); hi = Vector3.Max(max, max + d);
        // what shows only through the slits of a shut door is a few pixels wide: its shadows are not worth the map
        return _visibility.Sees(lo, hi, throughSlits: false);
    }

    private void KeepShadowSpace(Vector3 lo, Vector3 hi)
    {
        if (_shadowSpaces < _shadowSpaceMin.Length) { _shadowSpaceMin[_shadowSpaces] = lo; _shadowSpaceMax[_shadowSpaces] = hi; }
        _shadowSpaces++;
    }

    // the space the map's casters throw their shadows into: only surfaces that reach into it look the map up
    private readonly Vector3[] _shadowSpaceMin = new Vector3[64], _shadowSpaceMax = new Vector3[64];
    private int _shadowSpaces;

    private bool ShadowReaches(Vector3 min, Vector3 max)
    {
        if (_shadowMode == LitShader.NoShadows) return false;
        if (_shadowSpaces > _shadowSpaceMin.Length) return true;
        for (var i = 0; i < _shadowSpaces; i++)
        {
            var lo = _shadowSpaceMin[i]; var hi = _shadowSpaceMax[i];
            if (min.X <= hi.X && max.X >= lo.X && min.Y <= hi.Y && max.Y >= lo.Y && min.Z <= hi.Z && max.Z >= lo.Z) return true;
        }
        return false;
    }

    private const float FocusStep = 2f;
    private long _shadowSignature = long.MinValue;
    /// <summary>Whether the last frame drew the shadow map again (it is kept while nothing that casts into it moves).</summary>
    public bool ShadowsRedrawn { get; private set; }

    /// <summary>
    /// Lit batches that cast into the map. Baked ones have their shade in their colours already, and a caster
    /// the sun does not reach (under the roof) throws its shadow only where still geometry shades already.
    /// </summary>
    private static bool CastsIntoMap(StaticBatches.Batch batch) =>
        batch.CastShadows && !batch.Unlit && !batch.Baked && batch.OnCount > 0 && batch.SunVisibility > 0f;

    /// <summary>Sums up what the shadow map shows: its placement and the casters in reach with their placements.</summary>
    private long ShadowSignature(Vector3 focus, Vector3 sunFwd, int size, float reach, out int casters)
    {
        var h = new HashCode();
        h.Add(focus); h.Add(sunFwd); h.Add(size);
        casters = 0;
        _shadowSpaces = 0;
        var batches = _batches.List;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (!CastsIntoMap(batch) || !ShadowSeen(batch.Min, batch.Max, sunFwd, out var blo, out var bhi)) continue;
            KeepShadowSpace(blo, bhi);
            h.Add(b); h.Add(batch.OnCount); h.Add(batch.Vertices);
            casters++;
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
            d -= sunFwd * Vector3.Dot(d, sunFwd);
            if (d.Length() - rad > reach) continue;
            WorldBox(r, out var bmin, out var bmax);
            if (!ShadowSeen(bmin, bmax, sunFwd, out var lo, out var hi) || _batches.SunVisibility(r) <= 0f) continue;
            KeepShadowSpace(lo, hi);
            h.Add(r.GetHashCode()); h.Add(r.Owner.PlacementVersion); h.Add(r.Mesh.Id);
            casters++;
        }
        return ((long)h.ToHashCode() << 20) ^ list.Count ^ ((long)batches.Count << 8);
    }

    /// <summary>The lit material without point lights as the last <see cref="Begin"/> set it up (the benchmark's baseline draws with it).</summary>
    public RlMaterial Material => Use(Lit(0, _shadowMode)).Material;

    public RlMesh Gpu(EMesh m)
    {
        if (_gpu.TryGetValue(m.Id, out var g)) return g;
        g = new RlMesh { VertexCount = m.VertexCount, TriangleCount = m.TriangleCount };
        if (m.VertexCount > ushort.MaxValue) throw new InvalidOperationException($"mesh {m.Name} has more than {ushort.MaxValue} vertices");
        g.Vertices = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        g.Normals = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        g.TexCoords = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 2 * sizeof(float)));
        g.Indices = (ushort*)Raylib.MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < m.VertexCount; i++)
        {
            g.TexCoords[i * 2] = m.UVs[i].X; g.TexCoords[i * 2 + 1] = m.UVs[i].Y;
            g.Vertices[i * 3] = m.Positions[i].X; g.Vertices[i * 3 + 1] = m.Positions[i].Y; g.Vertices[i * 3 + 2] = m.Positions[i].Z;
            g.Normals[i * 3] = m.Normals[i].X; g.Normals[i * 3 + 1] = m.Normals[i].Y; g.Normals[i * 3 + 2] = m.Normals[i].Z;
        }
        for (var i = 0; i < m.Indices.Length; i++) g.Indices[i] = (ushort)m.Indices[i];
        Raylib.UploadMesh(ref g, false);
        _gpu[m.Id] = g;
        return g;
    }

    /// <summary>Works out the per-frame uniforms (camera, lights, fog), draws the shadow map, and returns raylib's camera for <paramref name="cam"/>.</summary>
    public RlCamera Begin(Camera cam, int width, int height, float time)
    {
        _frame++;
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

        Light? sun = null;
        _lightCount = 0;
        var lights = RenderSet.Lights; // by index: a foreach over the interface would allocate an enumerator each frame
        for (var li = 0; li < lights.Count; li++)
        {
            var l = lights[li];
            if (!l.IsActiveAndEnabled) continue;
            if (l.Kind == LightKind.Directional) { sun ??= l; continue; }
            if (l.Kind != LightKind.Point || _lightCount >= MaxFrameLights || l.Range <= 0 || l.Intensity <= 0) continue;
            _lightPos[_lightCount] = l.Owner.Position;
            _lightRange[_lightCount] = MathF.Max(0.01f, l.Range);
            _lightColor[_lightCount] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _lightCount++;
        }
        if (RoomCulling) _visibility.Update(RenderSet.Rooms, RenderSet.Portals, cam.ViewPosition, cam.ViewRotation, cam.FieldOfView, width / (float)Math.Max(1, height), cam.Near);
        RenderShadows(cam, sun);

        var far = MathF.Max(cam.Near * 2, cam.Far * Graphics.DrawDistanceFactor);
        Rlgl.SetClipPlanes(cam.Near, far);
        var pos = cam.ViewPosition;
        var rl = new RlCamera
        {
            Position = GlConvert.ToGl(pos),
            Target = GlConvert.ToGl(pos + cam.ViewForward),
            Up = GlConvert.ToGl(cam.ViewUp),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        _viewPos = rl.Position;
        var amb = RenderSet.Ambient;
        _ambient = new Vector3(amb.R, amb.G, amb.B);
        _sunDir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)) : GlConvert.ToGl(sun.Owner.Forward);
        _sunColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        // the sky's light, as the baked surfaces have it (the ground's from straight below: y is up in both spaces)
        (_skyLight, _groundLight) = LightBaker.SkyLight(_ambient, sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)) : sun.Owner.Forward, _sunColor);
        _fogColor = new Vector3(cam.Background.R, cam.Background.G, cam.Background.B);
        _fogRange = new Vector2(far * 0.6f, far);
        return rl;
    }

    /// <summary>Draws every active renderer seen by <paramref name="cam"/>. Call between BeginMode3D and EndMode3D.</summary>
    public void Draw(Camera cam, int width, int height, float time)
    {
        Culled = 0;
        if (_shadowMode != LitShader.NoShadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowDepth);
            Rlgl.ActiveTextureSlot(0);
        }
        var far = MathF.Max(cam.Near * 2, cam.Far * Graphics.DrawDistanceFactor);
        var view = cam.ViewMatrix;
        var tanY = MathF.Tan(cam.FieldOfView * MathEx.Deg2Rad * 0.5f);
        var tanX = tanY * width / MathF.Max(1f, height);
        var cosY = 1f / MathF.Sqrt(1 + tanY * tanY); var cosX = 1f / MathF.Sqrt(1 + tanX * tanX);
        _late.Clear();
        var volume = new ViewVolume(view, cam.Near, far, tanX, cosX, tanY, cosY);

        var batches = _batches.List;
        if (batches.Count > 0)
        {
            _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            // nearest first: what they hide is rejected by the depth test before it is shaded
            var camPos = cam.ViewPosition;
            if (_order.Length < batches.Count) { _order = new int[batches.Count * 2]; _orderKey = new float[batches.Count * 2]; }
            for (var b = 0; b < batches.Count; b++)
            {
                _order[b] = b;
                _orderKey[b] = Vector3.DistanceSquared(camPos, Vector3.Clamp(camPos, batches[b].Min, batches[b].Max));
            }
            Array.Sort(_orderKey, _order, 0, batches.Count);
            for (var ob = 0; ob < batches.Count; ob++)
            {
                var batch = batches[_order[ob]];
                if (batch.OnCount == 0) continue;
                if (volume.Outside((batch.Min + batch.Max) * 0.5f, (batch.Max - batch.Min).Length() * 0.5f) || !_visibility.Sees(batch.Min, batch.Max)) { Culled += batch.OnCount; continue; }
                Program p;
                if (batch.Unlit) p = Use(_unlit);
                else if (batch.Baked) p = Use(Baked(batch.Sunlit && ShadowReaches(batch.Min, batch.Max) ? _shadowMode : LitShader.NoShadows));
                else
                {
                    PickLights(batch.Min, batch.Max); p = UseLit(batch.SunVisibility, ShadowReaches(batch.Min, batch.Max));
                    SetFloat(p, p.SunVis, batch.SunVisibility, ref p.LastSunVis); SetFloat(p, p.SkyVis, batch.SkyVisibility, ref p.LastSkyVis);
                }
                SetFloat(p, p.Emission, batch.Emission, ref p.LastEmission);
                SetFloat(p, p.Specular, batch.Specular, ref p.LastSpecular);
                SetFloat(p, p.VertexColorOn, 1, ref p.LastVertexColor);
                SetFloat(p, p.Inflate, 0, ref p.LastInflate);
                Rlgl.EnableShader(p.Shader.Id);
                Rlgl.SetUniformMatrix(p.Mvp, _viewProjection);
                Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Identity);
                Rlgl.SetUniformMatrix(p.Normal, Matrix4x4.Identity);
                var white = Vector4.One;
                Rlgl.SetUniform(p.Color, &white, (int)ShaderUniformDataType.Vec4, 1);
                BindBatchTexture(p, batch);
                DrawRuns(batch);
                BatchesDrawn++;
            }
            Rlgl.DisableShader();
        }

        var list = RenderSet.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || r.Mesh is null || r.Materials.Count == 0 || _batches.Covers(r)) continue;
            var (c, rad) = r.WorldBounds;
            if (volume.Outside(c, rad)) { Culled++; continue; }
            WorldBox(r, out var bmin, out var bmax);
            if (!_visibility.Sees(bmin, bmax)) { Culled++; continue; }
            RlMesh mesh = default;
            var model = default(Matrix4x4);
            var prepared = false;
            for (var k = 0; k < r.Materials.Count; k++)
            {
                var m = r.Materials[k];
                if (m is null) continue;
                if (m.Transparent || m.Additive || k > 0) { _late.Add((r, m)); continue; }
                if (!prepared) { mesh = Gpu(r.Mesh); model = GlConvert.ToGlModel(r.Owner.World); prepared = true; }
                _drawSunVis = m.Unlit ? 1f : _batches.SunVisibility(r);
                _drawSkyVis = m.Unlit ? 0f : _batches.SkyVisibility(r);
                DrawOne(mesh, m, model, c, rad, m.Color);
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
                var (c, rad) = r.WorldBounds;
                _drawSunVis = m.Unlit || m.Additive ? 1f : _batches.SunVisibility(r);
                _drawSkyVis = m.Unlit || m.Additive ? 0f : _batches.SkyVisibility(r);
                DrawOne(Gpu(r.Mesh!), m, GlConvert.ToGlModel(r.Owner.World), c, rad, color);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }

        DrawSkinned(volume, time, cam.ViewPosition);
        DrawOutlines(time);
        LightsPerDraw = _litDraws == 0 ? 0 : _litLightSum / (float)_litDraws;
    }

    // what the camera sees of the world: a struct passed on, not a delegate over the frame's locals (that one was
    // made anew in every frame)
    private readonly struct ViewVolume(Matrix4x4 view, float near, float far, float tanX, float cosX, float tanY, float cosY)
    {
        /// <summary>Whether a sphere lies wholly outside the view frustum's side planes or the draw distance.</summary>
        public bool Outside(Vector3 c, float rad)
        {
            var v = Vector3.Transform(c, view);
            return v.Z + rad < near || v.Z - rad > far || MathF.Abs(v.X) * cosX - v.Z * tanX * cosX > rad || MathF.Abs(v.Y) * cosY - v.Z * tanY * cosY > rad;
        }
    }

    private void DrawOne(RlMesh mesh, EMaterial m, Matrix4x4 model, Vector3 center, float radius, Color col)
    {
        if (m.Additive) col = new Color(col.R * col.A * m.Emission, col.G * col.A * m.Emission, col.B * col.A * m.Emission, 1f);
        Program p;
        if (m.Unlit || m.Additive) p = Use(_unlit);
        else { PickLights(center - new Vector3(radius), center + new Vector3(radius)); p = UseLit(_drawSunVis, ShadowReaches(center - new Vector3(radius), center + new Vector3(radius))); SetFloat(p, p.SunVis, _drawSunVis, ref p.LastSunVis); SetFloat(p, p.SkyVis, _drawSkyVis, ref p.LastSkyVis); }
        SetFloat(p, p.Emission, m.Additive ? 0 : m.Emission, ref p.LastEmission);
        SetFloat(p, p.Specular, m.Specular, ref p.LastSpecular);
        SetFloat(p, p.VertexColorOn, 0, ref p.LastVertexColor);
        SetFloat(p, p.Inflate, 0, ref p.LastInflate);
        SetSurfaceTexture(p, m.Additive ? null : m);
        p.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = col.ToRl();
        Raylib.DrawMesh(mesh, p.Material, model);
        DrawCalls++; Triangles += mesh.TriangleCount;
    }

    /// <summary>The content folder whose textures/ the materials name; the host sets it.</summary>
    public string? ContentDir { get => _textures.ContentDir; set => _textures.ContentDir = value; }
    /// <summary>Starts decoding the content folder's textures off this thread; the first frames then only upload them.</summary>
    public void PrefetchTextures() => _textures.Prefetch();
    /// <summary>Surface textures loaded so far.</summary>
    public int TexturesLoaded => _textures.Count;

    /// <summary>A single draw's texture (white for plain colours) and the scale from its metres to repeats of it.</summary>
    private void SetSurfaceTexture(Program p, EMaterial? m)
    {
        var textured = m?.Texture is not null;
        SetFloat(p, p.UvScale, textured ? 1f / m!.TextureTile : 1f, ref p.LastUvScale);
        p.Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = new Texture2D { Id = _textures.Id(textured ? m!.Texture : null), Width = 1, Height = 1, Mipmaps = 1 };
    }

    /// <summary>A batch's texture on slot 0; its coordinates were scaled to repeats when it was merged.</summary>
    private void BindBatchTexture(Program p, StaticBatches.Batch batch)
    {
        SetFloat(p, p.UvScale, 1f, ref p.LastUvScale);
        Rlgl.EnableShader(p.Shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_textures.Id(batch.Texture));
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
    /// Chooses the point lights whose range reaches the box (world space), the strongest at the box first when
    /// more than the shader takes. A light adds nothing beyond its range, so leaving the others out changes no pixel.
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
        for (; n > LitShader.MaxPointLights; n--)
        {
            // drop the weakest until they fit
            var worst = -1;
            for (var i = 0; i < _lightCount; i++)
                if ((mask & (1UL << i)) != 0 && (worst < 0 || _lightScore[i] < _lightScore[worst])) worst = i;
            mask &= ~(1UL << worst);
        }
        _pickedMask = mask; _pickedCount = n;
    }

    private void DrawOutlines(float time)
    {
        var outlines = RenderSet.Outlines;
        if (outlines.Count == 0) return;
        // inverted hull: the back faces of a slightly inflated copy show as a rim around the object
        Rlgl.SetCullFace(0); // cull front faces
        var p = Use(_unlit);
        SetSurfaceTexture(p, null);
        SetFloat(p, p.Emission, 0.3f, ref p.LastEmission);
        SetFloat(p, p.VertexColorOn, 0, ref p.LastVertexColor);
        for (var i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            if (!o.IsActiveAndEnabled) continue;
            var glow = o.Pulse ? 0.8f + 0.2f * MathF.Sin(time * 4f) : 1f;
            p.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = (o.Color with { R = o.Color.R * glow, G = o.Color.G * glow, B = o.Color.B * glow }).ToRl();
            var rs = o.Renderers;
            for (var k = 0; k < rs.Count; k++)
            {
                var r = rs[k];
                if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
                var s = r.Owner.LossyScale;
                var scale = MathF.Max(1e-3f, (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f);
                SetFloat(p, p.Inflate, o.Width / scale, ref p.LastInflate);
                Raylib.DrawMesh(Gpu(r.Mesh), p.Material, GlConvert.ToGlModel(r.Owner.World));
                DrawCalls++;
            }
        }
        Rlgl.SetCullFace(1); // back again
        SetFloat(p, p.Inflate, 0, ref p.LastInflate);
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
        _textures.Dispose();
        FreeShadowMap();
        foreach (var p in _lit) if (p is not null) Raylib.UnloadShader(p.Shader);
        Array.Clear(_lit);
        foreach (var p in _bakedPrograms) if (p is not null) Raylib.UnloadShader(p.Shader);
        Array.Clear(_bakedPrograms);
        if (_unlit is not null && _unlit.Shader.Id != 0) Raylib.UnloadShader(_unlit.Shader);
        if (_depthShader.Id != 0) Raylib.UnloadShader(_depthShader);
        DisposeSkinned();
    }
}

// Window host (raylib): drawing skinned characters. Each visible figure is posed once per picture (its
// skeleton on the CPU, into buffers it keeps, and the few blends its vertices share), and drawn with one call:
// the GPU places the vertices.
using Engine.Animation;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    private sealed class SkinnedProgram
    {
        public Shader Shader;
        public int Mvp, JointRows, Texture, Shirt, Trousers, Hair, Skin, ViewPos, Ambient, SunDir, SunColor, PointPos, PointColor, SunVis, SkyVis, SkyLight, GroundLight, FogColor, FogRange;
        public long Frame = -1;
    }

    // per number of point lights, for a set of joints a vertex, and for two and for four joints a vertex
    private readonly SkinnedProgram?[] _skinnedPrograms = new SkinnedProgram?[(LitShader.MaxPointLights + 1) * 3];
    private readonly SkinnedModels _skinnedModels = new();
    private readonly Vector4[] _jointRows = new Vector4[SkinnedShader.MaxJoints * 3];
    private readonly Vector4[] _slotRows = new Vector4[SkinSlots.Max * 3];
    private readonly Dictionary<SkinnedFigure, (Vector3 At, float Vis, float Sky)> _figureSun = new();
    private int[] _skinnedOrder = new int[32];
    private float[] _skinnedKey = new float[32];

    /// <summary>Skinned characters drawn in the last frame.</summary>
    public int SkinnedDrawn { get; private set; }

    private SkinnedProgram SkinnedFor(int pointLights, int influences)
    {
        ref var p = ref _skinnedPrograms[pointLights * 3 + (influences <= 1 ? 0 : influences <= 2 ? 1 : 2)];
        if (p is not null) return p;
        var s = Raylib.LoadShaderFromMemory(SkinnedShader.Vertex(influences), SkinnedShader.Fragment(pointLights));
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException($"the skinned shader ({pointLights} point lights) did not compile (see the raylib log above)");
        int L(string name) => Raylib.GetShaderLocation(s, name);
        p = new SkinnedProgram
        {
            Shader = s, Mvp = L("mvp"), JointRows = L("jointRows"), Texture = L("texture0"),
            Shirt = L("shirtColor"), Trousers = L("trouserColor"), Hair = L("hairColor"), Skin = L("skinColor"),
            ViewPos = L("viewPos"), Ambient = L("ambient"), SunDir = L("sunDir"), SunColor = L("sunColor"),
            PointPos = L("pointPosRange"), PointColor = L("pointColor"), SunVis = L("sunVisibility"), FogColor = L("fogColor"), FogRange = L("fogRange"),
            SkyVis = L("skyVisibility"), SkyLight = L("skyLight"), GroundLight = L("groundLight"),
        };
        return p;
    }

    /// <summary>Draws every active skinned figure that the view and the rooms let through (inside Draw's 3D mode).</summary>
    private void DrawSkinned(in ViewVolume volume, float time, Vector3 cameraAt)
    {
        SkinnedDrawn = 0;
        var figures = RenderSet.Skinned;
        if (figures.Count == 0) return;
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // the ones in view, nearest first: a figure behind another then fails the depth test before it is shaded
        if (_skinnedOrder.Length < figures.Count) { _skinnedOrder = new int[figures.Count * 2]; _skinnedKey = new float[figures.Count * 2]; }
        var visible = 0;
        for (var i = 0; i < figures.Count; i++)
        {
            var f = figures[i];
            if (!f.IsActiveAndEnabled || f.Asset is null) continue;
            var (c, rad) = f.WorldBounds;
            if (volume.Outside(c, rad) || !_visibility.Sees(c - new Vector3(rad), c + new Vector3(rad))) { Culled++; continue; }
            // every model in view is uploaded before the first is drawn: a new person's tile then joins the
            // atlas in a single upload
            _skinnedModels.Get(f.Asset);
            _skinnedOrder[visible] = i;
            _skinnedKey[visible] = Vector3.DistanceSquared(cameraAt, c);
            visible++;
        }
        Array.Sort(_skinnedKey, _skinnedOrder, 0, visible);
        for (var o = 0; o < visible; o++)
        {
            var f = figures[_skinnedOrder[o]];
            var asset = f.Asset!;
            var (c, rad) = f.WorldBounds;
            var lo = c - new Vector3(rad); var hi = c + new Vector3(rad);
            f.UpdatePose(time);
            var pose = f.Pose;
            if (pose is null) continue;
            var gpu = _skinnedModels.Get(asset);
            PickLights(lo, hi);
            var p = SkinnedFor(_pickedCount, gpu.Slots is null ? asset.Influences : 1);
            Rlgl.EnableShader(p.Shader.Id);
            if (p.Frame != _frame)
            {
                p.Frame = _frame;
                Vector3 v;
                v = _viewPos; Rlgl.SetUniform(p.ViewPos, &v, (int)ShaderUniformDataType.Vec3, 1);
                v = _ambient; Rlgl.SetUniform(p.Ambient, &v, (int)ShaderUniformDataType.Vec3, 1);
                v = _sunDir; Rlgl.SetUniform(p.SunDir, &v, (int)ShaderUniformDataType.Vec3, 1);
                v = _sunColor; Rlgl.SetUniform(p.SunColor, &v, (int)ShaderUniformDataType.Vec3, 1);
                v = _skyLight; Rlgl.SetUniform(p.SkyLight, &v, (int)ShaderUniformDataType.Vec3, 1);
                v = _groundLight; Rlgl.SetUniform(p.GroundLight, &v, (int)ShaderUniformDataType.Vec3, 1);
                v = _fogColor; Rlgl.SetUniform(p.FogColor, &v, (int)ShaderUniformDataType.Vec3, 1);
                var fr = _fogRange; Rlgl.SetUniform(p.FogRange, &fr, (int)ShaderUniformDataType.Vec2, 1);
                var slot = 0; Rlgl.SetUniform(p.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
            }
            if (_pickedCount > 0)
            {
                var k = 0;
                for (var li = 0; li < _lightCount && k < _pickedCount; li++)
                {
                    if ((_pickedMask & (1UL << li)) == 0) continue;
                    _pointPos[k] = new Vector4(GlConvert.ToGl(_lightPos[li]), 1f / _lightRange[li]);
                    _pointColor[k] = _lightColor[li];
                    k++;
                }
                fixed (Vector4* pp = _pointPos) Rlgl.SetUniform(p.PointPos, pp, (int)ShaderUniformDataType.Vec4, _pickedCount);
                fixed (Vector3* pc = _pointColor) Rlgl.SetUniform(p.PointColor, pc, (int)ShaderUniformDataType.Vec3, _pickedCount);
            }
            var (sunVis, skyVis) = FigureVisibility(f, c, rad);
            Rlgl.SetUniform(p.SunVis, &sunVis, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(p.SkyVis, &skyVis, (int)ShaderUniformDataType.Float, 1);
            SetColor(p.Shirt, f.Shirt); SetColor(p.Trousers, f.Trousers); SetColor(p.Hair, f.Hair); SetColor(p.Skin, f.Skin);
            // the figure's placement goes into each joint on the CPU (17 products a figure instead of a
            // model and a normal matrix for each of its vertices); GL takes column vectors, so each joint's
            // matrix is turned and only its top three rows go up
            var model = GlConvert.ToGlModel(f.World);
            Rlgl.SetUniformMatrix(p.Mvp, viewProjection);
            var n = Math.Min(pose.Skin.Length, SkinnedShader.MaxJoints);
            for (var j = 0; j < n; j++)
            {
                var m = Matrix4x4.Multiply(model, Matrix4x4.Transpose(pose.Skin[j]));
                _jointRows[j * 3] = new Vector4(m.M11, m.M12, m.M13, m.M14);
                _jointRows[j * 3 + 1] = new Vector4(m.M21, m.M22, m.M23, m.M24);
                _jointRows[j * 3 + 2] = new Vector4(m.M31, m.M32, m.M33, m.M34);
            }
            if (gpu.Slots is { } slots)
            {
                slots.Blend(_jointRows.AsSpan(0, n * 3), _slotRows);
                fixed (Vector4* sr = _slotRows) Rlgl.SetUniform(p.JointRows, sr, (int)ShaderUniformDataType.Vec4, slots.Count * 3);
            }
            else fixed (Vector4* jr = _jointRows) Rlgl.SetUniform(p.JointRows, jr, (int)ShaderUniformDataType.Vec4, n * 3);
            var texture = _skinnedModels.TextureId(gpu);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture != 0 ? texture : Rlgl.GetTextureIdDefault());
            Rlgl.EnableVertexArray(gpu.Vao);
            Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
            Rlgl.DisableVertexArray();
            DrawCalls++; Triangles += gpu.IndexCount / 3; SkinnedDrawn++;
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Uploads this frame's light and fog to a shader built on the skinned fragment stage (a comparison drawn outside the renderer).</summary>
    internal void UploadSkinnedLighting(Shader s, float sunVisibility, float skyVisibility)
    {
        Vector3 v;
        v = _viewPos; Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "viewPos"), &v, ShaderUniformDataType.Vec3);
        v = _ambient; Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambient"), &v, ShaderUniformDataType.Vec3);
        v = _sunDir; Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "sunDir"), &v, ShaderUniformDataType.Vec3);
        v = _sunColor; Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "sunColor"), &v, ShaderUniformDataType.Vec3);
        v = _fogColor; Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogColor"), &v, ShaderUniformDataType.Vec3);
        var fr = _fogRange; Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), &fr, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "sunVisibility"), &sunVisibility, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "skyVisibility"), &skyVisibility, ShaderUniformDataType.Float);
        v = _skyLight; Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "skyLight"), &v, ShaderUniformDataType.Vec3);
        v = _groundLight; Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "groundLight"), &v, ShaderUniformDataType.Vec3);
    }

    private static void SetColor(int loc, Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>How much sun and sky reach the figure (0 indoors), probed again only after it has moved half a metre.</summary>
    private (float sun, float sky) FigureVisibility(SkinnedFigure f, Vector3 c, float rad)
    {
        if (_figureSun.TryGetValue(f, out var e) && Vector3.DistanceSquared(e.At, c) < 0.25f) return (e.Vis, e.Sky);
        var vis = _batches.SunVisibilityAt(c, rad, f.Owner);
        var sky = _batches.SkyVisibilityAt(c, f.Owner);
        _figureSun[f] = (c, vis, sky);
        return (vis, sky);
    }

    private void DisposeSkinned()
    {
        _skinnedModels.Dispose();
        foreach (var p in _skinnedPrograms) if (p is not null) Raylib.UnloadShader(p.Shader);
        Array.Clear(_skinnedPrograms);
        _figureSun.Clear();
    }
}

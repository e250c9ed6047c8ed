// Window host (raylib): bakes the lighting of still geometry into vertex colours. The parts of a scene
// under a StaticGeometry marker never move, so the sun, the ambient light, the point lights and the
// darkening in corners and under furniture can be worked out once per vertex instead of in every pixel of
// every frame. Large faces are cut into a grid first (about 0.6 m cells), so light fall-off and the sun's
// patches through windows keep their shape. Shadows come from ray casts against the still colliders: the
// sun (the ceiling keeps it out of the rooms, the windows let it in), each point light (a wall between a
// lamp and a floor keeps the next room dark), and a few short rays for the ambient occlusion. Moving parts
// (a door, a lid) shade as they stood when the light was baked. A ray that starts inside a collider with no look of
// its own (the box a piece of furniture or a stretch of fence keeps for walking, while its look is made of parts
// inside it) passes out of that box: otherwise every ray from those parts would count as blocked at once, and a
// white fence in the open baked as dark as if it were buried. A drawn solid still shades what starts inside it, so
// the end of a wall reaching into the next wall keeps the shade of a corner. The terms
// are those of the per-pixel shader (LitShader), without its small specular highlight. The alpha channel
// keeps the share of the colour that is direct sunlight, so a moving caster's shadow from the shadow map
// can still darken a baked surface.
//
// Out in the open a surface also sees the sky: the scene's ambient light stands for the light that reaches
// everywhere (indoors, the bounce off walls and ceilings), and a surface with no still geometry above it takes
// a hemisphere of sky light on top of that: the sky from above, and from below the light the sunlit ground
// throws back. So a face turned away from the sun outside (the garden side of a fence) reads as its colour in
// shade, not as a dark silhouette, while every face under a ceiling keeps the light it had.

using Engine.Rendering;

namespace Engine.Raylib;

internal sealed class LightBaker
{
    /// <summary>Side of the probe grid a face's light is sampled on, in metres.</summary>
    public const float ProbeSize = 0.5f;
    /// <summary>Largest difference (0-1 per channel) between the sampled light and what a coarser grid of cells interpolates.</summary>
    public const float Tolerance = 9f / 255f;
    private const int MaxCuts = 48;
    private const float Inset = 0.04f;
    private const float AoReach = 0.55f, AoStrength = 0.5f, BlockedLamp = 0.2f;
    /// <summary>The sky's light on an upward face in the open, as a multiple of the ambient light ...</summary>
    public const float SkyGain = 1.2f;
    /// <summary>... up to where the ambient and the sky together come to this brightness: a scene lit flat and bright already gets little more.</summary>
    public const float OpenAmbientMax = 0.6f;
    /// <summary>Share of the light on the ground that it throws back up (grass, paving: about a third).</summary>
    public const float GroundAlbedo = 0.35f;
    /// <summary>How far up a ray must run clear of still geometry to reach the sky, in metres.</summary>
    private const float SkyReach = 60f;
    /// <summary>A hit this near the ray's start means the start lies inside that collider.</summary>
    private const float StartsInside = 1e-4f;

    /// <summary>Geometry with its baked colours, in world space (the batch builder mirrors it into OpenGL).</summary>
    internal sealed class Baked
    {
        public required Vector3[] Positions;
        public required Vector3[] Normals;
        /// <summary>The mesh's texture coordinates (metres), carried onto the cut cells.</summary>
        public required Vector2[] UVs;
        public required uint[] Colors; // r, g, b, a bytes from the low end
        public required int[] Indices;
        /// <summary>Some vertex takes direct sunlight (a moving caster's shadow can fall on it).</summary>
        public bool Sunlit;
    }

    private readonly List<RayHit> _hits = new();
    // colliders with nothing drawn of their own (a piece's walking box), by collider
    private readonly Dictionary<Collider, bool> _unseen = new();
    // rays of the bake and of the sky probe pass out of a walking box they start in (the sun probe keeps them blocked)
    private bool _passBoxes;
    private readonly Dictionary<Collider, bool> _stillCollider = new();
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _idx = new();
    private readonly List<uint> _col = new();
    private Vector3[] _probe = new Vector3[64];
    private float[] _probeShare = new float[64];
    private Vector3 _base;
    private float _emission;
    private static readonly Vector3[] s_aoLocal = MakeAoDirections();

    // the lights of the scene, read when a bake starts
    private Vector3 _ambient, _sunDir, _sunColor, _sky, _ground;
    private readonly List<(Vector3 pos, float range, Vector3 color)> _lamps = new();

    public PhysicsWorld? Physics { get; set; }
    /// <summary>Vertices baked so far (for the counters).</summary>
    public int VerticesBaked { get; private set; }
    /// <summary>Triangles of the baked meshes before and after their faces were cut into cells.</summary>
    public int TrianglesIn { get; private set; }
    public int TrianglesOut { get; private set; }

    public void Forget() { _stillCollider.Clear(); _unseen.Clear(); }

    /// <summary>Reads the scene's lights: the sun (first directional light), the ambient colour and the point lights.</summary>
    public void ReadLights()
    {
        var amb = RenderSet.Ambient;
        _ambient = new Vector3(amb.R, amb.G, amb.B);
        _sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        _sunColor = Vector3.Zero;
        _lamps.Clear();
        var lights = RenderSet.Lights;
        var haveSun = false;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0) continue;
            if (l.Kind == LightKind.Directional && !haveSun)
            {
                haveSun = true;
                _sunDir = l.Owner.Forward;
                _sunColor = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            }
            else if (l.Kind == LightKind.Point && l.Range > 0)
                _lamps.Add((l.Owner.Position, l.Range, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity));
        }
        (_sky, _ground) = SkyLight(_ambient, _sunDir, _sunColor);
    }

    /// <summary>Cuts the renderer's mesh into cells and lights every vertex.</summary>
    public Baked Bake(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var mat = r.Materials[0];
        var world = r.Owner.World;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        _pos.Clear(); _nrm.Clear(); _idx.Clear(); _col.Clear(); _uv.Clear();
        _base = new Vector3(mat.Color.R, mat.Color.G, mat.Color.B);
        _passBoxes = true;
        _emission = mat.Emission;
        var idx = mesh.Indices;
        var t = 0;
        while (t + 2 < idx.Length)
        {
            if (t + 5 < idx.Length && TryQuad(mesh, world, normalMatrix, idx, t)) { t += 6; continue; }
            Triangle(mesh, world, normalMatrix, idx[t], idx[t + 1], idx[t + 2]);
            t += 3;
        }
        _passBoxes = false;
        VerticesBaked += _pos.Count;
        TrianglesIn += mesh.TriangleCount; TrianglesOut += _idx.Count / 3;
        var sunlit = false;
        foreach (var c in _col) if (c >> 24 > 2) { sunlit = true; break; }
        return new Baked { Positions = _pos.ToArray(), Normals = _nrm.ToArray(), UVs = _uv.ToArray(), Colors = _col.ToArray(), Indices = _idx.ToArray(), Sunlit = sunlit };
    }

    private static Vector3 W(in Matrix4x4 world, Vector3 p) => Vector3.Transform(p, world);

    private static Vector3 N(in Matrix4x4 normalMatrix, Vector3 n)
    {
        var v = Vector3.TransformNormal(n, normalMatrix);
        var len = v.Length();
        return len > 1e-12f ? v / len : Vector3.UnitY;
    }

    /// <summary>Two triangles that make a flat parallelogram (the faces of boxes, panels and floors) become a grid of cells.</summary>
    private bool TryQuad(Rendering.Mesh mesh, in Matrix4x4 world, in Matrix4x4 nm, int[] idx, int t)
    {
        int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2], j0 = idx[t + 3], j1 = idx[t + 4], j2 = idx[t + 5];
        // the corner of the first triangle that the second lacks, and the second's corner the first lacks
        int lone = -1, other = -1, shared = 0;
        for (var k = 0; k < 3; k++)
        {
            var v = idx[t + k];
            if (v == j0 || v == j1 || v == j2) shared++; else lone = k;
        }
        if (shared != 2 || lone < 0) return false;
        foreach (var v in (ReadOnlySpan<int>)[j0, j1, j2]) if (v != i0 && v != i1 && v != i2) other = v;
        if (other < 0) return false;
        var ia = idx[t + lone]; var ib = idx[t + (lone + 1) % 3]; var ic = idx[t + (lone + 2) % 3];
        Vector3 a = W(world, mesh.Positions[ia]), b = W(world, mesh.Positions[ib]), c = W(world, mesh.Positions[ic]), d = W(world, mesh.Positions[other]);
        var u = b - a; var v2 = c - a;
        if (Vector3.DistanceSquared(a + u + v2, d) > 1e-6f) return false; // not a parallelogram
        Vector3 na = N(nm, mesh.Normals[ia]), nb = N(nm, mesh.Normals[ib]), nc = N(nm, mesh.Normals[ic]), nd = N(nm, mesh.Normals[other]);
        // sample the light on a fine grid, then cut the face as coarsely as still reproduces it: most faces are
        // evenly lit and stay two triangles, the ones near a lamp or across a patch of sun get the cells they need
        var fu = Cuts(u.Length()); var fv = Cuts(v2.Length());
        var probes = (fu + 1) * (fv + 1);
        if (_probe.Length < probes) { _probe = new Vector3[probes * 2]; _probeShare = new float[probes * 2]; }
        // probes on the face's border are moved a few centimetres in: there the face meets the wall or floor
        // beside it, and a ray starting inside that would count as shaded
        float eu = MathF.Min(0.45f, Inset / MathF.Max(u.Length(), 1e-4f)), ev = MathF.Min(0.45f, Inset / MathF.Max(v2.Length(), 1e-4f));
        for (var j = 0; j <= fv; j++)
        for (var i = 0; i <= fu; i++)
        {
            var (p, n) = Corner(a, u, v2, na, nb, nc, nd, Math.Clamp(i / (float)fu, eu, 1 - eu), Math.Clamp(j / (float)fv, ev, 1 - ev));
            _probe[j * (fu + 1) + i] = Lit(p, n, out _probeShare[j * (fu + 1) + i]);
        }
        var (cu, cv) = Coarsest(fu, fv);
        var start = _pos.Count;
        // texture coordinates are linear across a parallelogram, like its positions
        Vector2 ta = mesh.UVs[ia], tu = mesh.UVs[ib] - ta, tv = mesh.UVs[ic] - ta;
        for (var j = 0; j <= cv; j++)
        for (var i = 0; i <= cu; i++)
        {
            var (p, n) = Corner(a, u, v2, na, nb, nc, nd, i / (float)cu, j / (float)cv);
            _pos.Add(p); _nrm.Add(n); _uv.Add(ta + tu * (i / (float)cu) + tv * (j / (float)cv));
            var at = j * (fv / cv) * (fu + 1) + i * (fu / cu);
            _col.Add(Pack(_probe[at], _probeShare[at]));
        }
        for (var j = 0; j < cv; j++)
        for (var i = 0; i < cu; i++)
        {
            var p00 = start + j * (cu + 1) + i; var p10 = p00 + 1; var p01 = p00 + cu + 1; var p11 = p01 + 1;
            // the winding of (a, b, c): b lies along u, c along v
            _idx.Add(p00); _idx.Add(p10); _idx.Add(p01);
            _idx.Add(p10); _idx.Add(p11); _idx.Add(p01);
        }
        return true;
    }

    /// <summary>Probe cells along a side: a multiple of 4 (so coarser grids of 1, 2 or 4 cells line up with the probes), 1 for short sides.</summary>
    private static int Cuts(float length)
    {
        var n = (int)MathF.Ceiling(length / ProbeSize);
        if (n <= 1) return 1;
        return Math.Min(MaxCuts, (n + 3) / 4 * 4);
    }

    private static (Vector3 p, Vector3 n) Corner(Vector3 a, Vector3 u, Vector3 v, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, float fu, float fv)
    {
        var n = Vector3.Lerp(Vector3.Lerp(na, nb, fu), Vector3.Lerp(nc, nd, fu), fv);
        return (a + u * fu + v * fv, n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : na);
    }

    /// <summary>The grid with the fewest cells (dividing the probe grid) whose interpolation stays within the tolerance of every probe.</summary>
    private (int cu, int cv) Coarsest(int fu, int fv)
    {
        var best = (fu, fv); var bestCells = fu * fv;
        for (var cu = 1; cu <= fu; cu++)
        {
            if (fu % cu != 0) continue;
            for (var cv = 1; cv <= fv; cv++)
            {
                if (fv % cv != 0 || cu * cv >= bestCells) continue;
                if (Fits(fu, fv, cu, cv)) { best = (cu, cv); bestCells = cu * cv; }
            }
        }
        return best;
    }

    private bool Fits(int fu, int fv, int cu, int cv)
    {
        int su = fu / cu, sv = fv / cv, w = fu + 1;
        for (var j = 0; j <= fv; j++)
        for (var i = 0; i <= fu; i++)
        {
            // the cell the probe falls in, and where in it
            int ci = Math.Min(i / su, cu - 1), cj = Math.Min(j / sv, cv - 1);
            float tu = (i - ci * su) / (float)su, tv = (j - cj * sv) / (float)sv;
            int i0 = ci * su, i1 = i0 + su, j0 = cj * sv, j1 = j0 + sv;
            // the two triangles of a cell interpolate differently: take the one the probe lies in
            Vector3 v;
            float s0 = _probeShare[j0 * w + i0];
            if (tu + tv <= 1) v = _probe[j0 * w + i0] * (1 - tu - tv) + _probe[j0 * w + i1] * tu + _probe[j1 * w + i0] * tv;
            else v = _probe[j0 * w + i1] * (1 - tv) + _probe[j1 * w + i1] * (tu + tv - 1) + _probe[j1 * w + i0] * (1 - tu);
            var d = Vector3.Abs(Vector3.Min(v, Vector3.One) - Vector3.Min(_probe[j * w + i], Vector3.One));
            if (d.X > Tolerance || d.Y > Tolerance || d.Z > Tolerance) return false;
            if (MathF.Abs(s0 - _probeShare[j * w + i]) > 0.25f) return false; // keep sun/shade borders for the shadow map
        }
        return true;
    }

    /// <summary>Any other triangle: cut evenly by its longest side.</summary>
    private void Triangle(Rendering.Mesh mesh, in Matrix4x4 world, in Matrix4x4 nm, int ia, int ib, int ic)
    {
        Vector3 a = W(world, mesh.Positions[ia]), b = W(world, mesh.Positions[ib]), c = W(world, mesh.Positions[ic]);
        Vector3 na = N(nm, mesh.Normals[ia]), nb = N(nm, mesh.Normals[ib]), nc = N(nm, mesh.Normals[ic]);
        Vector2 ua = mesh.UVs[ia], ub = mesh.UVs[ib], uc = mesh.UVs[ic];
        var longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
        var cuts = Math.Clamp((int)MathF.Ceiling(longest / 2.5f), 1, 4);
        var start = _pos.Count;
        // rows from a towards c; row j holds cuts - j + 1 points from (a..c) towards (b..c)
        for (var j = 0; j <= cuts; j++)
        for (var i = 0; i <= cuts - j; i++)
        {
            float fb = i / (float)cuts, fc = j / (float)cuts, fa = 1 - fb - fc;
            var p = a * fa + b * fb + c * fc;
            var n = na * fa + nb * fb + nc * fc;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : na;
            _pos.Add(p); _nrm.Add(n); _uv.Add(ua * fa + ub * fb + uc * fc);
            _col.Add(Pack(Lit(p, n, out var share), share));
        }
        int At(int i, int j) => start + j * (cuts + 1) - j * (j - 1) / 2 + i;
        for (var j = 0; j < cuts; j++)
        for (var i = 0; i < cuts - j; i++)
        {
            _idx.Add(At(i, j)); _idx.Add(At(i + 1, j)); _idx.Add(At(i, j + 1));
            if (i + 1 < cuts - j) { _idx.Add(At(i + 1, j)); _idx.Add(At(i + 1, j + 1)); _idx.Add(At(i, j + 1)); }
        }
    }

    /// <summary>The lit colour of a point of this surface, and the share of it that is direct sunlight.</summary>
    private Vector3 Lit(Vector3 p, Vector3 n, out float share)
    {
        var baseColor = _base; var emission = _emission;
        var from = p + n * 0.02f;
        var ao = Occlusion(from, n);
        var light = _ambient * ao;
        // the sky, where nothing still stands over the point; the short occlusion rays darken it only half as
        // much as the ambient light (they stand for the nearby clutter, the sky rays for what covers the point)
        var open = SkyOpenness(from, n);
        if (open > 0) light += Hemisphere(_sky, _ground, n.Y) * (open * (0.5f + 0.5f * ao));
        var l = -_sunDir;
        var ndl = Vector3.Dot(n, l);
        var vis = ndl > 0 && !Blocked(from, l, 80f) ? 1f : ndl > 0 ? 0f : 1f;
        var wrap = MathF.Max(ndl * 0.8f + 0.2f, 0f);
        var sunLit = _sunColor * (wrap * 0.7f * vis);
        light += _sunColor * (wrap * 0.3f) * ao + sunLit;
        foreach (var (lp, range, color) in _lamps)
        {
            var d = lp - p;
            var dist = d.Length();
            if (dist >= range || dist < 1e-4f) continue;
            var pd = MathF.Max(Vector3.Dot(n, d / dist), 0f);
            if (pd <= 0) continue;
            var fall = 1f - dist / range;
            var shade = Blocked(from, d / dist, MathF.Max(0f, dist - 0.15f)) ? BlockedLamp : 1f;
            light += color * (pd * fall * fall * shade * (0.6f + 0.4f * ao));
        }
        var c = baseColor * light + baseColor * emission;
        var sun = baseColor * sunLit;
        share = Luma(c) > 1e-4f ? Math.Clamp(Luma(sun) / Luma(c), 0f, 1f) : 0f;
        return c;
    }

    /// <summary>
    /// The sky's light from straight above and the ground's from straight below, for a scene's ambient light and
    /// sun: the sky the ambient colour, <see cref="SkyGain"/> times as bright but no brighter than takes the two
    /// together to <see cref="OpenAmbientMax"/>; the ground what it throws back of the sun and the sky on it.
    /// </summary>
    public static (Vector3 sky, Vector3 ground) SkyLight(Vector3 ambient, Vector3 sunDir, Vector3 sunColor)
    {
        var luma = Luma(ambient);
        var gain = luma > 1e-4f ? Math.Clamp((OpenAmbientMax - luma) / luma, 0f, SkyGain) : 0f;
        var sky = ambient * gain;
        return (sky, (sunColor * MathF.Max(-sunDir.Y, 0f) + sky) * GroundAlbedo);
    }

    /// <summary>The light of a sky above and a ground below on a face whose normal has this upward part.</summary>
    public static Vector3 Hemisphere(Vector3 sky, Vector3 ground, float normalY)
    {
        var up = 0.5f + 0.5f * Math.Clamp(normalY, -1f, 1f);
        return sky * up + ground * (1f - up);
    }

    /// <summary>
    /// 1 where still geometry covers neither the way straight up nor the way up and out along the normal, 0.5 where
    /// it covers one of them (a wall under the eaves), 0 under a ceiling. Only ways out of the face's own side
    /// count: a face turned down (a ceiling, the underside of the eaves) looks for the sky only along its slant,
    /// and one turned straight down not at all.
    /// </summary>
    private float SkyOpenness(Vector3 from, Vector3 n)
    {
        if (Physics is null || n.Y < -0.9f) return 0f;
        var slant = Vector3.Normalize(n + Vector3.UnitY);
        if (n.Y > 0.95f) return Blocked(from, Vector3.UnitY, SkyReach) ? 0f : 1f;
        var open = Blocked(from, slant, SkyReach) ? 0f : 0.5f;
        if (n.Y < 0f) return open * 2f;
        return open + (Blocked(from, Vector3.UnitY, SkyReach) ? 0f : 0.5f);
    }

    private static float Luma(Vector3 c) => c.X * 0.299f + c.Y * 0.587f + c.Z * 0.114f;

    private static uint Pack(Vector3 c, float a)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.X) | B(c.Y) << 8 | B(c.Z) << 16 | B(a) << 24;
    }

    /// <summary>1 in the open, down to 1 - strength where short rays around the normal run into still geometry.</summary>
    private float Occlusion(Vector3 from, Vector3 n)
    {
        if (Physics is null) return 1f;
        // a frame around the normal for the fixed ray pattern
        var t = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, n));
        var bt = Vector3.Cross(n, t);
        var blocked = 0f;
        foreach (var d in s_aoLocal)
        {
            var dir = t * d.X + n * d.Y + bt * d.Z;
            if (Nearest(from, dir, AoReach) is var dist and < float.MaxValue) blocked += 1f - dist / AoReach * 0.5f;
        }
        return 1f - AoStrength * blocked / s_aoLocal.Length;
    }

    private static Vector3[] MakeAoDirections()
    {
        // one straight out and five leaning 55 degrees, evenly round
        var list = new List<Vector3> { Vector3.UnitY };
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            list.Add(Vector3.Normalize(new Vector3(MathF.Cos(a) * 1.43f, 1f, MathF.Sin(a) * 1.43f)));
        }
        return list.ToArray();
    }

    /// <summary>Whether nothing of <paramref name="c"/>'s own object is drawn: a box for walking round a piece whose look is its parts.</summary>
    private bool Unseen(Collider c)
    {
        if (!_unseen.TryGetValue(c, out var unseen)) _unseen[c] = unseen = c.Owner.GetComponent<MeshRenderer>() is null;
        return unseen;
    }

    /// <summary>1 when no still geometry stands over <paramref name="p"/> (the sky sees it), else 0.</summary>
    public float SkyVisibility(Vector3 p, SceneObject? self = null)
    {
        // the middle of a stretch of fence lies inside its walking box: that box keeps no sky off it
        _passBoxes = true;
        try { return Nearest(p, Vector3.UnitY, SkyReach, self) < float.MaxValue ? 0f : 1f; }
        finally { _passBoxes = false; }
    }

    /// <summary>The sky's light from above and the ground's from below for the lights read by <see cref="ReadLights"/>.</summary>
    public (Vector3 sky, Vector3 ground) Sky => (_sky, _ground);

    /// <summary>1 when no still geometry stands between <paramref name="p"/> and the sun read by <see cref="ReadLights"/>, else 0.</summary>
    public float SunVisibility(Vector3 p, SceneObject? self = null) => Nearest(p, -_sunDir, 80f, self) < float.MaxValue ? 0f : 1f;

    private bool Blocked(Vector3 from, Vector3 dir, float reach) => Nearest(from, dir, reach) < float.MaxValue;

    /// <summary>Distance to the nearest still collider along the ray, or float.MaxValue.</summary>
    private float Nearest(Vector3 from, Vector3 dir, float reach, SceneObject? self = null)
    {
        if (Physics is null || reach <= 0) return float.MaxValue;
        _hits.Clear();
        Physics.RaycastAll(from, dir, reach, Engine.Physics.DefaultRaycastLayers, _hits);
        var best = float.MaxValue;
        foreach (var h in _hits)
        {
            if (h.Distance >= best || ReferenceEquals(h.Collider.Owner, self)) continue;
            // a hit where the ray starts: the ray starts inside that collider; the walking box a part stands in does not shade it
            if (h.Distance <= StartsInside && _passBoxes && Unseen(h.Collider)) continue;
            // moving parts shade as they stand when the light is baked (a closed door keeps the sun out of the room behind it)
            if (!_stillCollider.TryGetValue(h.Collider, out var still)) _stillCollider[h.Collider] = still = StaticGeometry.Below(h.Collider.Owner);
            if (still) best = h.Distance;
        }
        return best;
    }
}

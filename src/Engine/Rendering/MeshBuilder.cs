// Engine rendering: builds meshes from primitives placed at offsets and rotations (composites such as keys,
// furniture and figures). Flat normals on boxes, smooth normals on round shapes. Texture coordinates are in
// metres: flat faces take the two axes of their plane (on upright faces v runs down, as image rows do, so a
// picture stands the right way up and wallpaper stripes stand up), round shapes the distance round and down.
namespace Engine.Rendering;

public sealed class MeshBuilder
{
    private readonly List<Vector3> _p = new();
    private readonly List<Vector3> _n = new();
    private readonly List<int> _i = new();
    private readonly List<Vector2> _uv = new();
    private Matrix4x4 _xf = Matrix4x4.Identity;
    private Quaternion _rot = Quaternion.Identity;

    public int VertexCount => _p.Count;

    /// <summary>Places the following primitives with a rotation (Euler degrees) about their own centre.</summary>
    public MeshBuilder WithRotation(Vector3 eulerDegrees)
    {
        _rot = MathEx.Euler(eulerDegrees);
        _xf = Matrix4x4.CreateFromQuaternion(_rot);
        return this;
    }

    public MeshBuilder ResetRotation() { _rot = Quaternion.Identity; _xf = Matrix4x4.Identity; return this; }

    private int V(Vector3 center, Vector3 local, Vector3 normal, Vector2? uv = null)
    {
        _p.Add(center + Vector3.Transform(local, _xf));
        _n.Add(Vector3.Normalize(Vector3.Transform(normal, _rot)));
        _uv.Add(uv ?? PlanarUv(center + local, normal));
        return _p.Count - 1;
    }

    /// <summary>Metres across a flat face: the two axes other than the one the normal mostly points along.</summary>
    private static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector2(p.Z, -p.Y);
        if (a.Z >= a.Y) return new Vector2(p.X, -p.Y);
        return new Vector2(p.X, p.Z);
    }

    // Clockwise seen from the side the normal points to (front face in our left-handed world).
    private void Tri(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }

    private void Quad(Vector3 center, Vector3 n, Vector3 u, Vector3 v)
    {
        // u x v (right-handed cross) points opposite n for clockwise order seen from n; we order explicitly
        var a = V(center, n - u - v, n); var b = V(center, n - u + v, n);
        var c = V(center, n + u + v, n); var d = V(center, n + u - v, n);
        FixWinding(a, b, c, n); FixWinding(a, c, d, n);
    }

    /// <summary>Adds a triangle whose winding is made clockwise as seen from <paramref name="outward"/>.</summary>
    private void FixWinding(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
        var o = Vector3.Transform(outward, _rot);
        // In a left-handed view, clockwise seen from outside means the right-handed cross points inward.
        if (Vector3.Dot(cross, o) > 0) Tri(a, c, b); else Tri(a, b, c);
    }

    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Quad(center, new(h.X, 0, 0), new(0, h.Y, 0), new(0, 0, h.Z));
        Quad(center, new(-h.X, 0, 0), new(0, h.Y, 0), new(0, 0, h.Z));
        Quad(center, new(0, h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z));
        Quad(center, new(0, -h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z));
        Quad(center, new(0, 0, h.Z), new(h.X, 0, 0), new(0, h.Y, 0));
        Quad(center, new(0, 0, -h.Z), new(h.X, 0, 0), new(0, h.Y, 0));
        return this;
    }

    public MeshBuilder AddPlane(Vector3 center, float sizeX, float sizeZ)
    {
        Quad(center, Vector3.Zero, new(sizeX * 0.5f, 0, 0), new(0, 0, sizeZ * 0.5f));
        // Quad with a zero normal offset: fix the normal and winding for +y
        var n = _n.Count;
        for (var k = n - 4; k < n; k++) { _n[k] = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, _rot)); _uv[k] = new Vector2(_p[k].X, _p[k].Z); }
        _i.RemoveRange(_i.Count - 6, 6);
        FixWinding(n - 4, n - 3, n - 2, Vector3.UnitY); FixWinding(n - 4, n - 2, n - 1, Vector3.UnitY);
        return this;
    }

    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var hy = height * 0.5f;
        var top = V(center, new(0, hy, 0), Vector3.UnitY);
        var bottom = V(center, new(0, -hy, 0), -Vector3.UnitY);
        var ringTop = new int[segments + 1]; var ringBot = new int[segments + 1];
        var sideTop = new int[segments + 1]; var sideBot = new int[segments + 1];
        for (var s = 0; s <= segments; s++)
        {
            var a = s * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var round = a * radius;
            ringTop[s] = V(center, d * radius + new Vector3(0, hy, 0), Vector3.UnitY);
            ringBot[s] = V(center, d * radius - new Vector3(0, hy, 0), -Vector3.UnitY);
            sideTop[s] = V(center, d * radius + new Vector3(0, hy, 0), d, new Vector2(round, -hy));
            sideBot[s] = V(center, d * radius - new Vector3(0, hy, 0), d, new Vector2(round, hy));
        }
        for (var s = 0; s < segments; s++)
        {
            FixWinding(top, ringTop[s], ringTop[s + 1], Vector3.UnitY);
            FixWinding(bottom, ringBot[s], ringBot[s + 1], -Vector3.UnitY);
            var mid = Vector3.Normalize(_n[sideTop[s]] + _n[sideTop[s + 1]]);
            FixWinding(sideTop[s], sideBot[s], sideBot[s + 1], Vector3.Transform(mid, Quaternion.Inverse(_rot)));
            FixWinding(sideTop[s], sideBot[s + 1], sideTop[s + 1], Vector3.Transform(mid, Quaternion.Inverse(_rot)));
        }
        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 16) => AddCapsule(center, radius, 2 * radius, segments);

    /// <summary>A capsule along y; with <paramref name="height"/> = 2 × radius it is a sphere.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 12)
    {
        segments = Math.Max(4, segments);
        var rings = segments / 2; // per hemisphere
        var half = MathF.Max(0, height * 0.5f - radius);
        var grid = new List<int[]>();
        for (var hemi = 0; hemi < 2; hemi++)
        {
            for (var r = 0; r <= rings; r++)
            {
                // top hemisphere: polar angle 0..90, bottom: 90..180
                var polar = (hemi == 0 ? r : rings + r) * (MathF.PI / (2 * rings));
                var y = MathF.Cos(polar); var ringR = MathF.Sin(polar);
                var off = hemi == 0 ? half : -half;
                var row = new int[segments + 1];
                for (var s = 0; s <= segments; s++)
                {
                    var a = s * MathF.Tau / segments;
                    var n = new Vector3(MathF.Sin(a) * ringR, y, MathF.Cos(a) * ringR);
                    row[s] = V(center, n * radius + new Vector3(0, off, 0), n, new Vector2(a * radius, -(y * radius + off)));
                }
                grid.Add(row);
            }
        }
        for (var r = 0; r + 1 < grid.Count; r++)
        {
            var a = grid[r]; var b = grid[r + 1];
            for (var s = 0; s < segments; s++)
            {
                if (Vector3.DistanceSquared(_p[a[s]], _p[a[s + 1]]) > 1e-12f) FixWinding(a[s], b[s], a[s + 1], Outward(a[s], b[s], a[s + 1]));
                if (Vector3.DistanceSquared(_p[b[s]], _p[b[s + 1]]) > 1e-12f) FixWinding(a[s + 1], b[s], b[s + 1], Outward(a[s + 1], b[s], b[s + 1]));
            }
        }
        return this;
    }

    // outward direction of a triangle of a convex primitive, in the primitive's local frame
    private Vector3 Outward(int a, int b, int c)
    {
        var n = _n[a] + _n[b] + _n[c];
        return Vector3.Transform(n, Quaternion.Inverse(_rot));
    }

    /// <summary>Appends another mesh, moved by <paramref name="offset"/> and the current rotation.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Vector3 offset)
    {
        var baseIndex = _p.Count;
        for (var k = 0; k < mesh.VertexCount; k++) V(offset, mesh.Positions[k], mesh.Normals[k], mesh.UVs[k]);
        foreach (var i in mesh.Indices) _i.Add(baseIndex + i);
        return this;
    }

    public Mesh Build(string name = "Mesh") => new(name, _p.ToArray(), _n.ToArray(), _i.ToArray(), _uv.ToArray());
}

// Engine rendering: triangle meshes built in code (no model files). Depends on nothing but System.Numerics.
// Winding: front faces are clockwise seen from outside in our left-handed world (y up, +z forward,
// +x right); the window host mirrors the world into OpenGL and culls accordingly.
namespace Engine.Rendering;

/// <summary>
/// Vertex data of a mesh: positions, normals, texture coordinates and triangle indices (one sub-mesh).
/// Texture coordinates are in metres across the surface (a textured material says how many metres one
/// repeat of its texture covers), so a wall and a shelf of one material show the grain at the same size.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Vector2[]? uvs = null)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("one normal per position");
        if (uvs is not null && uvs.Length != positions.Length) throw new ArgumentException("one texture coordinate per position");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in triangles");
        foreach (var i in indices) if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"index {i} is outside the {positions.Length} vertices");
        Name = name; Positions = positions; Normals = normals; Indices = indices; UVs = uvs ?? new Vector2[positions.Length];
        Id = Interlocked.Increment(ref s_nextId);
        RecalculateBounds();
    }

    public string Name { get; }
    /// <summary>Process-unique identity; the host caches its GPU copy by it.</summary>
    public int Id { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    /// <summary>Texture coordinates in metres (zero where the mesh was made without them).</summary>
    public Vector2[] UVs { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>Radius of the sphere around <see cref="BoundsCenter"/> holding every vertex.</summary>
    public float BoundsRadius { get; private set; }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; BoundsRadius = 0; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var p in Positions) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        BoundsMin = mn; BoundsMax = mx;
        var c = (mn + mx) * 0.5f; var r = 0f;
        foreach (var p in Positions) r = MathF.Max(r, Vector3.DistanceSquared(p, c));
        BoundsRadius = MathF.Sqrt(r);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    // ---------------------------------------------------------------- primitives (cached: meshes are immutable)

    private static readonly Dictionary<string, Mesh> s_cache = new(StringComparer.Ordinal);

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = make();
            return m;
        }
    }

    private static string K(string kind, params float[] v) => kind + ":" + string.Join(",", v.Select(x => x.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>A box of the given full size, centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => Cached(K("box", size.X, size.Y, size.Z), () => new MeshBuilder().AddBox(Vector3.Zero, size).Build("Box"));
    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));
    /// <summary>A cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16) => Cached(K("cyl", radius, height, segments), () => new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments).Build("Cylinder"));
    /// <summary>A capsule along y of full <paramref name="height"/> (caps included), centred on the origin.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12) => Cached(K("cap", radius, height, segments), () => new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, segments).Build("Capsule"));
    public static Mesh Sphere(float radius = 0.5f, int segments = 16) => Cached(K("sph", radius, segments), () => new MeshBuilder().AddSphere(Vector3.Zero, radius, segments).Build("Sphere"));
    /// <summary>A horizontal quad facing up, of size x by z, centred on the origin.</summary>
    public static Mesh Plane(float sizeX = 10f, float sizeZ = 10f) => Cached(K("pln", sizeX, sizeZ), () => new MeshBuilder().AddPlane(Vector3.Zero, sizeX, sizeZ).Build("Plane"));
}

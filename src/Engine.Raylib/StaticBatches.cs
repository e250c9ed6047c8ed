// Window host (raylib): static batching. Renderers whose objects have stood still for a moment are merged,
// per region of the scene and per shading settings, into a few big meshes (world-space vertices, the
// surface colour per vertex), so a room's walls, floor and furniture go to the driver as one call. Each
// member keeps its own run of indices: a member that is switched off, highlighted or outlined is left out
// of the runs drawn (the batch splits around it) and draws on its own; one that moves, or whose mesh or
// surface changes, leaves its batch for good. A batch that has lost half its members is dissolved and its
// still members are merged again. A lamp switched on or off has the still surfaces in its reach baked
// again (they draw lit per pixel until then). Nothing here allocates on a frame where nothing changed.
using Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using EMesh = Engine.Rendering.Mesh;
using EMaterial = Engine.Rendering.Material;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

internal sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>Frames an object must keep its placement before it is merged (a part that swung or slid).</summary>
    public const int StillFrames = 30;
    /// <summary>Side of the regions batches are cut into, in metres: small enough that each batch sees few point lights
    /// and can be culled, large enough that a room is a handful of calls.</summary>
    public const float CellSize = 4f;
    private const int MaxBatchVertices = ushort.MaxValue; // 16-bit indices

    internal sealed class Member
    {
        public required MeshRenderer Renderer;
        public required Batch Batch;
        public required int Version;
        public required EMesh Mesh;
        public required EMaterial Material;
        public required Color Color;
        public int IndexStart, IndexCount;
        /// <summary>Left the batch for good (moved, or changed what it draws).</summary>
        public bool Gone;
        /// <summary>Drawn by the batch this frame.</summary>
        public bool On;
    }

    internal sealed class Batch
    {
        public RlMesh Gpu;
        public readonly List<Member> Members = new();
        public Vector3 Min, Max;
        public bool Unlit, CastShadows;
        /// <summary>Lighting baked into the vertex colours (drawn with the baked shader, no lights picked).</summary>
        public bool Baked;
        /// <summary>Baked batches with some direct sunlight: only they look up the shadow map.</summary>
        public bool Sunlit;
        /// <summary>For lit batches: whether still geometry keeps the sun off them (the shadow map holds only what moves).</summary>
        public float SunVisibility = 1f;
        /// <summary>For lit batches: whether still geometry stands over them, keeping the sky's light off.</summary>
        public float SkyVisibility;
        public float Emission, Specular;
        /// <summary>The members' texture (null: plain colours) and the metres one repeat covers; coordinates are stored in repeats.</summary>
        public string? Texture;
        public float Tile = 1f;
        public int GoneCount, OnCount, Vertices;
        public int DrawnTriangles;
        public bool Uploaded;
    }

    private sealed class Track
    {
        public int Version;
        public long StillSince;
        public long TriedAt = -1;
        public Member? Member;
        /// <summary>Under a still-geometry marker: merged with its lighting baked.</summary>
        public bool Bakeable;
        public bool BakeQueued;
        public LightBaker.Baked? Baked;
        public int BakedVersion = -1;
        public Rendering.Mesh? BakedMesh;
        public EMaterial? BakedMaterial;
        public Color BakedColor;
    }

    private readonly record struct Key(int X, int Y, int Z, int Room, bool Unlit, float Emission, float Specular, bool Shadows, bool Baked, bool Sunlit, string? Texture, float Tile);

    /// <summary>Milliseconds of baking a frame may spend (the rest waits for the next frame).</summary>
    public const double BakeBudgetMs = 6;
    private readonly LightBaker _baker = new();
    private readonly Queue<MeshRenderer> _bakeQueue = new();
    /// <summary>The world whose still colliders shadow the baked light (null: no shadows in the bake).</summary>
    public PhysicsWorld? Physics { get => _baker.Physics; set => _baker.Physics = value; }
    /// <summary>Renderers waiting for their lighting to be baked.</summary>
    public int BakesPending => _bakeQueue.Count;
    internal LightBaker Baker => _baker;

    /// <summary>Whether the sun reaches a renderer that is not baked, by one ray from its centre; kept while it stands still.</summary>
    public float SunVisibility(MeshRenderer r) => Probed(r).vis;

    /// <summary>Whether the sky sees a renderer that is not baked, by one ray up from the middle of its bounds; kept while it stands still.</summary>
    public float SkyVisibility(MeshRenderer r) => Probed(r).sky;

    private (int version, float vis, float sky) Probed(MeshRenderer r)
    {
        var v = r.Owner.PlacementVersion;
        if (_sunVis.TryGetValue(r, out var e) && e.version == v) return e;
        if (_sunVisRead != _frame) { _baker.ReadLights(); _sunVisRead = _frame; }
        var (c, rad) = r.WorldBounds;
        e = (v, ProbeSun(c, rad, r.Owner), ProbeSky(c, r.Owner));
        _sunVis[r] = e;
        return e;
    }

    /// <summary>
    /// The share of five points round a bounding sphere (its top and four sides) that see the sun. Not its centre:
    /// that can lie inside the object's own collider, or a door's inside the wall it hangs in.
    /// </summary>
    /// <summary>The sun probe of <see cref="SunVisibility(MeshRenderer)"/> for a sphere that is no renderer (a skinned figure).</summary>
    internal float SunVisibilityAt(Vector3 c, float radius, SceneObject? self)
    {
        if (_sunVisRead != _frame) { _baker.ReadLights(); _sunVisRead = _frame; }
        return ProbeSun(c, radius, self);
    }

    /// <summary>The sky probe of <see cref="SkyVisibility(MeshRenderer)"/> for a sphere that is no renderer.</summary>
    internal float SkyVisibilityAt(Vector3 c, SceneObject? self)
    {
        if (_sunVisRead != _frame) { _baker.ReadLights(); _sunVisRead = _frame; }
        return ProbeSky(c, self);
    }

    // straight up from the middle: a point on the bounding sphere could stand above the ceiling of the room the
    // thing is in, and a middle inside still geometry counts as covered
    private float ProbeSky(Vector3 c, SceneObject? self) => _baker.SkyVisibility(c, self);

    private float ProbeSun(Vector3 c, float radius, SceneObject? self)
    {
        var d = radius * 0.9f;
        return 0.2f * (_baker.SunVisibility(c + new Vector3(0, d, 0), self) + _baker.SunVisibility(c + new Vector3(d, 0, 0), self)
            + _baker.SunVisibility(c + new Vector3(-d, 0, 0), self) + _baker.SunVisibility(c + new Vector3(0, 0, d), self)
            + _baker.SunVisibility(c + new Vector3(0, 0, -d), self));
    }

    private readonly Dictionary<MeshRenderer, (int version, float vis, float sky)> _sunVis = new();
    private long _sunVisRead = -1;

    private readonly Dictionary<MeshRenderer, Track> _tracks = new();
    private readonly List<Batch> _batches = new();
    private readonly List<MeshRenderer> _pending = new();
    private long _frame;
    private bool _newCandidate;

    public IReadOnlyList<Batch> List => _batches;
    /// <summary>Renderers merged into a batch right now (drawn by it or not).</summary>
    public int MemberCount { get; private set; }
    public bool Enabled { get; set; } = true;

    /// <summary>True when <paramref name="r"/> is drawn by a batch this frame (the caller skips it).</summary>
    public bool Covers(MeshRenderer r) => _tracks.TryGetValue(r, out var t) && t.Member is { On: true };

    /// <summary>Once per frame before drawing: checks the members, tracks who stands still, merges new still groups.</summary>
    public void Update(HashSet<MeshRenderer> outlined)
    {
        _frame++;
        if (!Enabled) { if (_batches.Count > 0) Clear(); return; }
        NoticeLampChanges();
        for (var b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            batch.OnCount = 0;
            for (var i = 0; i < batch.Members.Count; i++)
            {
                var m = batch.Members[i];
                m.On = false;
                if (m.Gone) continue;
                var r = m.Renderer;
                if (!r.Alive() || r.Owner.PlacementVersion != m.Version || !ReferenceEquals(r.Mesh, m.Mesh) || r.Materials.Count == 0
                    || !ReferenceEquals(r.Materials[0], m.Material) || !SameLook(m, batch) || r.CastShadows != batch.CastShadows)
                {
                    m.Gone = true; batch.GoneCount++;
                    if (_tracks.TryGetValue(r, out var t) && ReferenceEquals(t.Member, m)) t.Member = null;
                    continue;
                }
                m.On = r.IsActiveAndEnabled && r.Materials.Count == 1 && !outlined.Contains(r);
                if (m.On) batch.OnCount++;
            }
            if (batch.GoneCount * 2 > batch.Members.Count) Dissolve(b);
        }

        var list = RenderSet.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!_tracks.TryGetValue(r, out var t))
            {
                _tracks[r] = t = new Track { Version = r.Owner.PlacementVersion, StillSince = _frame, Bakeable = StaticGeometry.Below(r.Owner) };
                continue;
            }
            var v = r.Owner.PlacementVersion;
            if (v != t.Version) { t.Version = v; t.StillSince = _frame; continue; }
            if (t.Member is not null || _frame - t.StillSince < StillFrames || !Eligible(r, outlined)) continue;
            if (t.Bakeable && !HasBake(r, t))
            {
                if (!t.BakeQueued) { t.BakeQueued = true; _bakeQueue.Enqueue(r); }
                continue;
            }
            if (t.TriedAt != t.StillSince) _newCandidate = true;
        }
        PumpBakes();
        if (_frame % 600 == 0 && _sunVis.Count > 0)
        {
            // renderers destroyed since (walkers come and go)
            _pending.Clear();
            foreach (var r in _sunVis.Keys) if (!r.Alive()) _pending.Add(r);
            foreach (var r in _pending) _sunVis.Remove(r);
            _pending.Clear();
        }
        // merging is tried every half second at most, and only when a renderer became a candidate since the last try
        if (_newCandidate && _frame % 30 == 0) Merge(outlined);
    }

    // the point lights the bakes were made with, and the set of this frame (swapped each frame)
    private Dictionary<Light, (Vector3 At, float Range)> _lamps = new(), _lampsNow = new();

    /// <summary>A point light that was switched on or off (or came or went) un-bakes the still surfaces it reaches.</summary>
    private void NoticeLampChanges()
    {
        _lampsNow.Clear();
        var lights = RenderSet.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Kind != LightKind.Point || l.Range <= 0 || l.Intensity <= 0) continue;
            var at = l.Owner.Position;
            _lampsNow[l] = (at, l.Range);
            if (!_lamps.Remove(l)) Unbake(at, l.Range);
        }
        foreach (var (_, (at, range)) in _lamps) Unbake(at, range); // switched off or gone
        (_lamps, _lampsNow) = (_lampsNow, _lamps);
    }

    private void Unbake(Vector3 at, float range)
    {
        foreach (var (r, t) in _tracks)
        {
            if (t.Baked is null || !r.Alive()) continue;
            var (c, radius) = r.WorldBounds;
            if (Vector3.Distance(c, at) > range + radius) continue;
            t.Baked = null;
            if (t.Member is { } m)
            {
                if (!m.Gone) { m.Gone = true; m.Batch.GoneCount++; }
                t.Member = null;
            }
        }
    }

    private static bool HasBake(MeshRenderer r, Track t) =>
        t.Baked is not null && t.BakedVersion == r.Owner.PlacementVersion && ReferenceEquals(t.BakedMesh, r.Mesh)
        && ReferenceEquals(t.BakedMaterial, r.Materials[0]) && t.BakedColor == r.Materials[0].Color;

    /// <summary>Bakes queued renderers until the frame's budget is spent; each finished one becomes a merge candidate.</summary>
    private void PumpBakes()
    {
        if (_bakeQueue.Count == 0) return;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _baker.ReadLights();
        while (_bakeQueue.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds < BakeBudgetMs)
        {
            var r = _bakeQueue.Dequeue();
            if (!_tracks.TryGetValue(r, out var t)) continue;
            t.BakeQueued = false;
            if (!r.Alive() || r.Mesh is null || r.Materials.Count == 0 || t.Member is not null || HasBake(r, t)) continue;
            var baked = _baker.Bake(r);
            if (baked.Positions.Length > MaxBatchVertices) { t.Bakeable = false; _newCandidate = true; continue; } // too big to bake: merged lit
            t.Baked = baked; t.BakedVersion = r.Owner.PlacementVersion; t.BakedMesh = r.Mesh; t.BakedMaterial = r.Materials[0]; t.BakedColor = r.Materials[0].Color;
            _newCandidate = true;
        }
    }

    private int VerticesOf(MeshRenderer r) => _tracks[r] is { Bakeable: true, Baked: { } b } ? b.Positions.Length : r.Mesh!.VertexCount;

    private static bool SameLook(Member m, Batch b)
    {
        var mat = m.Material;
        return mat.Color == m.Color && mat.Unlit == b.Unlit && mat.Emission == b.Emission && mat.Specular == b.Specular && !mat.Transparent && !mat.Additive
            && string.Equals(mat.Texture, b.Texture, StringComparison.Ordinal) && (mat.Texture is null || mat.TextureTile == b.Tile);
    }

    private static bool Eligible(MeshRenderer r, HashSet<MeshRenderer> outlined)
    {
        if (r.Mesh is null || r.Mesh.VertexCount == 0 || r.Mesh.VertexCount > MaxBatchVertices || r.Materials.Count != 1) return false;
        var m = r.Materials[0];
        return m is not null && !m.Transparent && !m.Additive && !outlined.Contains(r);
    }

    private void Merge(HashSet<MeshRenderer> outlined)
    {
        _newCandidate = false;
        _pending.Clear();
        // forget destroyed renderers (objects spawned and removed during a scene)
        foreach (var (r, t) in _tracks) if (!r.Alive() && t.Member is null) _pending.Add(r);
        foreach (var r in _pending) _tracks.Remove(r);
        _pending.Clear();
        var list = RenderSet.Renderers;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var t = _tracks[r];
            if (t.Member is not null || _frame - t.StillSince < StillFrames || !Eligible(r, outlined)) continue;
            if (t.Bakeable && !HasBake(r, t)) continue; // merged once its light is baked
            t.TriedAt = t.StillSince;
            _pending.Add(r);
        }
        if (_pending.Count == 0) return;
        var groups = new Dictionary<Key, List<MeshRenderer>>();
        foreach (var r in _pending)
        {
            var (c, _) = r.WorldBounds;
            var m = r.Materials[0];
            var key = new Key((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Y / CellSize), (int)MathF.Floor(c.Z / CellSize), RoomOf(c),
                m.Unlit, m.Emission, m.Specular, r.CastShadows, _tracks[r].Bakeable && !m.Unlit, _tracks[r] is { Bakeable: true, Baked.Sunlit: true },
                m.Texture, m.Texture is null ? 1f : m.TextureTile);
            if (!groups.TryGetValue(key, out var g)) groups[key] = g = new List<MeshRenderer>();
            g.Add(r);
        }
        foreach (var (key, group) in groups)
        {
            // a baked surface is drawn from its batch even alone (a floor or a ceiling fills a region by itself)
            var least = key.Baked ? 1 : 2;
            if (group.Count < least) continue;
            var start = 0;
            while (start < group.Count)
            {
                var verts = 0; var end = start;
                while (end < group.Count && verts + VerticesOf(group[end]) <= MaxBatchVertices) verts += VerticesOf(group[end++]);
                if (end == start) { start++; continue; } // too big to merge with anything: drawn on its own
                if (end - start >= least) Build(key, group, start, end, verts);
                start = end;
            }
        }
    }

    /// <summary>The room holding a point (-1 outdoors): batches keep to one room, so a room out of sight leaves whole batches undrawn.</summary>
    private static int RoomOf(Vector3 p)
    {
        var rooms = RenderSet.Rooms;
        for (var i = 0; i < rooms.Count; i++) if (rooms[i].IsActiveAndEnabled && rooms[i].Contains(p)) return i;
        return -1;
    }

    private void Build(Key key, List<MeshRenderer> group, int start, int end, int vertexCount)
    {
        var indexCount = 0;
        for (var i = start; i < end; i++) indexCount += key.Baked ? _tracks[group[i]].Baked!.Indices.Length : group[i].Mesh!.Indices.Length;
        var batch = new Batch
        {
            Unlit = key.Unlit, Emission = key.Emission, Specular = key.Specular, CastShadows = key.Shadows, Vertices = vertexCount, Baked = key.Baked, Sunlit = key.Sunlit,
            Texture = key.Texture, Tile = key.Tile,
            Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue),
        };
        var g = new RlMesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        g.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        g.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        g.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        g.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        var repeats = 1f / key.Tile;
        g.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        int v = 0, ix = 0;
        for (var i = start; i < end; i++)
        {
            var r = group[i];
            var mesh = r.Mesh!;
            var mat = r.Materials[0];
            var world = r.Owner.World;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var col = mat.Color.ToRl();
            var baked = key.Baked ? _tracks[r].Baked! : null;
            var member = new Member
            {
                Renderer = r, Batch = batch, Version = r.Owner.PlacementVersion, Mesh = mesh, Material = mat, Color = mat.Color,
                IndexStart = ix, IndexCount = baked?.Indices.Length ?? mesh.Indices.Length,
            };
            var baseVertex = v;
            if (baked is not null)
            {
                for (var k = 0; k < baked.Positions.Length; k++, v++)
                {
                    var p = GlConvert.ToGl(baked.Positions[k]);
                    var n = GlConvert.ToGl(baked.Normals[k]);
                    g.Vertices[v * 3] = p.X; g.Vertices[v * 3 + 1] = p.Y; g.Vertices[v * 3 + 2] = p.Z;
                    g.Normals[v * 3] = n.X; g.Normals[v * 3 + 1] = n.Y; g.Normals[v * 3 + 2] = n.Z;
                    g.TexCoords[v * 2] = baked.UVs[k].X * repeats; g.TexCoords[v * 2 + 1] = baked.UVs[k].Y * repeats;
                    var c = baked.Colors[k];
                    g.Colors[v * 4] = (byte)c; g.Colors[v * 4 + 1] = (byte)(c >> 8); g.Colors[v * 4 + 2] = (byte)(c >> 16); g.Colors[v * 4 + 3] = (byte)(c >> 24);
                    batch.Min = Vector3.Min(batch.Min, p); batch.Max = Vector3.Max(batch.Max, p);
                }
                foreach (var k in baked.Indices) g.Indices[ix++] = (ushort)(baseVertex + k);
                batch.Members.Add(member);
                _tracks[r].Member = member;
                continue;
            }
            for (var k = 0; k < mesh.VertexCount; k++, v++)
            {
                // the same mirror into OpenGL's handedness the per-object model matrix applies
                var p = GlConvert.ToGl(Vector3.Transform(mesh.Positions[k], world));
                var n = Vector3.TransformNormal(mesh.Normals[k], normalMatrix);
                var len = n.Length();
                n = GlConvert.ToGl(len > 1e-12f ? n / len : n);
                g.Vertices[v * 3] = p.X; g.Vertices[v * 3 + 1] = p.Y; g.Vertices[v * 3 + 2] = p.Z;
                g.Normals[v * 3] = n.X; g.Normals[v * 3 + 1] = n.Y; g.Normals[v * 3 + 2] = n.Z;
                g.Colors[v * 4] = col.R; g.Colors[v * 4 + 1] = col.G; g.Colors[v * 4 + 2] = col.B; g.Colors[v * 4 + 3] = col.A;
                g.TexCoords[v * 2] = mesh.UVs[k].X * repeats; g.TexCoords[v * 2 + 1] = mesh.UVs[k].Y * repeats;
                batch.Min = Vector3.Min(batch.Min, p); batch.Max = Vector3.Max(batch.Max, p);
            }
            var idx = mesh.Indices;
            for (var k = 0; k < idx.Length; k++) g.Indices[ix++] = (ushort)(baseVertex + idx[k]);
            batch.Members.Add(member);
            _tracks[r].Member = member;
        }
        if (!batch.Baked && !batch.Unlit)
        {
            _baker.ReadLights();
            var lo = GlConvert.ToGl(batch.Min); var hi = GlConvert.ToGl(batch.Max);
            batch.SunVisibility = ProbeSun((lo + hi) * 0.5f, (hi - lo).Length() * 0.5f, null);
            batch.SkyVisibility = ProbeSky((lo + hi) * 0.5f, null);
        }
        Raylib.UploadMesh(ref g, false);
        batch.Gpu = g;
        batch.Uploaded = true;
        // bounds back in world coordinates (culling and lights work there)
        var mn = GlConvert.ToGl(batch.Min); var mx = GlConvert.ToGl(batch.Max);
        batch.Min = Vector3.Min(mn, mx); batch.Max = Vector3.Max(mn, mx);
        _batches.Add(batch);
        MemberCount += batch.Members.Count;
    }

    private void Dissolve(int index)
    {
        var batch = _batches[index];
        foreach (var m in batch.Members)
        {
            if (_tracks.TryGetValue(m.Renderer, out var t) && ReferenceEquals(t.Member, m)) { t.Member = null; t.TriedAt = -1; _newCandidate = true; }
        }
        MemberCount -= batch.Members.Count;
        if (batch.Uploaded) Raylib.UnloadMesh(batch.Gpu);
        batch.Uploaded = false;
        _batches.RemoveAt(index);
    }

    /// <summary>Drops every batch and what is known about renderers (a new scene, or batching switched off).</summary>
    public void Clear()
    {
        for (var b = _batches.Count - 1; b >= 0; b--) Dissolve(b);
        _tracks.Clear();
        _pending.Clear();
        _bakeQueue.Clear();
        _baker.Forget();
        _sunVis.Clear();
        _lamps.Clear();
        MemberCount = 0;
        _newCandidate = false;
    }

    public void Dispose() => Clear();
}

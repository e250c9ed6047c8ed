// Engine navigation: a fine walkable grid built from a scene's static solid colliders. Each column of
// cells can hold a few stacked walkable surfaces (floor, a landing above a stair); a surface is walkable
// where an upright capsule of the agent's radius and height fits on it, and two neighbouring surfaces
// connect when their heights differ by no more than a climbable step. Paths are A* over the 8-connected
// grid, then string-pulled: each corner is followed by the furthest path point in straight walkable view.
// Depends on PhysicsWorld (ray and overlap queries) only while building.
using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Navigation;

public sealed class NavGrid
{
    private const int MaxLayers = 4;
    private const float WalkableNormalY = 0.7f; // about 45 degrees

    private readonly int[] _cellStart;   // first node of each cell; cell i's nodes are [_cellStart[i], _cellStart[i + 1])
    private readonly float[] _nodeY;
    private readonly int[] _nodeCell;

    // A* working arrays, reused by every query (everything runs on the main thread)
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _visit;     // stamp: node seen in this query
    private readonly bool[] _closed;
    private readonly NodeHeap _open;
    private readonly List<int> _rawPath = new();
    private int _query;

    public float CellSize { get; }
    public float AgentRadius { get; }
    public float AgentHeight { get; }
    /// <summary>Tallest step between neighbouring surfaces that still connects them.</summary>
    public float MaxClimb { get; }
    /// <summary>Corner of the grid with the smallest x and z.</summary>
    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public int NodeCount => _nodeY.Length;

    private NavGrid(float cell, float radius, float height, float climb, Vector3 origin, int w, int d, int[] start, float[] ys, int[] cells)
    {
        CellSize = cell; AgentRadius = radius; AgentHeight = height; MaxClimb = climb;
        Origin = origin; Width = w; Depth = d;
        _cellStart = start; _nodeY = ys; _nodeCell = cells;
        var n = ys.Length;
        _g = new float[n]; _parent = new int[n]; _visit = new int[n]; _closed = new bool[n];
        _open = new NodeHeap(Math.Max(16, n));
    }

    /// <summary>
    /// Builds the grid from the world's static, solid colliders of <paramref name="scene"/> (null: of every scene)
    /// whose <see cref="Collider.AffectsNavigation"/> is set.
    /// </summary>
    public static NavGrid Build(PhysicsWorld world, Scene? scene, float agentRadius, float agentHeight, float maxClimb = 0.4f, float cellSize = 0)
    {
        agentRadius = MathF.Max(0.05f, agentRadius);
        agentHeight = MathF.Max(agentRadius * 2, agentHeight);
        if (cellSize <= 0) cellSize = Math.Clamp(agentRadius / 2.5f, 0.1f, 0.25f);
        world.SyncTransforms();
        world.OptimizeTree();

        var any = false;
        Bounds bounds = default;
        foreach (var c in world.Colliders)
        {
            if (!PhysicsWorld.IsNavigationSource(c) || (scene is not null && c.Owner.Scene != scene)) continue;
            bounds = any ? bounds.Encapsulate(c.Bounds) : c.Bounds;
            any = true;
        }
        if (!any) return new NavGrid(cellSize, agentRadius, agentHeight, maxClimb, Vector3.Zero, 0, 0, new int[1], Array.Empty<float>(), Array.Empty<int>());

        var min = bounds.Min; var max = bounds.Max;
        var w = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / cellSize), 1, 2000);
        var d = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) / cellSize), 1, 2000);
        var origin = new Vector3(min.X, 0, min.Z);
        var top = max.Y + 1f;
        var length = max.Y - min.Y + 2f;

        var start = new int[w * d + 1];
        var ys = new List<float>(w * d);
        var cells = new List<int>(w * d);
        var hits = new List<RayHit>();
        var overlaps = new List<Collider>();
        Span<float> found = stackalloc float[16];
        var probe = new CapsuleShape(agentRadius, 0.01f);
        var bodyBottom = maxClimb + 0.02f;
        var bodyLen = agentHeight - bodyBottom;
        var capR = MathF.Min(agentRadius, MathF.Max(0.01f, bodyLen * 0.5f));
        probe.Radius = capR;
        probe.Length = MathF.Max(0, bodyLen - 2 * capR);
        world.WithNavigationSourcesOnly(true);
        try
        {
            for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
            {
                var cell = z * w + x;
                start[cell] = ys.Count;
                var cx = origin.X + (x + 0.5f) * cellSize;
                var cz = origin.Z + (z + 0.5f) * cellSize;
                world.RaycastAll(new Vector3(cx, top, cz), -Vector3.UnitY, length, Physics.Physics.AllLayers, hits);
                var n = 0;
                foreach (var h in hits)
                {
                    if (h.Normal.Y < WalkableNormalY || n >= found.Length) continue;
                    found[n++] = h.Point.Y;
                }
                // highest first, near-equal heights merged
                found[..n].Sort();
                var layers = 0;
                for (var i = n - 1; i >= 0 && layers < MaxLayers; i--)
                {
                    var y = found[i];
                    if (i < n - 1 && found[i + 1] - y < 0.05f) continue;
                    var center = new JVector(cx, y + bodyBottom + bodyLen * 0.5f, cz);
                    var ext = new JVector(capR, bodyLen * 0.5f, capR);
                    world.CollectOverlaps(probe, JQuaternion.Identity, center, new JBoundingBox(center - ext, center + ext), Physics.Physics.AllLayers, null, overlaps);
                    if (overlaps.Count > 0) { overlaps.Clear(); continue; }
                    ys.Add(y);
                    cells.Add(cell);
                    layers++;
                }
            }
        }
        finally { world.WithNavigationSourcesOnly(false); }
        start[w * d] = ys.Count;
        return new NavGrid(cellSize, agentRadius, agentHeight, maxClimb, origin, w, d, start, ys.ToArray(), cells.ToArray());
    }

    // ---------------------------------------------------------------- nodes

    private bool CellOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        cz = (int)MathF.Floor((z - Origin.Z) / CellSize);
        return cx >= 0 && cz >= 0 && cx < Width && cz < Depth;
    }

    private Vector3 NodePosition(int node)
    {
        var cell = _nodeCell[node];
        var x = cell % Width; var z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, _nodeY[node], Origin.Z + (z + 0.5f) * CellSize);
    }

    /// <summary>The surface of a cell nearest below (or a step above) a height, or -1.</summary>
    private int NodeAt(int cx, int cz, float y, float above, float below)
    {
        var cell = cz * Width + cx;
        var best = -1; var bestD = float.MaxValue;
        for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
        {
            var dy = _nodeY[i] - y;
            if (dy > above || -dy > below) continue;
            var dd = MathF.Abs(dy);
            if (dd < bestD) { bestD = dd; best = i; }
        }
        return best;
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> of <paramref name="p"/>, and its node.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onGrid) => Sample(p, maxDistance, out onGrid, out _);

    private bool Sample(Vector3 p, float maxDistance, out Vector3 onGrid, out int node)
    {
        onGrid = default; node = -1;
        if (NodeCount == 0 || !float.IsFinite(p.X + p.Y + p.Z) || maxDistance < 0) return false;
        CellOf(p.X, p.Z, out var pcx, out var pcz);
        // the point's own cell first: a point standing on the grid keeps its exact x and z
        if (pcx >= 0 && pcz >= 0 && pcx < Width && pcz < Depth)
        {
            var own = NodeAt(pcx, pcz, p.Y, MaxClimb, MathF.Max(maxDistance, MaxClimb));
            if (own >= 0 && MathF.Abs(_nodeY[own] - p.Y) <= MathF.Max(maxDistance, 1e-3f))
            {
                onGrid = new Vector3(p.X, _nodeY[own], p.Z);
                node = own;
                return true;
            }
        }
        var rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var bestD2 = maxDistance * maxDistance;
        for (var r = 0; r <= rings; r++)
        {
            // once a hit is found, rings further out than it cannot be nearer
            if (node >= 0 && (r - 1) * CellSize > MathF.Sqrt(bestD2)) break;
            for (var dz = -r; dz <= r; dz++)
            for (var dx = -r; dx <= r; dx++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r) continue;
                int cx = pcx + dx, cz = pcz + dz;
                if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth) continue;
                var cell = cz * Width + cx;
                for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                {
                    var q = NodePosition(i);
                    var d2 = Vector3.DistanceSquared(q, p);
                    if (d2 <= bestD2) { bestD2 = d2; node = i; onGrid = q; }
                }
            }
        }
        return node >= 0;
    }

    /// <summary>Height of the walkable surface under a point (within a step), if there is one.</summary>
    public bool TryGetHeight(Vector3 p, out float y)
    {
        y = p.Y;
        if (NodeCount == 0 || !CellOf(p.X, p.Z, out var cx, out var cz)) return false;
        var n = NodeAt(cx, cz, p.Y, MaxClimb, MaxClimb + 0.05f);
        if (n < 0) return false;
        y = _nodeY[n];
        return true;
    }

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> as corners (start first, destination last),
    /// written into <paramref name="corners"/>. An unreachable destination gives a partial path to the reachable
    /// point nearest to it.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float sampleDistance = 2f)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!Sample(from, sampleDistance, out var start, out var startNode)) return NavPathStatus.Invalid;
        var goalOk = Sample(to, sampleDistance, out var goal, out var goalNode);
        var goalPos = goalOk ? NodePosition(goalNode) : to;
        var reached = Search(startNode, goalOk ? goalNode : -1, goalPos, out var last);
        _rawPath.Clear();
        for (var n = last; n >= 0; n = _parent[n]) _rawPath.Add(n);
        _rawPath.Reverse();
        var end = reached ? goal : NodePosition(last);
        if (_rawPath.Count <= 1)
        {
            corners.Add(start);
            if (Vector3.DistanceSquared(start, end) > 1e-8f) corners.Add(end);
            return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        }
        // string pulling: from each corner, the furthest path node still in straight walkable view
        corners.Add(start);
        var current = start;
        var i = 0;
        while (i < _rawPath.Count - 1)
        {
            var next = i + 1;
            var misses = 0;
            for (var j = i + 1; j < _rawPath.Count && misses < 24; j++)
            {
                var target = j == _rawPath.Count - 1 ? end : NodePosition(_rawPath[j]);
                // a grid path zigzags: a node out of view can be followed by one in view again
                if (!Walkable(current, target)) { misses++; continue; }
                next = j;
                misses = 0;
            }
            if (next == _rawPath.Count - 1) break;
            current = NodePosition(_rawPath[next]);
            corners.Add(current);
            i = next;
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private static readonly (int dx, int dz, float cost)[] s_dirs =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.41421356f), (1, -1, 1.41421356f), (-1, 1, 1.41421356f), (-1, -1, 1.41421356f),
    };

    private bool Search(int startNode, int goalNode, Vector3 goalPos, out int last)
    {
        var q = ++_query;
        if (q == int.MaxValue) { Array.Clear(_visit); _query = q = 1; }
        _open.Clear();
        _g[startNode] = 0; _parent[startNode] = -1; _visit[startNode] = q; _closed[startNode] = false;
        _open.Push(startNode, Heuristic(startNode, goalPos));
        var best = startNode; var bestH = float.MaxValue;
        while (_open.Count > 0)
        {
            var n = _open.Pop();
            if (_closed[n]) continue;
            _closed[n] = true;
            if (n == goalNode) { last = n; return true; }
            var h = Heuristic(n, goalPos);
            if (h < bestH) { bestH = h; best = n; }
            var cell = _nodeCell[n];
            var cx = cell % Width; var cz = cell / Width;
            var y = _nodeY[n];
            for (var k = 0; k < s_dirs.Length; k++)
            {
                var (dx, dz, cost) = s_dirs[k];
                int nx = cx + dx, nz = cz + dz;
                if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                var m = NodeAt(nx, nz, y, MaxClimb, MaxClimb);
                if (m < 0) continue;
                // no cutting corners: both side cells of a diagonal step must be walkable too
                if (dx != 0 && dz != 0 && (NodeAt(cx + dx, cz, y, MaxClimb, MaxClimb) < 0 || NodeAt(cx, cz + dz, y, MaxClimb, MaxClimb) < 0)) continue;
                var g = _g[n] + cost * CellSize + MathF.Abs(_nodeY[m] - y);
                if (_visit[m] == q && (_closed[m] || g >= _g[m])) continue;
                if (_visit[m] != q) { _visit[m] = q; _closed[m] = false; }
                _g[m] = g; _parent[m] = n;
                _open.Push(m, g + Heuristic(m, goalPos));
            }
        }
        last = best;
        return false;
    }

    private float Heuristic(int node, Vector3 goal)
    {
        var p = NodePosition(node);
        var dx = MathF.Abs(p.X - goal.X); var dz = MathF.Abs(p.Z - goal.Z);
        // octile distance: exact on an empty 8-connected grid, so A* stays optimal
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    /// <summary>True when the straight segment between two points stays on connected walkable surfaces.</summary>
    public bool Walkable(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var len = d.Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.5f)));
        var y = a.Y;
        for (var s = 0; s <= steps; s++)
        {
            var t = (float)s / steps;
            var x = a.X + d.X * t; var z = a.Z + d.Y * t;
            if (!CellOf(x, z, out var cx, out var cz)) return false;
            var n = NodeAt(cx, cz, y, MaxClimb, MaxClimb);
            if (n < 0) return false;
            y = _nodeY[n];
        }
        return true;
    }

    /// <summary>Outlines of the walkable cells (for the debug view; many lines).</summary>
    public void DrawDebug(IDebugDrawer d, Color color)
    {
        var h = CellSize * 0.5f;
        for (var i = 0; i < NodeCount; i++)
        {
            var p = NodePosition(i) + new Vector3(0, 0.02f, 0);
            d.Line(p + new Vector3(-h, 0, -h), p + new Vector3(h, 0, -h), color);
            d.Line(p + new Vector3(-h, 0, -h), p + new Vector3(-h, 0, h), color);
        }
    }

    /// <summary>Binary min-heap of nodes by priority; stale entries are skipped by the caller.</summary>
    private sealed class NodeHeap(int capacity)
    {
        private (int node, float f)[] _items = new (int, float)[capacity];
        public int Count { get; private set; }
        public void Clear() => Count = 0;

        public void Push(int node, float f)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            var i = Count++;
            while (i > 0)
            {
                var p = (i - 1) >> 1;
                if (_items[p].f <= f) break;
                _items[i] = _items[p];
                i = p;
            }
            _items[i] = (node, f);
        }

        public int Pop()
        {
            var top = _items[0].node;
            var last = _items[--Count];
            var i = 0;
            while (true)
            {
                var l = 2 * i + 1;
                if (l >= Count) break;
                var r = l + 1;
                var c = r < Count && _items[r].f < _items[l].f ? r : l;
                if (_items[c].f >= last.f) break;
                _items[i] = _items[c];
                i = c;
            }
            if (Count > 0) _items[i] = last;
            return top;
        }
    }
}

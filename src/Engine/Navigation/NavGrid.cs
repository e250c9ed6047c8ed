// Engine navigation: a fine walkable grid built from a scene's static solid colliders. Each column of
// cells can hold a few stacked walkable surfaces (floor, a landing above a stair); a surface is walkable
// where an upright capsule of the agent's radius and height fits on it, and two neighbouring surfaces
// connect when their heights differ by no more than a climbable step. Paths are A* over the 8-connected
// grid, then string-pulled: each corner is followed by the furthest path point in straight walkable view.
// Depends on PhysicsWorld (ray and overlap queries) only while building.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed class NavGrid
{
    private const int MaxLayers = 4;
    private const float WalkableNormalY = 0.7f; // about 45 degrees

    private readonly int[] _cellStart;   // first node of each cell; cell i's nodes are [_cellStart[i], _cellStart[i + 1])
    private readonly float[] _nodeY;
    private readonly int[] _nodeCell;
    // what the search reads of a neighbour, side by side: one cache line per node looked at instead of one
    // per array (the grid is far larger than the cache, and every query reaches cold parts of it)
    private readonly NodeInfo[] _info;
    private readonly int[] _links;      // node * 8 + direction -> neighbouring node or -1

    // coarse level: blocks of CoarseBlock × CoarseBlock cells; each block's nodes split into the pieces
    // connected inside the block (a wall top and the floor beside it are two pieces), and pieces are linked
    // where any fine link crosses between them, so a route of pieces always has a fine path along it
    private const int CoarseBlock = 4;
    private readonly int _blocksW, _blocksD;
    private readonly int[] _nodeBlock;
    private readonly int[] _nodePiece;
    private readonly int[] _pieceBlock;
    private readonly int[] _pieceLinkStart, _pieceLinks;
    private readonly float[] _cg;
    private readonly int[] _cparent, _cvisit, _corridor;
    private readonly bool[] _cclosed;
    private readonly NodeHeap _copen;
    private int _coarseQuery;

    // A* working state, reused by every query (everything runs on the main thread)
    private readonly SearchState[] _state;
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
        _state = new SearchState[n];
        _open = new NodeHeap(Math.Max(16, n));
        _links = BuildLinks();
        _blocksW = (w + CoarseBlock - 1) / CoarseBlock;
        _blocksD = (d + CoarseBlock - 1) / CoarseBlock;
        var blocks = _blocksW * _blocksD;
        _nodeBlock = new int[n];
        for (var i = 0; i < n; i++) _nodeBlock[i] = BlockOfCell(_nodeCell[i]);
        _info = new NodeInfo[n];
        for (var i = 0; i < n; i++)
        {
            var p = NodePosition(i);
            _info[i] = new NodeInfo { X = p.X, Z = p.Z, Y = p.Y, Block = _nodeBlock[i] };
        }
        _nodePiece = new int[n];
        Array.Fill(_nodePiece, -1);
        var pieceBlock = new List<int>();
        var stack = new Stack<int>();
        for (var i = 0; i < n; i++)
        {
            if (_nodePiece[i] >= 0) continue;
            var piece = pieceBlock.Count;
            pieceBlock.Add(_nodeBlock[i]);
            _nodePiece[i] = piece;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var a = stack.Pop();
                for (var k = 0; k < 8; k++)
                {
                    var m = _links[a * 8 + k];
                    if (m < 0 || _nodePiece[m] >= 0 || _nodeBlock[m] != _nodeBlock[i]) continue;
                    _nodePiece[m] = piece;
                    stack.Push(m);
                }
            }
        }
        _pieceBlock = pieceBlock.ToArray();
        var pieces = _pieceBlock.Length;
        var pairs = new HashSet<long>();
        for (var i = 0; i < n; i++)
            for (var k = 0; k < 8; k++)
            {
                var m = _links[i * 8 + k];
                if (m >= 0 && _nodePiece[m] != _nodePiece[i]) pairs.Add(((long)_nodePiece[i] << 32) | (uint)_nodePiece[m]);
            }
        var sorted = pairs.ToArray();
        Array.Sort(sorted);
        _pieceLinkStart = new int[pieces + 1];
        _pieceLinks = new int[sorted.Length];
        for (var i = 0; i < sorted.Length; i++) { _pieceLinkStart[(int)(sorted[i] >> 32) + 1]++; _pieceLinks[i] = (int)(sorted[i] & 0xffffffff); }
        for (var i = 0; i < pieces; i++) _pieceLinkStart[i + 1] += _pieceLinkStart[i];
        _cg = new float[pieces]; _cparent = new int[pieces]; _cvisit = new int[pieces]; _corridor = new int[blocks];
        _cclosed = new bool[pieces];
        _copen = new NodeHeap(Math.Max(16, pieces));
    }
    private int BlockOfCell(int cell) => (cell % Width) / CoarseBlock + (cell / Width) / CoarseBlock * _blocksW;

    /// <summary>
    /// A* over the blocks from the start's block to the goal's; on success the blocks of the route and their
    /// neighbours are marked as the corridor the fine search may use. False when the blocks do not connect,
    /// which means the fine grid does not connect either.
    /// </summary>
    private bool CoarseCorridor(int startNode, int goalNode)
    {
        var q = ++_coarseQuery;
        if (q == int.MaxValue) { Array.Clear(_cvisit); Array.Clear(_corridor); _coarseQuery = q = 1; }
        int sp = _nodePiece[startNode], gp = _nodePiece[goalNode];
        var gb = _pieceBlock[gp];
        int gbx = gb % _blocksW, gbz = gb / _blocksW;
        var span = CoarseBlock * CellSize;
        _copen.Clear();
        _cg[sp] = 0; _cparent[sp] = -1; _cvisit[sp] = q; _cclosed[sp] = false;
        _copen.Push(sp, 0);
        var found = false;
        while (_copen.Count > 0)
        {
            var p = _copen.Pop();
            if (_cclosed[p]) continue;
            _cclosed[p] = true;
            if (p == gp) { found = true; break; }
            var b = _pieceBlock[p];
            var bx = b % _blocksW; var bz = b / _blocksW;
            for (var e = _pieceLinkStart[p]; e < _pieceLinkStart[p + 1]; e++)
            {
                var m = _pieceLinks[e];
                var mb = _pieceBlock[m];
                int mx = mb % _blocksW, mz = mb / _blocksW;
                var gm = _cg[p] + ((mx != bx && mz != bz) ? 1.41421356f : 1f) * span;
                if (_cvisit[m] == q)
                {
                    if (_cclosed[m] || gm >= _cg[m]) continue;
                }
                else { _cvisit[m] = q; _cclosed[m] = false; }
                _cg[m] = gm; _cparent[m] = p;
                float hx = MathF.Abs(mx - gbx), hz = MathF.Abs(mz - gbz);
                _copen.Push(m, gm + (MathF.Max(hx, hz) + 0.41421356f * MathF.Min(hx, hz)) * span * TieBreak);
            }
        }
        if (!found) return false;
        for (var p = gp; p >= 0; p = _cparent[p])
        {
            var b = _pieceBlock[p];
            var bx = b % _blocksW; var bz = b / _blocksW;
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int x = bx + dx, z = bz + dz;
                if (x >= 0 && z >= 0 && x < _blocksW && z < _blocksD) _corridor[z * _blocksW + x] = q;
            }
        }
        return true;
    }

    /// <summary>
    /// The eight neighbours of every node (-1: none), worked out once: a query then follows links instead of
    /// searching each neighbouring column for a surface within a step, three times per diagonal.
    /// </summary>
    private int[] BuildLinks()
    {
        var links = new int[NodeCount * s_dirs.Length];
        for (var n = 0; n < NodeCount; n++)
        {
            var cell = _nodeCell[n];
            var cx = cell % Width; var cz = cell / Width;
            var y = _nodeY[n];
            for (var k = 0; k < s_dirs.Length; k++)
            {
                var (dx, dz, _) = s_dirs[k];
                int nx = cx + dx, nz = cz + dz;
                var m = -1;
                if (nx >= 0 && nz >= 0 && nx < Width && nz < Depth)
                {
                    m = NodeAt(nx, nz, y, MaxClimb, MaxClimb);
                    // no cutting corners: both side cells of a diagonal step must be walkable too
                    if (m >= 0 && dx != 0 && dz != 0 && (NodeAt(cx + dx, cz, y, MaxClimb, MaxClimb) < 0 || NodeAt(cx, cz + dz, y, MaxClimb, MaxClimb) < 0)) m = -1;
                }
                links[n * s_dirs.Length + k] = m;
            }
        }
        return links;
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
                world.RaycastAll(new Vector3(cx, top, cz), -Vector3.UnitY, length, Physics.AllLayers, hits);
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
                    world.CollectOverlaps(probe, JQuaternion.Identity, center, new JBoundingBox(center - ext, center + ext), Physics.AllLayers, null, overlaps);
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
        // a corridor from the coarse grid first; the search inside it falls back to the whole grid when the
        // corridor holds no way through (coarse links can join surfaces the fine grid keeps apart)
        var reached = false; var last = -1;
        if (goalOk && CoarseCorridor(startNode, goalNode)) reached = Search(startNode, goalNode, goalPos, true, out last);
        if (!reached) reached = Search(startNode, goalOk ? goalNode : -1, goalPos, false, out last);
        _rawPath.Clear();
        for (var n = last; n >= 0; n = _state[n].Parent) _rawPath.Add(n);
        _rawPath.Reverse();
        var end = reached ? goal : NodePosition(last);
        if (_rawPath.Count <= 1)
        {
            corners.Add(start);
            if (Vector3.DistanceSquared(start, end) > 1e-8f) corners.Add(end);
            return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        }
        // string pulling: from each corner, the furthest path node still in straight walkable view. The
        // destination itself is tried first: seen from the start or from a corner it ends the path with one
        // look along the segment, where looking at every node on the way would cost a walk each.
        corners.Add(start);
        var current = start;
        var i = 0;
        while (i < _rawPath.Count - 1)
        {
            if (Walkable(current, end)) break;
            var seen = FurthestInView(current, i, end);
            var next = seen > i ? seen : i + 1;
            if (next == _rawPath.Count - 1) break;
            current = NodePosition(_rawPath[next]);
            corners.Add(current);
            i = next;
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>Consecutive path nodes out of view after which the look along the path gives up.</summary>
    private const int ViewMisses = 24;

    /// <summary>
    /// The furthest raw path node after <paramref name="from"/> in straight walkable view of
    /// <paramref name="eye"/> (the destination standing in for the last node), looking along the path until
    /// <see cref="ViewMisses"/> nodes in a row are out of view; <paramref name="from"/> itself when none is.
    /// A grid path zigzags, so a node out of view can be followed by one in view again. A node in view
    /// <see cref="ViewMisses"/> places past the last one found means that no run of misses long enough to
    /// end the look lies between, so the look jumps ahead by that many nodes and only looks back between
    /// the two when the node it jumped to is out of view: the same node as looking at every one, with a
    /// walk for one node in <see cref="ViewMisses"/> along a clear stretch.
    /// </summary>
    private int FurthestInView(Vector3 eye, int from, Vector3 end)
    {
        var last = _rawPath.Count - 1;
        var seen = from;
        int outFrom = int.MaxValue, outTo = int.MinValue; // nodes already found out of view, none looked at twice
        while (true)
        {
            var ahead = seen + ViewMisses;
            var aheadOut = ahead >= outFrom && ahead <= outTo;
            if (ahead <= last && !aheadOut && Walkable(eye, PathPoint(ahead, end))) { seen = ahead; continue; }
            // the furthest in view before the jump target (or the path's end), looking back from it
            var top = Math.Min(ahead, last + 1);
            var found = -1;
            for (var j = top - 1; j > seen; j--)
            {
                if (j >= outFrom && j <= outTo) { j = outFrom; continue; }
                if (Walkable(eye, PathPoint(j, end))) { found = j; break; }
            }
            // none: ViewMisses in a row out of view (or the path ends), the look stops at the last one found
            if (found < 0) return seen;
            outFrom = found + 1;
            outTo = Math.Max(outTo, Math.Min(ahead, last));
            seen = found;
        }
    }

    private Vector3 PathPoint(int j, Vector3 end) => j == _rawPath.Count - 1 ? end : NodePosition(_rawPath[j]);

    private static readonly (int dx, int dz, float cost)[] s_dirs =
    {
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.41421356f), (1, -1, 1.41421356f), (-1, 1, 1.41421356f), (-1, -1, 1.41421356f),
    };

    /// <summary>
    /// Weight on the heuristic. On an open 8-connected grid a great many nodes share the same f (every
    /// octile-shortest route is as long as every other), and plain A* expands that whole parallelogram
    /// between start and goal, corner to corner the whole plan. Leaning a thousandth toward the goal
    /// breaks those ties for the node nearer the goal; a path found is at most 0.1 % longer than the
    /// shortest, which string pulling then straightens anyway.
    /// </summary>
    private const float TieBreak = 1.001f;

    private bool Search(int startNode, int goalNode, Vector3 goalPos, bool inCorridor, out int last)
    {
        var q = ++_query;
        if (q == int.MaxValue) { Array.Clear(_state); _query = q = 1; }
        _open.Clear();
        var state = _state; var info = _info;
        state[startNode] = new SearchState { G = 0, Parent = -1, Visit = q, Closed = false };
        float gx = goalPos.X, gz = goalPos.Z;
        _open.Push(startNode, Octile(info[startNode].X - gx, info[startNode].Z - gz) * TieBreak);
        var best = startNode; var bestH = float.MaxValue;
        var links = _links;
        var corridor = _corridor; var corridorStamp = _coarseQuery;
        Span<float> step = stackalloc float[8];
        for (var k = 0; k < 8; k++) step[k] = s_dirs[k].cost * CellSize;
        while (_open.Count > 0)
        {
            var n = _open.Pop();
            ref var sn = ref state[n];
            if (sn.Closed) continue;
            sn.Closed = true;
            if (n == goalNode) { last = n; return true; }
            ref readonly var nodeN = ref info[n];
            var h = Octile(nodeN.X - gx, nodeN.Z - gz);
            if (h < bestH) { bestH = h; best = n; }
            var y = nodeN.Y;
            var gn = sn.G;
            var baseLink = n * 8;
            for (var k = 0; k < 8; k++)
            {
                var m = links[baseLink + k];
                if (m < 0) continue;
                ref readonly var nodeM = ref info[m];
                if (inCorridor && corridor[nodeM.Block] != corridorStamp) continue;
                var gm = gn + step[k] + MathF.Abs(nodeM.Y - y);
                ref var sm = ref state[m];
                if (sm.Visit == q)
                {
                    if (sm.Closed || gm >= sm.G) continue;
                }
                else { sm.Visit = q; sm.Closed = false; }
                sm.G = gm; sm.Parent = n;
                _open.Push(m, gm + Octile(nodeM.X - gx, nodeM.Z - gz) * TieBreak);
            }
        }
        last = best;
        return false;
    }

    private static float Octile(float dx, float dz)
    {
        dx = MathF.Abs(dx); dz = MathF.Abs(dz);
        // octile distance: exact on an empty 8-connected grid, so it never overestimates
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    private struct NodeInfo
    {
        public float X, Z, Y;
        public int Block;
    }

    private struct SearchState
    {
        public float G;
        public int Parent;
        public int Visit;   // stamp: node seen in this query
        public bool Closed;
    }

    /// <summary>True when the straight segment between two points stays on connected walkable surfaces.</summary>
    public bool Walkable(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var len = d.Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.5f)));
        var y = a.Y;
        var lastCell = -1;
        for (var s = 0; s <= steps; s++)
        {
            var t = (float)s / steps;
            var x = a.X + d.X * t; var z = a.Z + d.Y * t;
            if (!CellOf(x, z, out var cx, out var cz)) return false;
            // a further sample in the cell just passed finds the same surface again: the height it took
            // from there is that surface's own
            var cell = cz * Width + cx;
            if (cell == lastCell) continue;
            lastCell = cell;
            var n = NodeAt(cx, cz, y, MaxClimb, MaxClimb);
            if (n < 0) return false;
            y = _nodeY[n];
        }
        return true;
    }

    /// <summary>Outlines of the walkable cells (for the debug view; many lines).</summary>
    public void DrawDebug(IDebugLines d, Color color)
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

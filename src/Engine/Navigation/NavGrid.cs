// Engine navigation: a fine walkable grid built from a scene's static solid colliders. Each column of
// cells can hold a few stacked walkable surfaces (floor, a landing above a stair); a surface is walkable
// where an upright capsule of the agent's radius and height fits on it, and two neighbouring surfaces
// connect when their heights differ by no more than a climbable step. Paths are A* over the 8-connected
// grid, then string-pulled: each corner is followed by the furthest path point in straight walkable view.
// A query can be worked out at once (FindPath) or a slice of work at a time (BeginPath, ContinuePath), so
// that the navigation system can spread long searches over several steps.
// Depends on PhysicsWorld (ray and overlap queries) only while building.
using System.Runtime.CompilerServices;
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
    // the connected walkable area each node belongs to: a goal on another one cannot be reached, and the
    // search goes instead to the point of the start's area nearest to it, found without searching the
    // whole area for it
    private readonly int[] _area;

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
    private readonly float[] _stepCost = new float[8];

    // the query being worked out: one at a time, since they all share the working state above
    private enum Phase { Nearest, Coarse, Fine, Pull, Done }
    private Phase _phase = Phase.Done;
    private int _ring, _ringCx, _ringCz, _nearest;
    private float _ringOffX, _ringOffZ, _nearestH;
    private bool _ringOutX, _ringOutZ;
    private bool _partial;
    private int _pathToken;
    private List<Vector3>? _pathCorners;
    private NavPathStatus _pathStatus = NavPathStatus.Invalid;
    private int _startNode, _goalNode;
    private Vector3 _start, _goal, _goalPos;
    private bool _coarseFound, _inCorridor, _reached;
    private int _best;
    private float _bestH;
    private int _pullAt;
    private Vector3 _pullFrom, _end;
    private long _walkSamples;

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
        // written through once here, while the level loads: the memory of a fresh array is only mapped when
        // first written, and the first searches into the far parts of a yard-sized grid spent 1.5-2 ms of a
        // step on that
        _state = new SearchState[n];
        Array.Fill(_state, new SearchState { Parent = -1 });
        _open = new NodeHeap(Math.Max(16, n));
        for (var k = 0; k < 8; k++) _stepCost[k] = s_dirs[k].cost * cell;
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
        _area = new int[n];
        Array.Fill(_area, -1);
        var areas = 0;
        for (var i = 0; i < n; i++)
        {
            if (_area[i] >= 0) continue;
            _area[i] = areas;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var a = stack.Pop();
                for (var k = 0; k < 8; k++)
                {
                    var m = _links[a * 8 + k];
                    if (m < 0 || _area[m] >= 0) continue;
                    _area[m] = areas;
                    stack.Push(m);
                }
            }
            areas++;
        }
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
    /// Starts the A* over the blocks from the start's block to the goal's. When it finds a way, the blocks
    /// of the route and their neighbours become the corridor the fine search may use; when it finds none,
    /// the fine grid does not connect either.
    /// </summary>
    private void BeginCoarse()
    {
        var q = ++_coarseQuery;
        if (q == int.MaxValue) { Array.Clear(_cvisit); Array.Clear(_corridor); _coarseQuery = q = 1; }
        var sp = _nodePiece[_startNode];
        _copen.Clear();
        _cg[sp] = 0; _cparent[sp] = -1; _cvisit[sp] = q; _cclosed[sp] = false;
        _copen.Push(sp, 0);
        _coarseFound = false;
    }

    /// <summary>Runs the block search until it ends (true) or the budget is spent (false).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CoarseSteps(ref int budget)
    {
        var q = _coarseQuery;
        var gp = _nodePiece[_goalNode];
        var gb = _pieceBlock[gp];
        int gbx = gb % _blocksW, gbz = gb / _blocksW;
        var span = CoarseBlock * CellSize;
        while (_copen.Count > 0)
        {
            if (budget <= 0) return false;
            var p = _copen.Pop();
            if (_cclosed[p]) continue;
            budget--;
            _cclosed[p] = true;
            if (p == gp) { _coarseFound = true; break; }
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
        if (!_coarseFound) return true;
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
        if (BeginPath(from, to, corners, sampleDistance) < 0) return NavPathStatus.Invalid;
        var unlimited = int.MaxValue;
        ContinuePath(ref unlimited);
        return _pathStatus;
    }

    /// <summary>
    /// Begins a path query, worked out by <see cref="ContinuePath"/> into <paramref name="corners"/>. Returns the
    /// query's token, or -1 when no path starts at <paramref name="from"/> (the corners are then empty). Any
    /// query begun later, <see cref="FindPath"/> included, takes the working state over: the first one has to
    /// begin again (<see cref="IsWorkingOn"/> tells).
    /// </summary>
    internal int BeginPath(Vector3 from, Vector3 to, List<Vector3> corners, float sampleDistance)
    {
        corners.Clear();
        _pathToken = _pathToken == int.MaxValue ? 1 : _pathToken + 1;
        _pathCorners = corners;
        _phase = Phase.Done;
        _pathStatus = NavPathStatus.Invalid;
        if (!Sample(from, sampleDistance, out _start, out _startNode)) return -1;
        var goalOk = Sample(to, sampleDistance, out _goal, out _goalNode);
        _goalPos = goalOk ? NodePosition(_goalNode) : to;
        _partial = !goalOk || _area[_goalNode] != _area[_startNode];
        if (_partial) BeginNearest();
        else { BeginCoarse(); _phase = Phase.Coarse; }
        return _pathToken;
    }

    /// <summary>Whether the query of this token is still the one being worked out.</summary>
    internal bool IsWorkingOn(int token) => token > 0 && token == _pathToken;

    /// <summary>Outcome of the last query once <see cref="ContinuePath"/> has returned true.</summary>
    internal NavPathStatus PathResult => _pathStatus;

    /// <summary>
    /// Works on the query begun last for about <paramref name="budget"/> units of work, taking off what it
    /// used: a node the search looks at is one, a look along a straight line or over cells one per <see cref="LooksPerUnit"/> cells.
    /// True when the path is written (see <see cref="PathResult"/>); false when the budget ran out first.
    /// </summary>
    internal bool ContinuePath(ref int budget)
    {
        while (true)
        {
            switch (_phase)
            {
                case Phase.Nearest:
                    if (!NearestSteps(ref budget)) return false;
                    // the path to that point is an ordinary one
                    _goalNode = _nearest;
                    _goalPos = NodePosition(_nearest);
                    BeginCoarse();
                    _phase = Phase.Coarse;
                    break;
                case Phase.Coarse:
                    // a corridor from the coarse grid first; the search inside it falls back to the whole grid
                    // when the corridor holds no way through
                    if (!CoarseSteps(ref budget)) return false;
                    BeginFine(_coarseFound);
                    _phase = Phase.Fine;
                    break;
                case Phase.Fine:
                    if (!FineSteps(ref budget, out var last)) return false;
                    if (!_reached && _inCorridor) { BeginFine(false); break; }
                    BeginPull(last);
                    break;
                case Phase.Pull:
                    if (!PullSteps(ref budget)) return false;
                    _phase = Phase.Done;
                    return true;
                default:
                    return true;
            }
        }
    }

    /// <summary>
    /// Starts looking for the node of the start's area nearest (by the octile distance over the ground) to a
    /// goal that lies off it: in square rings of cells around the goal, nearest first, until no further ring
    /// can hold a nearer one.
    /// </summary>
    private void BeginNearest()
    {
        CellOf(_goalPos.X, _goalPos.Z, out var cx, out var cz);
        _ringCx = Math.Clamp(cx, 0, Width - 1);
        _ringCz = Math.Clamp(cz, 0, Depth - 1);
        // how far the goal lies from the centre of the rings' middle cell along each axis: at most half a
        // cell when the goal lies over the grid, else the distance every node has at least
        _ringOffX = MathF.Abs(_goalPos.X - (Origin.X + (_ringCx + 0.5f) * CellSize));
        _ringOffZ = MathF.Abs(_goalPos.Z - (Origin.Z + (_ringCz + 0.5f) * CellSize));
        _ringOutX = cx != _ringCx;
        _ringOutZ = cz != _ringCz;
        _ring = 0;
        _nearest = _startNode;
        _nearestH = Octile(_info[_startNode].X - _goalPos.X, _info[_startNode].Z - _goalPos.Z);
        _phase = Phase.Nearest;
    }

    /// <summary>The least octile distance from the goal that a node <paramref name="r"/> rings out can have.</summary>
    private float RingBound(int r)
    {
        // a node of the ring lies r cells out along x or along z (in the direction away from the goal when
        // the goal lies off that side of the grid)
        var edgeX = _ringOutX ? r * CellSize + _ringOffX : MathF.Max(0, (r - 0.5f) * CellSize);
        var edgeZ = _ringOutZ ? r * CellSize + _ringOffZ : MathF.Max(0, (r - 0.5f) * CellSize);
        var baseX = _ringOutX ? _ringOffX : 0;
        var baseZ = _ringOutZ ? _ringOffZ : 0;
        return MathF.Min(Octile(edgeX, baseZ), Octile(baseX, edgeZ));
    }

    /// <summary>Looks ring by ring until the nearest node is certain (true) or the budget is spent (false).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool NearestSteps(ref int budget)
    {
        var area = _area[_startNode];
        var rings = Math.Max(Math.Max(_ringCx, Width - 1 - _ringCx), Math.Max(_ringCz, Depth - 1 - _ringCz));
        float gx = _goalPos.X, gz = _goalPos.Z;
        while (_ring <= rings && RingBound(_ring) <= _nearestH)
        {
            if (budget <= 0) return false;
            var r = _ring++;
            var looked = 0;
            int z0 = Math.Max(0, _ringCz - r), z1 = Math.Min(Depth - 1, _ringCz + r);
            for (var z = z0; z <= z1; z++)
            {
                var edge = z == _ringCz - r || z == _ringCz + r;
                // a row on the ring's top or bottom edge is looked at whole, any other at its two ends
                int x0 = _ringCx - r, x1 = _ringCx + r, dx = edge ? 1 : Math.Max(1, 2 * r);
                for (var x = x0; x <= x1; x += dx)
                {
                    if (x < 0 || x >= Width) continue;
                    looked++;
                    var cell = z * Width + x;
                    for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                    {
                        if (_area[i] != area) continue;
                        var h = Octile(_info[i].X - gx, _info[i].Z - gz);
                        if (h < _nearestH) { _nearestH = h; _nearest = i; }
                    }
                }
            }
            budget -= 1 + looked / LooksPerUnit;
        }
        return true;
    }

    /// <summary>Cells looked over (along a straight line, or for the nearest point) that cost about as much as one node of the search.</summary>
    private const int LooksPerUnit = 16;

    private void BeginPull(int last)
    {
        _rawPath.Clear();
        for (var n = last; n >= 0; n = _state[n].Parent) _rawPath.Add(n);
        _rawPath.Reverse();
        _end = _reached && !_partial ? _goal : NodePosition(last);
        _pathStatus = _reached && !_partial ? NavPathStatus.Complete : NavPathStatus.Partial;
        _pathCorners!.Add(_start);
        _pullFrom = _start;
        _pullAt = 0;
        _phase = Phase.Pull;
    }

    /// <summary>
    /// String pulling: from each corner, the furthest path node still in straight walkable view. The
    /// destination itself is tried first: seen from the start or from a corner it ends the path with one
    /// look along the segment, where looking at every node on the way would cost a walk each.
    /// </summary>
    private bool PullSteps(ref int budget)
    {
        var corners = _pathCorners!;
        var i = _pullAt;
        while (_rawPath.Count > 1 && i < _rawPath.Count - 1)
        {
            if (budget <= 0) { _pullAt = i; return false; }
            var samples = _walkSamples;
            if (Walkable(_pullFrom, _end)) break;
            var seen = FurthestInView(_pullFrom, i, _end);
            budget -= 1 + (int)((_walkSamples - samples) / LooksPerUnit);
            var next = seen > i ? seen : i + 1;
            if (next == _rawPath.Count - 1) break;
            _pullFrom = NodePosition(_rawPath[next]);
            corners.Add(_pullFrom);
            i = next;
        }
        if (Vector3.DistanceSquared(corners[^1], _end) > 1e-8f) corners.Add(_end);
        return true;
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

    private void BeginFine(bool inCorridor)
    {
        var q = ++_query;
        if (q == int.MaxValue) { Array.Clear(_state); _query = q = 1; }
        _open.Clear();
        _inCorridor = inCorridor;
        _reached = false;
        _state[_startNode] = new SearchState { G = 0, Parent = -1, Visit = q, Closed = false };
        ref readonly var s = ref _info[_startNode];
        _open.Push(_startNode, Octile(s.X - _goalPos.X, s.Z - _goalPos.Z) * TieBreak);
        _best = _startNode; _bestH = float.MaxValue;
    }

    // The three search loops are compiled optimised from their first call. A plan calls each once, so they
    // would otherwise run their quick first compile for the first thirty plans of a run, a good part of a
    // scene with few agents: in the yard a 220-node search then took 2 ms instead of 0.06 ms.
    /// <summary>
    /// Runs the fine A* until it ends (true: <paramref name="last"/> is the goal when reached, else the
    /// node nearest to it) or the budget is spent (false).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FineSteps(ref int budget, out int last)
    {
        var q = _query;
        var state = _state; var info = _info;
        float gx = _goalPos.X, gz = _goalPos.Z;
        var goalNode = _goalNode;
        var inCorridor = _inCorridor;
        var links = _links;
        var corridor = _corridor; var corridorStamp = _coarseQuery;
        var step = _stepCost;
        while (_open.Count > 0)
        {
            if (budget <= 0) { last = -1; return false; }
            var n = _open.Pop();
            ref var sn = ref state[n];
            if (sn.Closed) continue;
            budget--;
            sn.Closed = true;
            if (n == goalNode) { _reached = true; last = n; return true; }
            ref readonly var nodeN = ref info[n];
            var h = Octile(nodeN.X - gx, nodeN.Z - gz);
            if (h < _bestH) { _bestH = h; _best = n; }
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
        last = _best;
        return true;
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
        _walkSamples += steps;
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

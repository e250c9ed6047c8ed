// Engine navigation: the runtime's navigation system. Holds one grid per agent size for the running
// scene (built when the scene starts for the agents and other sized path users it holds, else on first use; dropped when the scene ends) and moves every active navigation agent at
// the physics stage of the frame. It plans the agents' paths in the order they were asked for, within a
// budget of search work per step: a step in which many agents ask for long paths would otherwise stall,
// so what does not fit waits for the next step while the agents walk on along their old paths.

namespace Engine;

public sealed class NavigationSystem : EngineSystem
{
    private static readonly FrameStage[] s_stages = { FrameStage.Physics };
    private readonly Dictionary<(int, int), NavGrid> _grids = new();
    private readonly List<NavigationAgent> _agents = new();

    public override IEnumerable<FrameStage> Stages => s_stages;

    /// <summary>The grid that the static queries use: the first one built (or set) for this scene.</summary>
    public NavGrid? Default { get; set; }

    public IReadOnlyList<NavigationAgent> Agents => _agents;

    /// <summary>
    /// Search work for the agents' paths in one step, over all of them: a grid node looked at counts one (a
    /// path across a 60 m yard looks at a few hundred to a few thousand). A plan asked for with budget
    /// left is done at once as far as it lasts; the rest carries on in the next steps. Set between steps.
    /// </summary>
    public int PlanningBudget { get; set; } = DefaultPlanningBudget;
    /// <summary>
    /// About 0.15 ms of a step: the longest plans of a fifty-NPC fight arrive within ten steps, and the
    /// fight's planning, some 45 nodes a step on average, never falls behind.
    /// </summary>
    public const int DefaultPlanningBudget = 256;

    private readonly List<NavigationAgent> _planQueue = new();
    private int _budgetLeft = DefaultPlanningBudget;

    /// <summary>Agents whose paths are still being planned, the next one to be worked on first.</summary>
    public int PendingPlans => _planQueue.Count;

    private static (int, int) Key(float radius, float height) => ((int)MathF.Round(radius * 100), (int)MathF.Round(height * 20));

    /// <summary>Builds (again) the grid for an agent size from the running scene's colliders.</summary>
    public NavGrid Build(Scene? scene, float agentRadius, float agentHeight)
    {
        var world = Runtime.Subsystem<PhysicsWorld>();
        var grid = NavGrid.Build(world, scene, agentRadius, agentHeight);
        _sourceCounts[grid] = CountSources(world, scene);
        var key = Key(agentRadius, agentHeight);
        if (Default is null || (_grids.TryGetValue(key, out var old) && old == Default)) Default = grid;
        _grids[key] = grid;
        return grid;
    }

    /// <summary>The grid for an agent size, built when first asked for.</summary>
    public NavGrid GridFor(float agentRadius, float agentHeight)
    {
        if (_grids.TryGetValue(Key(agentRadius, agentHeight), out var g)) return g;
        return Build(Runtime.Scenes.Active, agentRadius, agentHeight);
    }

    /// <summary>Forgets every grid; the next query or agent builds afresh (after the level changed shape).</summary>
    public void Invalidate()
    {
        _grids.Clear();
        _sourceCounts.Clear();
        Default = null;
        foreach (var a in _agents) a.ForgetGrid();
    }

    internal void Add(NavigationAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Remove(NavigationAgent a) { _agents.Remove(a); _planQueue.Remove(a); }

    internal void RequestPath(NavigationAgent a)
    {
        if (!_planQueue.Contains(a)) _planQueue.Add(a);
        Plan();
    }

    internal void CancelPath(NavigationAgent a) => _planQueue.Remove(a);

    /// <summary>Works through the waiting plans, first asked first, while the step's budget lasts.</summary>
    private void Plan()
    {
        while (_planQueue.Count > 0 && _budgetLeft > 0)
        {
            if (!_planQueue[0].WorkOnPlan(ref _budgetLeft)) return;
            _planQueue.RemoveAt(0);
        }
    }

    public override void Step(FrameStage stage, float dt)
    {
        _budgetLeft = PlanningBudget;
        if (dt <= 0 || _agents.Count == 0) return;
        Plan();
        for (var i = 0; i < _agents.Count; i++) _agents[i].Steer(dt);
        Separate();
        for (var i = 0; i < _agents.Count; i++) _agents[i].Advance(dt);
    }

    /// <summary>
    /// Agents closer than the sum of their radii bend their velocities apart, so they walk around each
    /// other instead of through; a stopped agent is an obstacle the moving one goes around.
    /// </summary>
    private void Separate()
    {
        // positions and sizes do not change during the pass: read them once per agent, not once per pair
        var n0 = _agents.Count;
        if (_near.Length < n0) _near = new NearAgent[Math.Max(n0, _near.Length * 2)];
        var near = _near;
        for (var i = 0; i < n0; i++)
        {
            var ag = _agents[i];
            near[i] = ag.OnMeshThisStep
                ? new NearAgent(ag.Owner.Position, ag.Radius, ag.Height, true)
                : default;
        }
        for (var i = 0; i < n0; i++)
        {
            ref readonly var na = ref near[i];
            if (!na.OnMesh) continue;
            var a = _agents[i];
            var pa = na.Position;
            for (var j = i + 1; j < n0; j++)
            {
                ref readonly var nb = ref near[j];
                if (!nb.OnMesh) continue;
                var pb = nb.Position;
                if (MathF.Abs(pa.Y - pb.Y) > MathF.Max(na.Height, nb.Height)) continue;
                var b = _agents[j];
                var d = new Vector3(pb.X - pa.X, 0, pb.Z - pa.Z);
                var min = na.Radius + nb.Radius;
                var dist2 = d.LengthSquared();
                var look = min * 2.5f;
                if (dist2 >= look * look) continue;
                var dist = MathF.Sqrt(dist2);
                if (dist2 >= min * min)
                {
                    // closing in: both keep to their right, so two agents meeting head on pass each other
                    var toB = d / dist;
                    var closing = Vector3.Dot(a.Velocity - b.Velocity, toB);
                    if (closing <= 0) continue;
                    var k = (1 - (dist - min) / (look - min)) * 0.02f * closing;
                    a.Push(RightOf(a.Velocity) * k);
                    b.Push(RightOf(b.Velocity) * k);
                    continue;
                }
                var n = dist > 1e-4f ? d / dist : new Vector3(i < j ? -1 : 1, 0, 0);
                var overlap = min - dist;
                var aMoves = a.Velocity.LengthSquared() > 1e-6f;
                var bMoves = b.Velocity.LengthSquared() > 1e-6f;
                var shareA = aMoves && bMoves ? 0.5f : aMoves ? 1f : bMoves ? 0f : 0.5f;
                a.Push(-n * overlap * shareA);
                b.Push(n * overlap * (1 - shareA));
            }
        }
    }

    private readonly record struct NearAgent(Vector3 Position, float Radius, float Height, bool OnMesh);
    private NearAgent[] _near = Array.Empty<NearAgent>();

    private static Vector3 RightOf(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        var l = f.Length();
        return l < 1e-4f ? Vector3.Zero : new Vector3(f.Z, 0, -f.X) / l;
    }

    public override void OnSceneEnding(Scene scene) => Invalidate();

    /// <summary>
    /// Builds the grids of a scene when it starts, for every agent size the scene holds (templates and
    /// inactive characters included), so the first agent that moves or spawns later does not pay for the
    /// build. An agent that asked while the scene was still switching its objects on got a grid of the
    /// colliders active so far: that one is built again when more have come since.
    /// </summary>
    public override void OnSceneStarted(Scene scene)
    {
        var world = Runtime.Subsystem<PhysicsWorld>();
        var sources = CountSources(world, scene);
        foreach (var (key, grid) in _grids.ToArray())
            if (!_sourceCounts.TryGetValue(grid, out var n) || n != sources) { _grids.Remove(key); if (Default == grid) Default = null; }
        foreach (var a in _agents) if (a.Grid is not null && !_grids.ContainsValue(a.Grid)) a.ForgetGrid();
        var sizes = new List<(float, float)>();
        foreach (var o in scene.AllObjects())
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                (float, float) size;
                if (comps[i] is NavigationAgent agent) size = (agent.Radius, agent.Height);
                else if (comps[i] is INavigationSized sized) size = (sized.NavigationRadius, sized.NavigationHeight);
                else continue;
                if (!sizes.Contains(size)) sizes.Add(size);
            }
        }
        foreach (var (r, h) in sizes) GridFor(r, h);
    }

    private readonly Dictionary<NavGrid, int> _sourceCounts = new();

    private static int CountSources(PhysicsWorld world, Scene? scene)
    {
        var n = 0;
        foreach (var c in world.Colliders)
            if (PhysicsWorld.IsNavigationSource(c) && (scene is null || c.Owner.Scene == scene)) n++;
        return n;
    }

    public void DrawDebug(IDebugLines d)
    {
        var pathColor = new Color(1f, 0.3f, 0.9f);
        foreach (var a in _agents)
        {
            var c = a.Corners;
            for (var i = 0; i + 1 < c.Count; i++) d.Line(c[i] + new Vector3(0, 0.05f, 0), c[i + 1] + new Vector3(0, 0.05f, 0), pathColor);
            if (a.HasPath) d.Line(a.Destination, a.Destination + new Vector3(0, 1, 0), pathColor);
        }
    }
}

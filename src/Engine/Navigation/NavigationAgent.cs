// Engine navigation: moves its object along grid paths at the physics stage of the frame: accelerates
// toward the next corner, slows to arrive, turns toward where it walks, and keeps out of other agents.
// The object's position is the agent's feet on the walkable surface. Its paths are planned by the
// navigation system within a budget per step: a long search can take a few steps, and meanwhile the agent
// walks on along the path it had.
namespace Engine;

public sealed class NavigationAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed = 120f;
    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance = 0f;
    public float Radius = 0.5f;
    public float Height = 2f;
    public bool UpdateRotation = true;

    private const float CornerReach = 0.1f;
    private List<Vector3> _corners = new();
    // the path being planned, its goal, and the grid and token of its search (-1: not begun)
    private List<Vector3> _planned = new();
    private Vector3 _planTarget;
    private NavGrid? _planGrid;
    private int _planToken = -1;
    private int _corner;
    private bool _stopped;
    private Vector3 _push;
    private NavigationSystem? _system;
    internal NavGrid? Grid;
    private bool _onMesh;
    internal bool OnMeshThisStep => _onMesh;

    /// <summary>Where the agent is going (its last requested destination, on the walkable area).</summary>
    public Vector3 Destination { get; private set; }
    /// <summary>True while the agent has a path to follow (false before any, after arrival, ResetPath or Warp).</summary>
    public bool HasPath { get; private set; }
    /// <summary>True while a path asked for is still being planned (the agent follows its old path meanwhile).</summary>
    public bool PathPending { get; private set; }
    /// <summary>Whether the current path reaches the destination or ends short of it.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;
    /// <summary>True while the agent stands on the walkable area.</summary>
    public bool IsOnMesh => IsActiveAndEnabled && EnsureGrid() is { } g && g.TryGetHeight(Owner.Position, out _);
    public Vector3 Velocity { get; private set; }
    /// <summary>Corners of the current path, from the start to the destination.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Stopped agents keep their path but do not move along it.</summary>
    public bool IsStopped
    {
        get => _stopped;
        set => _stopped = value;
    }

    public void Stop() => _stopped = true;
    public void Resume() => _stopped = false;

    /// <summary>Distance left along the path (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _corners.Count == 0) return 0;
            var p = Owner.Position;
            var d = 0f;
            for (var i = _corner; i < _corners.Count; i++)
            {
                d += Vector3.Distance(p, _corners[i]);
                p = _corners[i];
            }
            return d;
        }
    }

    private NavGrid? EnsureGrid()
    {
        if (Grid is not null) return Grid;
        _system ??= Runtime?.Subsystem<NavigationSystem>();
        Grid = _system?.GridFor(Radius, Height);
        return Grid;
    }

    private float SampleDistance => MathF.Max(2f, Height);

    /// <summary>
    /// Asks for a path to <paramref name="target"/>; false when none starts here. The path is planned at once
    /// while the step's planning budget lasts, else over the next steps (<see cref="PathPending"/>), the
    /// agent walking on along its old path meanwhile. An unreachable target gives a path to the nearest
    /// reachable point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var g = EnsureGrid();
        if (g is null || !float.IsFinite(target.X + target.Y + target.Z)) return false;
        if (!g.SamplePosition(Owner.Position, SampleDistance, out _))
        {
            CancelPlan();
            UsePlan(NavPathStatus.Invalid);
            return false;
        }
        // the same goal again keeps the search under way; another one begins it afresh
        if (!PathPending || target != _planTarget) _planToken = -1;
        _planTarget = target;
        PathPending = true;
        if (_system is not null && IsActiveAndEnabled) _system.RequestPath(this);
        else
        {
            var unlimited = int.MaxValue;
            WorkOnPlan(ref unlimited);
        }
        return PathStatus != NavPathStatus.Invalid || PathPending;
    }

    /// <summary>
    /// Works on this agent's path for at most about <paramref name="budget"/> units of search (taking off what
    /// it used); true when the plan is done and the path in place.
    /// </summary>
    internal bool WorkOnPlan(ref int budget)
    {
        var g = EnsureGrid();
        if (g is null) { PathPending = false; return true; }
        // begun afresh when another query took the grid's search over in between
        if (_planGrid != g || !g.IsWorkingOn(_planToken))
        {
            _planGrid = g;
            _planToken = g.BeginPath(Owner.Position, _planTarget, _planned, SampleDistance);
        }
        if (_planToken > 0 && !g.ContinuePath(ref budget)) return false;
        var status = _planToken > 0 ? g.PathResult : NavPathStatus.Invalid;
        _planToken = -1;
        PathPending = false;
        (_corners, _planned) = (_planned, _corners);
        UsePlan(status);
        return true;
    }

    private void UsePlan(NavPathStatus status)
    {
        PathStatus = status;
        if (status == NavPathStatus.Invalid) { HasPath = false; _corners.Clear(); return; }
        Destination = _corners[^1];
        _corner = _corners.Count > 1 ? 1 : 0;
        HasPath = true;
    }

    private void CancelPlan()
    {
        if (PathPending) _system?.CancelPath(this);
        PathPending = false;
        _planToken = -1;
    }

    /// <summary>The grid this agent's plan was begun on is gone: the plan begins again on the next.</summary>
    internal void ForgetGrid()
    {
        Grid = null;
        _planGrid = null;
        _planToken = -1;
    }

    /// <summary>Drops the path, and the one being planned; the agent comes to a halt.</summary>
    public void ResetPath()
    {
        CancelPlan();
        DropPath();
    }

    private void DropPath()
    {
        HasPath = false;
        _corners.Clear();
        _corner = 0;
    }

    /// <summary>Puts the agent at a point at once (snapped onto the walkable area if it is near), dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Velocity = Vector3.Zero;
        var g = EnsureGrid();
        if (g is not null && g.SamplePosition(position, MathF.Max(1f, Height * 0.5f), out var on))
        {
            Owner.Position = on;
            return true;
        }
        Owner.Position = position;
        return false;
    }

    internal void Push(Vector3 v) => _push += v;

    /// <summary>First half of a step: the velocity wanted toward the path.</summary>
    internal void Steer(float dt)
    {
        var g = EnsureGrid();
        _push = Vector3.Zero;
        var pos = Owner.Position;
        var onMesh = g is not null && g.TryGetHeight(pos, out _);
        _onMesh = onMesh;
        var desired = Vector3.Zero;
        if (HasPath && !_stopped && onMesh)
        {
            while (_corner < _corners.Count - 1 && Horizontal(_corners[_corner] - pos).Length() < CornerReach) _corner++;
            var remaining = RemainingDistance;
            if (remaining <= MathF.Max(StoppingDistance, 0.02f))
            {
                // arrived: the path is done (a path being planned still comes)
                DropPath();
            }
            else
            {
                var to = Horizontal(_corners[_corner] - pos);
                var len = to.Length();
                if (len > 1e-5f)
                {
                    // slow down so that braking at Acceleration ends at the stopping point
                    var brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(0, remaining - StoppingDistance));
                    desired = to / len * MathF.Min(Speed, brake);
                }
            }
        }
        Velocity = MathEx.MoveTowards(Velocity, desired, MathF.Max(Acceleration, 0.01f) * dt);
    }

    /// <summary>Second half of a step: move, stay on the walkable area, turn.</summary>
    internal void Advance(float dt)
    {
        var g = Grid;
        if (g is null || !_onMesh) return;
        var pos = Owner.Position;
        var step = Velocity * dt + _push;
        _push = Vector3.Zero;
        if (step.LengthSquared() < 1e-12f) return;
        var next = pos + step;
        if (!g.TryGetHeight(next, out var y))
        {
            // blocked: keep the part of the move along a grid axis that stays walkable
            var alongX = pos + new Vector3(step.X, 0, 0);
            var alongZ = pos + new Vector3(0, 0, step.Z);
            if (MathF.Abs(step.X) >= MathF.Abs(step.Z) ? g.TryGetHeight(alongX, out y) : g.TryGetHeight(alongZ, out y))
                next = MathF.Abs(step.X) >= MathF.Abs(step.Z) ? alongX : alongZ;
            else if (g.TryGetHeight(alongX, out y)) next = alongX;
            else if (g.TryGetHeight(alongZ, out y)) next = alongZ;
            else { Velocity = Vector3.Zero; return; }
        }
        next.Y = y;
        Owner.Position = next;
        if (UpdateRotation)
        {
            var flat = Horizontal(Velocity);
            if (flat.LengthSquared() > 1e-4f)
            {
                var want = MathF.Atan2(flat.X, flat.Z) * MathEx.Rad2Deg;
                var e = Owner.EulerAngles;
                var yaw = MathEx.MoveTowardsAngle(e.Y, want, AngularSpeed * dt);
                Owner.Rotation = MathEx.Euler(0, yaw, 0);
            }
        }
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    protected internal override void OnBecameActive()
    {
        _system = Runtime?.Subsystem<NavigationSystem>();
        _system?.Add(this);
    }

    protected internal override void OnBecameInactive()
    {
        CancelPlan();
        _system?.Remove(this);
        Velocity = Vector3.Zero;
    }
}

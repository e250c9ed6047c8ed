// How the household walks through the house: along paths of the level's walkable grid (through doorways,
// round furniture, never through a wall), planned again as the boy moves, facing the way they walk. A
// closed door on the way is opened and given a moment to swing before they go on. Where the scene has no
// walkable grid (a bare test floor, open ground) they walk straight at their target.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Game;

namespace PedestrianSystem;

internal sealed class PathWalker
{
    /// <summary>Body size the paths are planned for: wide enough that shoulders stay clear of walls and door jambs.</summary>
    public const float AgentRadius = 0.35f, AgentHeight = 1.8f;
    /// <summary>A target that moved this far (or a plan this old) is planned for again.</summary>
    private const float ReplanDistance = 0.25f, ReplanSeconds = 0.5f;
    /// <summary>A closed door this close ahead is opened; walking waits while it swings out of the way.</summary>
    private const float DoorReach = 1.5f, DoorSwingWait = 0.7f;

    private readonly Component _owner;
    private readonly List<Vector3> _corners = new();
    private int _corner;
    private Vector3 _plannedFor;
    private double _plannedAt = double.NegativeInfinity;
    private bool _hasPlan;
    private NavGrid? _grid;
    private bool _gridLooked;
    private List<DoorHandler>? _doors;
    private double _doorWaitUntil = double.NegativeInfinity;

    public PathWalker(Component owner) { _owner = owner; }

    private SceneObject Me => _owner.Owner;

    /// <summary>The runtime the walker's scene runs in (not whichever runtime is current).</summary>
    private GameRuntime? Rt => Me.Scene?.Runtime ?? GameRuntime.Current;
    private double Now => Rt?.Clock.TimeD ?? 0;
    private float Delta => Rt?.Clock.Delta ?? 0f;

    /// <summary>Corners of the current plan (for tests and the debug view).</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Forgets the plan, so the next step plans afresh.</summary>
    public void Reset() { _hasPlan = false; _corners.Clear(); }

    /// <summary>
    /// True when a person can stand at <paramref name="p"/> and walk straight from there to <paramref name="toward"/>
    /// (always true where the scene has no walkable grid: open ground).
    /// </summary>
    public bool CanStandFacing(Vector3 p, Vector3 toward)
    {
        var g = Grid();
        if (g is null) return true;
        return g.TryGetHeight(p, out _) && g.Walkable(p, Vector3.Lerp(p, toward, 0.5f));
    }

    private NavGrid? Grid()
    {
        if (_gridLooked) return _grid;
        _gridLooked = true;
        var nav = Rt?.Subsystem<NavigationSystem>();
        var g = nav?.GridFor(AgentRadius, AgentHeight);
        _grid = g is { NodeCount: > 0 } ? g : null;
        return _grid;
    }

    /// <summary>
    /// Walks up to <paramref name="speed"/> × the frame time toward <paramref name="target"/> along the path and
    /// stops <paramref name="stopAt"/> short of it (ground distance). Returns the ground distance left to the target.
    /// The walker keeps its own height; it turns to face where it walks.
    /// </summary>
    public float Step(Vector3 target, float speed, float stopAt)
    {
        var pos = Me.Position;
        var left = Flat(target - pos).Length();
        if (left <= stopAt) return left;
        if (Now < _doorWaitUntil) return left;
        var grid = Grid();
        if (grid is null)
        {
            _corners.Clear();
            _corners.Add(target);
            _corner = 0;
        }
        else if (!_hasPlan || Flat(target - _plannedFor).Length() > ReplanDistance || Now - _plannedAt > ReplanSeconds)
        {
            Plan(grid, pos, target);
        }
        if (OpenDoorAhead(pos)) return left;

        var budget = speed * Delta;
        var heading = Vector3.Zero;
        while (budget > 1e-6f && _corner < _corners.Count)
        {
            var isLast = _corner == _corners.Count - 1;
            var goal = isLast ? target : _corners[_corner];
            var to = Flat(goal - pos);
            var d = to.Length();
            var keep = isLast ? stopAt : 0f;
            if (d <= keep + 1e-4f) { _corner++; continue; }
            var dir = to / d;
            heading = dir;
            var stepLen = MathF.Min(budget, d - keep);
            pos += dir * stepLen;
            budget -= stepLen;
            if (d - keep - stepLen <= 1e-4f && !isLast) _corner++;
            else if (isLast) break;
        }
        pos.Y = Me.Position.Y;
        Me.Position = pos;
        if (heading != Vector3.Zero) Me.Rotation = MathEx.LookRotation(heading, Vector3.UnitY);
        return Flat(target - pos).Length();
    }

    private void Plan(NavGrid grid, Vector3 from, Vector3 target)
    {
        _plannedFor = target;
        _plannedAt = Now;
        _hasPlan = true;
        var status = grid.FindPath(from, target, _corners, 2f);
        if (status == NavPathStatus.Invalid || _corners.Count == 0)
        {
            // nowhere to go from here: stand still rather than cut through the house
            _corners.Clear();
            _corner = 0;
            return;
        }
        _corner = _corners.Count > 1 ? 1 : 0;
    }

    /// <summary>Opens a closed, unlocked door that lies close ahead on the path; true while walking must wait for it.</summary>
    private bool OpenDoorAhead(Vector3 pos)
    {
        _doors ??= Rt?.FindComponents<DoorHandler>() ?? new List<DoorHandler>();
        if (_corner >= _corners.Count) return false;
        for (var i = 0; i < _doors.Count; i++)
        {
            var door = _doors[i];
            if (!door.Alive() || door.State != DoorState.Closed || !door.Owner.ActiveInHierarchy) continue;
            var leaf = LeafCentre(door.Owner);
            if (Flat(leaf - pos).Length() > DoorReach) continue;
            if (!PathPassesNear(pos, leaf, 0.6f)) continue;
            door.OpenOnTheWay();
            _doorWaitUntil = Now + DoorSwingWait;
            return true;
        }
        return false;
    }

    /// <summary>The middle of a door leaf: its collider's box when it has one, else half a door's width along the leaf.</summary>
    private static Vector3 LeafCentre(SceneObject door)
    {
        var c = door.GetComponent<Collider>();
        if (c is not null && c.Bounds.Size.LengthSquared() > 0) return c.Bounds.Center;
        return door.TransformPoint(new Vector3(0.5f, 1f, 0f));
    }

    /// <summary>True when the path from here over the next two corners comes within <paramref name="within"/> of <paramref name="p"/>.</summary>
    private bool PathPassesNear(Vector3 pos, Vector3 p, float within)
    {
        var a = pos;
        for (var i = _corner; i < _corners.Count && i < _corner + 2; i++)
        {
            var b = _corners[i];
            if (DistanceToSegment(Flat(p), Flat(a), Flat(b)) <= within) return true;
            a = b;
        }
        return false;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

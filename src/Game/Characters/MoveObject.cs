// Carries an object along a list of points at a constant speed: the punishing father's walk to the boy.
// Each leg is walked along the house's walkable paths (through doorways, opening a closed door on the
// way, never through a wall), facing the way he walks. Points are read every frame, so a moving point
// (the boy himself) can be the last one: the walk then follows him wherever he goes, and ends
// `arriveDistance` short of him, at arm's reach.
using System.Numerics;
using Engine;
using PedestrianSystem;

namespace Game;

public sealed class MoveObject : Component, INavigationSized
{
    // the father this walk belongs to, found in the walker's own scene
    private SceneRef<PunishingFather> _father;
    private SceneRef<GamePlayManager> _level;

    // its paths are planned on the grid of this size: built while the level loads, not at the first chase
    float INavigationSized.NavigationRadius => PathWalker.AgentRadius;
    float INavigationSized.NavigationHeight => PathWalker.AgentHeight;

    /// <summary>The points to visit, in order.</summary>
    public SceneObject[] points = Array.Empty<SceneObject>();
    /// <summary>The player (the one the father turns to at the end).</summary>
    public SceneObject? player;
    /// <summary>Travel speed, units per second.</summary>
    public float speed = 3f;
    /// <summary>How far short of the last point the walk ends (ground distance); at most a tenth when 0.</summary>
    public float arriveDistance;

    /// <summary>A point this close (ground distance) counts as reached.</summary>
    public const float ReachPoint = 0.1f;

    private int currentTargetIndex;
    private PathWalker? _walker;

    /// <summary>Index of the point being approached (past the end once the last one is reached).</summary>
    public int CurrentTargetIndex => currentTargetIndex;

    protected override void OnFirstFrame()
    {
        if (points is null || points.Length == 0)
        {
            Log.Error("No points defined for the object to follow.");
            return;
        }
        _father.Of(Owner)?.Animator?.Play("Run");
        StartRoutine(MoveAlongPoints());
    }

    private IEnumerator<Wait> MoveAlongPoints()
    {
        _walker ??= new PathWalker(this);
        var target = points[currentTargetIndex];
        while (true)
        {
            // switched off (the father's PunishChild does it): the walk is over for good
            if (!Enabled) yield break;
            var last = currentTargetIndex == points.Length - 1;
            var stop = last ? MathF.Max(arriveDistance, 0f) : 0f;
            var at = target.Alive() ? target.Position : Owner.Position;
            if (last && stop > 0f && target.Alive() && InFrontOf(target, stop, out var front))
            {
                // close to the boy: come round to where he looks, so that he sees who has come for him
                at = front;
                stop = 0f;
            }
            if (Ground(at - Owner.Position) > MathF.Max(ReachPoint, stop + 1e-3f))
            {
                _walker.Step(at, speed * (_level.Of(Owner)?.Scale.Speed ?? 1f), stop);
                yield return Wait.NextFrame;
                continue;
            }
            currentTargetIndex++;
            if (currentTargetIndex >= points.Length)
            {
                _father.Of(Owner)?.PunishChild();
                Log.Debug("Reached the last point. Stopping movement.");
                yield break;
            }
            target = points[currentTargetIndex];
            _walker.Reset();
        }
    }

    /// <summary>Walking this close to the boy, the walk heads for the spot in front of him.</summary>
    public const float FrontApproach = 3f;

    /// <summary>The spot <paramref name="distance"/> in front of a player who looks through a first-person view, if one can stand there.</summary>
    private bool InFrontOf(SceneObject boy, float distance, out Vector3 front)
    {
        front = default;
        if (Ground(boy.Position - Owner.Position) > FrontApproach) return false;
        // a boy on the run is followed, not cut off
        var body = boy.GetComponent<CharacterMover>();
        if (body is not null && Ground(body.Velocity) > 0.5f) return false;
        var look = boy.GetComponentInChildren<Platform.FirstPerson.FpsMouseLook>(true);
        if (look is null) return false;
        front = boy.Position + look.FlatForward * distance;
        return _walker!.CanStandFacing(front, boy.Position);
    }

    private static float Ground(Vector3 v) => new Vector2(v.X, v.Z).Length();
}

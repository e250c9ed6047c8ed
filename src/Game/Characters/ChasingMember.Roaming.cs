// A member who roams: walks a loop of route points through the house (opening shut doors on the way as
// anyone walking through does) and keeps an eye out. A boy in sight range, inside the cone ahead of the
// member, not hidden in the dark and with nothing solid between the member's eyes and the boy's head (a
// wall, a shut door, furniture a crouched boy hides behind) is seen: the chase starts, and from there on
// it and the catch are those of a member whose zone the boy entered. Without a sight range nobody roams
// into a chase.
using System.Numerics;
using Engine;
using Game;
using Platform.FirstPerson;

namespace PedestrianSystem;

public sealed partial class ChasingMember
{
    /// <summary>The points walked in a loop, in order (none: the member stays where the scene put them).</summary>
    public SceneObject?[] route = Array.Empty<SceneObject?>();
    /// <summary>Walking speed along the route, metres per second (times the attempt's speed scale).</summary>
    public float walkSpeed = 1.4f;
    /// <summary>How far the member sees the boy, metres (0: the member never spots him).</summary>
    public float sightRange;
    /// <summary>The full width of the cone ahead the member sees in, degrees (0: none).</summary>
    public float sightAngle;

    /// <summary>Height of the member's eyes above their feet.</summary>
    public const float EyeHeight = 1.6f;
    /// <summary>A route point this close (ground distance) counts as reached.</summary>
    public const float PointReached = 0.3f;

    private int _leg;
    private bool _walking;
    private FpsMovement? _boyMovement;
    private readonly List<RayHit> _sightHits = new();

    /// <summary>The route point walked to now (its index in <see cref="route"/>).</summary>
    public int RouteLeg => _leg;

    // before the chase: look out for the boy, and walk the route
    private void Roam()
    {
        if (SeesBoy())
        {
            if (_walking) { _walking = false; animator?.SetInteger("MoveState", 0); }
            StartChase();
            return;
        }
        if (route.Length == 0) return;
        var point = route[_leg % route.Length];
        if (!point.Alive()) { _leg = (_leg + 1) % route.Length; return; }
        if (!_walking && animator is not null)
        {
            _walking = true;
            animator.SetInteger("MoveState", 1);
            animator.Play("Walk");
        }
        _walker ??= new PathWalker(this);
        var speed = walkSpeed * (_level.Of(Owner)?.Scale.Speed ?? 1f);
        if (_walker.Step(point.Position, speed, 0f) <= PointReached) _leg = (_leg + 1) % route.Length;
    }

    /// <summary>The boy's head as the member would see it: his eyes, lower while he crouches.</summary>
    private Vector3 BoyHead()
    {
        _boyMovement ??= player!.GetComponent<FpsMovement>();
        return player!.Position + Vector3.UnitY * (_boyMovement?.eyeHeight ?? 1.5f);
    }

    /// <summary>True when the member sees the boy now: in range, in the cone ahead, in the light and in plain view.</summary>
    public bool SeesBoy()
    {
        if (sightRange <= 0f || sightAngle <= 0f || !player.Alive() || !player.ActiveInHierarchy) return false;
        if (_level.Of(Owner) is { LevelOver: true }) return false;
        var eye = Owner.Position + Vector3.UnitY * EyeHeight;
        var head = BoyHead();
        var to = head - eye;
        var distance = to.Length();
        if (distance > sightRange || distance < 1e-4f) return false;
        var flat = new Vector3(to.X, 0f, to.Z);
        var ahead = Owner.Forward;
        ahead.Y = 0f;
        if (flat.LengthSquared() > 1e-6f && ahead.LengthSquared() > 1e-6f)
        {
            var cos = Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(ahead));
            if (cos < MathF.Cos(sightAngle * 0.5f * MathF.PI / 180f)) return false;
        }
        if (LampSwitch.InTheDark(player.Position + Vector3.UnitY * 0.9f)) return false;
        // nothing solid between the eyes and the head but the boy himself and the member's own body
        Physics.RaycastAll(eye, to / distance, distance, Physics.DefaultRaycastLayers, _sightHits);
        foreach (var hit in _sightHits)
        {
            var o = hit.Collider.Owner;
            if (o == player || o.IsDescendantOf(player) || o == Owner || o.IsDescendantOf(Owner)) continue;
            if (hit.Distance < distance - 0.05f) return false;
        }
        return true;
    }
}

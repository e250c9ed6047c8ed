// A walker of the street: walks forward at a fixed speed, turns toward its target waypoint, takes the
// next one when it touches it, and on death falls (sound, "dead", a push upward) and is gone 4 s later.
// A walker made by a waypoint goes back to its manager's pool when it is removed, and comes back reset.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Platform.Pedestrians;
using Platform.Weapons;

namespace PedestrianSystem;

public sealed class Pedestrian : Component, IProjectileTarget, IReusable
{
    public enum MovementType { WALK = 0, RUN = 1 }

    /// <summary>Health; the walker dies when it drops below 1.</summary>
    public int TotalHealth = 200;
    /// <summary>Receives the death state "dead".</summary>
    public AnimationController? animator;
    public MovementType movementType = MovementType.WALK;
    /// <summary>The waypoint walked toward; empty once the route has ended.</summary>
    public SceneObject? target;
    public float walkSpeed = 0.2f;
    public float runSpeed = 0.2f;
    /// <summary>Turning rate toward the target, per second.</summary>
    public float rotationSpeed = 1f;

    private bool isDestroyed;
    private bool IsDied;
    private bool isLive;

    /// <summary>Plays the death sound.</summary>
    public AudioSource? audioSource;

    // The manager that counted this walker when a waypoint created it (none for walkers placed in the scene).
    private PedestrianManager? _countedBy;

    public bool IsDead => IsDied;

    /// <summary>Removed from the street (destroyed, or waiting in the pool to come back as a new walker).</summary>
    public bool IsRemoved => isDestroyed;

    protected override void OnFirstFrame()
    {
        var own = GetComponent<AnimationController>();
        if (own is null) return;
        if (movementType == MovementType.WALK) own.SetInteger("MoveState", 1);
        else if (movementType == MovementType.RUN) own.SetInteger("MoveState", 2);
    }

    protected override void OnFrameTick()
    {
        if (TotalHealth >= 1)
        {
            var speed = movementType switch { MovementType.WALK => walkSpeed, MovementType.RUN => runSpeed, _ => 0f };
            var dt = Runtime!.Clock.Delta;
            // Forward as it stands, vertical part included: a walker tilted by a push keeps that slant.
            Owner.Position += Owner.Forward * dt * speed;
            if (target.Alive())
            {
                var q = MathEx.LookRotation(target.Position - Owner.Position, Owner.Up);
                var yawOnly = new Quaternion(0f, q.Y, 0f, q.W);
                Owner.Rotation = MathEx.Lerp(Owner.Rotation, yawOnly, rotationSpeed * dt);
            }
            return;
        }

        if (!IsDied) { IsDied = true; isLive = true; }
        if (!isLive) return;
        isLive = false;
        Log.Debug("PlayAudio");
        audioSource?.Play();
        animator?.Play("dead");
        GetComponent<RigidBody>()?.AddForce(Owner.Up * 200f);
        StartRoutine(DeadPlay());
    }

    private IEnumerator<Wait> DeadPlay()
    {
        yield return Wait.Seconds(4f);
        // A dead walker's place goes back to the street like a removed one's: otherwise every death would
        // lower the street's limit for good, until nothing more is ever created.
        DestroyPedestrian(_countedBy);
    }

    /// <summary>Records the manager whose count took this walker in, so its removal gives the place back.</summary>
    internal void CountedBy(PedestrianManager manager) => _countedBy = manager;

    protected override void OnTriggerBegan(Collider other)
    {
        var o = other.Owner;
        if (o.Tag != "Waypoint" || !target.Alive() || o != target) return;
        target = o.GetComponent<RoutePoint>()?.GetNextWaypoint();
    }

    /// <summary>Removes the walker at once and gives its place in the manager's count back (once).</summary>
    public void DestroyPedestrian(PedestrianManager? pedestrianSystem)
    {
        if (isDestroyed) return;
        isDestroyed = true;
        if (pedestrianSystem.Alive()) pedestrianSystem.PedestrianCount--;
        // the copy waits in the pool of the manager that made it; a walker of the scene's own is destroyed
        if (_countedBy.Alive()) _countedBy.Pool.Give(Owner);
        else Owner.Destroy();
    }

    /// <summary>A pooled walker comes back as its template's new copy would: settings, health and state anew.</summary>
    void IReusable.PrepareReuse(SceneObject template)
    {
        if (template.GetComponent<Pedestrian>() is { } t)
        {
            TotalHealth = t.TotalHealth;
            movementType = t.movementType;
            walkSpeed = t.walkSpeed;
            runSpeed = t.runSpeed;
            rotationSpeed = t.rotationSpeed;
        }
        target = null;
        isDestroyed = false;
        IsDied = false;
        isLive = false;
        _countedBy = null;
    }

    void IProjectileTarget.RegisterProjectileHit(int damage) => TotalHealth -= damage;
}

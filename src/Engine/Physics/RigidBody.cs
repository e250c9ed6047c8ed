// Engine physics: a simulated body. The colliders on the same object become its shapes; Jitter2
// integrates it and the physics step writes its pose back to the object.
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Makes its object's colliders dynamic (or kinematic): mass, gravity, forces and velocity.</summary>
public sealed class RigidBody : Component, IReusable
{
    public float Mass = 1f;
    public bool UseGravity = true;
    /// <summary>Moved by its object's placement only, never by forces or contacts.</summary>
    public bool IsKinematic;
    /// <summary>Keeps the body upright (a pedestrian pushed by a force does not topple).</summary>
    public bool FreezeRotation;
    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag;

    internal Jitter2.Dynamics.RigidBody? Body;
    internal PhysicsWorld? World;
    internal Vector3 PendingForce;      // newtons, for the next step
    internal Vector3 PendingAccel;      // m/s², for the next step
    internal int SeenPlacementVersion = -1;
    internal int RegistryIndex = -1;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Velocity.ToNumerics() : _velocity;
        set { _velocity = value; if (Body is not null) { Body.Velocity = value.ToJitter(); Body.SetActivationState(true); } }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity.ToNumerics() : _angularVelocity;
        set { _angularVelocity = value; if (Body is not null) Body.AngularVelocity = value.ToJitter(); }
    }

    /// <summary>Adds a force; <see cref="ForceMode.Force"/> (the default) acts over the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        var m = MathF.Max(Mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAccel += force; break;
            case ForceMode.Impulse: Velocity += force / m; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Moves the body (and its object) at once, without sweeping.</summary>
    public void MovePosition(Vector3 position)
    {
        Owner.Position = position;
        World?.SyncBody(this);
    }

    internal void ApplySettings()
    {
        if (Body is null) return;
        Body.MotionType = IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = UseGravity && !IsKinematic;
        // drag is applied by the physics step per second, not by Jitter's per-step factor
        Body.Damping = (0f, 0.005f);
        if (!IsKinematic)
        {
            if (Body.Shapes.Count > 0) Body.SetMassInertia(MathF.Max(Mass, 1e-6f));
            else Body.SetMassInertia(JSymmetricMatrix.Identity, MathF.Max(Mass, 1e-6f));
            if (FreezeRotation) Body.SetMassInertia(JSymmetricMatrix.Zero, 1f / MathF.Max(Mass, 1e-6f), true);
        }
    }

    internal void CaptureVelocity()
    {
        if (Body is null) return;
        _velocity = Body.Velocity.ToNumerics();
        _angularVelocity = Body.AngularVelocity.ToNumerics();
    }

    internal void RestoreVelocity()
    {
        if (Body is null) return;
        Body.Velocity = _velocity.ToJitter();
        Body.AngularVelocity = _angularVelocity.ToJitter();
    }

    /// <summary>A pooled copy starts at rest: no velocity kept from its last life, no force waiting.</summary>
    void IReusable.PrepareReuse(SceneObject template)
    {
        _velocity = default; _angularVelocity = default;
        PendingForce = default; PendingAccel = default;
        if (Body is not null) { Body.Velocity = default; Body.AngularVelocity = default; }
    }

    protected internal override void OnBecameActive() => Runtime?.Subsystem<PhysicsWorld>().Register(this);
    protected internal override void OnBecameInactive() => World?.Unregister(this);
    protected internal override void OnDestroyed() => World?.Unregister(this);
}

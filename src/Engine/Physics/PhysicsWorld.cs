// Engine physics: the runtime's physics system. Depends on Jitter2 (World, DynamicTree, NarrowPhase).
// Every active collider is a shape in one Jitter world: a collider without a rigid body gets a static
// body of its own that follows its object; colliders on an object with a RigidBody are that body's
// shapes. Stepped at FrameStage.Physics: follow moved objects, integrate bodies, detect trigger contacts.
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld : EngineSystem
{
    private static readonly FrameStage[] s_stages = { FrameStage.Physics };
    /// <summary>Longest single integration step; longer frames are split so fast bodies do not skip.</summary>
    private const float MaxSubstep = 1f / 50f;

    internal readonly World World;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly HashSet<long> _ignored = new();
    private int _addedSinceOptimize;
    // colliders registered when the tree was last regrouped: growth is measured from there, so walkers that
    // come and go (one out, one in) never add up to a regrouping in the middle of play
    private int _countAtOptimize;

    public PhysicsWorld()
    {
        World = new World();
        World.BroadPhaseFilter = new ContactFilter(this);
        World.AllowDeactivation = true;
        // The regular solver takes contacts in the order of a hash that is seeded anew in every process,
        // so two runs of the same input ended apart in the last bits and, pushed on by the walkers'
        // contacts, in different spawns. The deterministic mode solves them in a repeatable order.
        World.SolveMode = SolveMode.Deterministic;
    }

    public override IEnumerable<FrameStage> Stages => s_stages;

    /// <summary>Acceleration of gravity for rigid bodies and for character movers (m/s²).</summary>
    public Vector3 Gravity
    {
        get => World.Gravity.ToNumerics();
        set => World.Gravity = value.ToJitter();
    }

    /// <summary>Number of active colliders (triggers included).</summary>
    public int ColliderCount => _colliders.Count;
    public IReadOnlyList<Collider> Colliders => _colliders;

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.World is not null || c.Owner is null || !c.IsActiveAndEnabled) return;
        c.World = this;
        var scale = c.Owner.LossyScale;
        var settings = c.ShapeSettings;
        RigidBodyShape shape;
        if (c.SpareInner is { } kept && settings is not null && settings == c.SpareSettings && scale == c.SpareScale) shape = kept;
        else
        {
            shape = c.CreateShape(scale);
            c.SpareOffset = null;
        }
        c.SpareInner = null; c.SpareSettings = null; // the shape is in use: kept again when the collider leaves
        var rb = c is CharacterMover ? null : c.Owner.GetComponent<RigidBody>();
        if (rb is not null && rb.World == this && rb.Body is not null)
        {
            var center = c.LocalCenter * scale;
            if (center.LengthSquared() > 1e-12f)
            {
                var inner = shape;
                shape = c.SpareOffset is { } wrap && wrap.Inner == inner && c.SpareCenter == center ? wrap : new ColliderOffsetShape(c, inner, center.ToJitter());
                c.SpareOffset = (ColliderOffsetShape)shape; c.SpareCenter = center;
            }
            rb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.ApplySettings();
            c.Body = rb.Body;
            c.BodyOwner = rb;
            c.OwnsBody = false;
        }
        else
        {
            var body = TakeBody(_spareStatic);
            body.Tag = c;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.MotionType = MotionType.Static;
            c.Body = body;
            c.BodyOwner = null;
            c.OwnsBody = true;
            PlaceOwnBody(c);
        }
        c.Shape = shape;
        c.SeenScale = scale;
        c.SeenPlacementVersion = c.Owner.PlacementVersion;
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        _addedSinceOptimize++;
    }

    internal void Unregister(Collider c, bool keepContacts = false)
    {
        if (c.World != this) return;
        // a refresh keeps the pairs: the collider object stays the same, so the next trigger pass finds them
        // again (or ends the ones the new shape lost)
        if (!keepContacts) EndPairsOf(c);
        if (c.IsTrigger) RemoveTrigger(c);
        if (c.OwnsBody) { if (c.Body is not null) { if (c.Shape is not null) c.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve); ParkBody(c.Body, _spareStatic); } }
        else if (c.Body is not null && c.Shape is not null && c.BodyOwner is { Body: not null } rb && rb.Body == c.Body)
        {
            rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            rb.ApplySettings();
        }
        // keep the shape for the collider's return (its inner shape when it sat offset on a rigid body)
        if (c.Shape is not null && c.Shape.RigidBody is null)
        {
            c.SpareInner = c.Shape is ColliderOffsetShape o && o == c.SpareOffset ? o.Inner : c.Shape;
            c.SpareScale = c.SeenScale;
            c.SpareSettings = c.ShapeSettings;
        }
        var i = c.RegistryIndex;
        var last = _colliders.Count - 1;
        if (i >= 0 && i <= last && _colliders[i] == c)
        {
            _colliders[i] = _colliders[last];
            _colliders[i].RegistryIndex = i;
            _colliders.RemoveAt(last);
        }
        c.RegistryIndex = -1;
        c.World = null; c.Body = null; c.Shape = null; c.BodyOwner = null; c.OwnsBody = false;
    }

    internal void Register(RigidBody rb)
    {
        if (rb.World is not null || !rb.IsActiveAndEnabled) return;
        rb.World = this;
        var body = TakeBody(_spareDynamic);
        body.Tag = rb;
        rb.Body = body;
        body.Position = rb.Owner.Position.ToJitter();
        body.Orientation = rb.Owner.Rotation.ToJitter();
        rb.SeenPlacementVersion = rb.Owner.PlacementVersion;
        rb.RegistryIndex = _bodies.Count;
        _bodies.Add(rb);
        // colliders already on the object move from their static bodies onto this one
        Rehome(rb.Owner);
        rb.ApplySettings();
        rb.RestoreVelocity();
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.World != this) return;
        rb.CaptureVelocity();
        var i = rb.RegistryIndex;
        var last = _bodies.Count - 1;
        if (i >= 0 && i <= last && _bodies[i] == rb)
        {
            _bodies[i] = _bodies[last];
            _bodies[i].RegistryIndex = i;
            _bodies.RemoveAt(last);
        }
        rb.RegistryIndex = -1;
        var body = rb.Body;
        rb.World = null;
        rb.Body = null;
        Rehome(rb.Owner);
        if (body is not null) ParkBody(body, _spareDynamic);
    }

    // ---------------------------------------------------------------- spare bodies

    // Bodies of colliders and rigid bodies that left the world stay in it, without shapes and at rest, and
    // serve the next ones that come: a walker that comes back from the pool creates no Jitter objects.
    // room for the game's busiest scene from the start (a run option): growing the stack mid-play allocated
    private readonly Stack<Jitter2.Dynamics.RigidBody> _spareStatic = new(), _spareDynamic = new();

    public override void OnAdded()
    {
        _spareStatic.EnsureCapacity(Runtime.Options.Capacities.SpareStaticBodies);
        _spareDynamic.EnsureCapacity(Runtime.Options.Capacities.SpareDynamicBodies);
    }

    /// <summary>Bodies waiting without shapes to be used again.</summary>
    public int SpareBodyCount => _spareStatic.Count + _spareDynamic.Count;

    private Jitter2.Dynamics.RigidBody TakeBody(Stack<Jitter2.Dynamics.RigidBody> spares)
    {
        while (spares.Count > 0)
        {
            var b = spares.Pop();
            if (!b.IsValid) continue;
            b.MotionType = MotionType.Dynamic; // as a new body starts; the caller sets what it needs
            b.SetActivationState(true);
            return b;
        }
        return World.CreateRigidBody();
    }

    private void ParkBody(Jitter2.Dynamics.RigidBody b, Stack<Jitter2.Dynamics.RigidBody> spares)
    {
        if (b.Shapes.Count > 0) { World.Remove(b); return; } // still carries shapes of others: not reused
        b.Tag = null;
        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Static;
        }
        b.ClearContactCache();
        spares.Push(b);
    }

    private void Rehome(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c is CharacterMover || c.World != this) continue;
            Unregister(c);
            Register(c);
        }
    }

    private static void PlaceOwnBody(Collider c)
    {
        if (c is CharacterMover m) { m.PlaceOwn(); return; }
        var o = c.Owner;
        var body = c.Body!;
        SetPose(body, o.TransformPoint(c.LocalCenter).ToJitter(), o.Rotation.ToJitter());
    }

    /// <summary>
    /// Places a body with one update of its bounds and tree entry: each of Jitter's Position and Orientation
    /// setters refreshes the shapes' boxes and re-files them in the tree, and that was most of the cost of
    /// following hundreds of walkers. The orientation goes straight into the body's data, the position
    /// setter then refreshes everything from both.
    /// </summary>
    internal static void SetPose(Jitter2.Dynamics.RigidBody body, in JVector position, in JQuaternion orientation)
    {
        body.Data.Orientation = orientation;
        body.Position = position;
    }

    internal void SyncBody(RigidBody rb)
    {
        if (rb.Body is null) return;
        SetPose(rb.Body, rb.Owner.Position.ToJitter(), rb.Owner.Rotation.ToJitter());
        rb.Body.SetActivationState(true);
        rb.SeenPlacementVersion = rb.Owner.PlacementVersion;
    }

    /// <summary>Brings every collider and body to its object's current placement (the physics step does this itself).</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.OwnsBody) continue;
            var o = c.Owner;
            if (o.PlacementVersion == c.SeenPlacementVersion) continue;
            c.SeenPlacementVersion = o.PlacementVersion;
            var scale = o.LossyScale;
            if (scale != c.SeenScale)
            {
                var body = c.Body!;
                body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                c.Shape = c.CreateShape(scale);
                body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.SeenScale = scale;
            }
            PlaceOwnBody(c);
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Owner.PlacementVersion != rb.SeenPlacementVersion) SyncBody(rb);
        }
    }

    // ---------------------------------------------------------------- step

    /// <summary>Stopwatch ticks spent in the sections of <see cref="Step"/>, summed while <see cref="Enabled"/> is set (benchmarks).</summary>
    public static class StepProfile
    {
        public static bool Enabled;
        public static long Sync, Simulate, Triggers, Deliver;
        public static int Steps;
        public static void Reset() { Sync = Simulate = Triggers = Deliver = 0; Steps = 0; }
    }

    public override void Step(FrameStage stage, float dt)
    {
        if (StepProfile.Enabled) { ProfiledStep(dt); return; }
        SyncTransforms();
        OptimizeIfGrown();
        if (_bodies.Count > 0 && dt > 0) Simulate(dt);
        else ClearPending();
        DetectTriggers();
        DeliverTriggerEvents();
    }

    private void ProfiledStep(float dt)
    {
        var t0 = Stopwatch.GetTimestamp();
        SyncTransforms();
        OptimizeIfGrown();
        var t1 = Stopwatch.GetTimestamp();
        if (_bodies.Count > 0 && dt > 0) Simulate(dt);
        else ClearPending();
        var t2 = Stopwatch.GetTimestamp();
        DetectTriggers();
        var t3 = Stopwatch.GetTimestamp();
        DeliverTriggerEvents();
        var t4 = Stopwatch.GetTimestamp();
        StepProfile.Sync += t1 - t0; StepProfile.Simulate += t2 - t1;
        StepProfile.Triggers += t3 - t2; StepProfile.Deliver += t4 - t3;
        StepProfile.Steps++;
    }

    private void ClearPending()
    {
        for (var i = 0; i < _bodies.Count; i++) { _bodies[i].PendingForce = default; _bodies[i].PendingAccel = default; }
    }

    private void OptimizeIfGrown()
    {
        // A tree built by one insertion at a time is lopsided; regrouping after a level loads made rays
        // about 1.6 times faster. Done again only when the collider count has grown by an eighth.
        if (_addedSinceOptimize == 0) return;
        var grown = _colliders.Count - _countAtOptimize;
        if (grown < Math.Max(8, _countAtOptimize / 8)) { if (grown <= 0) { _countAtOptimize = _colliders.Count; _addedSinceOptimize = 0; } return; }
        _addedSinceOptimize = 0;
        _countAtOptimize = _colliders.Count;
        World.DynamicTree.Optimize(Math.Max(4, Math.Min(100, _colliders.Count / 4)), 1f, false);
    }

    /// <summary>Regroups the query tree now (after building a level in code, before timing queries).</summary>
    public void OptimizeTree()
    {
        _addedSinceOptimize = 0;
        _countAtOptimize = _colliders.Count;
        World.DynamicTree.Optimize(100, 1f, false);
    }

    private void Simulate(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null) continue;
            if (!rb.IsKinematic)
            {
                var m = MathF.Max(rb.Mass, 1e-6f);
                var dv = (rb.PendingForce / m + rb.PendingAccel) * dt;
                var v = body.Velocity.ToNumerics();
                if (dv != Vector3.Zero) { v += dv; body.SetActivationState(true); }
                if (rb.Drag > 0) v /= 1f + rb.Drag * dt;
                body.Velocity = v.ToJitter();
            }
            rb.PendingForce = default;
            rb.PendingAccel = default;
        }
        var n = Math.Clamp((int)MathF.Ceiling(dt / MaxSubstep - 1e-4f), 1, 8);
        var h = dt / n;
        for (var s = 0; s < n; s++) World.Step(h, false);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null || rb.IsKinematic || !body.IsActive) continue;
            var o = rb.Owner;
            o.SetPositionAndRotation(body.Position.ToNumerics(), body.Orientation.ToNumerics());
            rb.SeenPlacementVersion = o.PlacementVersion;
            // colliders on children of a simulated object follow it
        }
    }

    // ---------------------------------------------------------------- ignoring pairs

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Makes two colliders pass through each other (no contact, no trigger report, no blocking of movers), or undoes it.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(a, b);
        if (ignore)
        {
            if (!_ignored.Add(key)) return;
            EndPair(key);
            a.Body?.ClearContactCache();
            b.Body?.ClearContactCache();
        }
        else _ignored.Remove(key);
    }

    public bool IsIgnored(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairKey(a, b));

    // ---------------------------------------------------------------- scene changes

    public override void OnSceneEnding(Scene scene)
    {
        // the scene's objects are destroyed next; their colliders leave one by one, and no ended
        // contact is reported for a scene that is going away
        DropPairsOfScene(scene);
        _ignored.Clear();
    }

    public override void Dispose() => World.Dispose();

    /// <summary>Jitter's broad-phase pair filter: triggers, ignored pairs and colliders of one object never touch.</summary>
    private sealed class ContactFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Collider; var b = sb.Collider;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (a.Owner == b.Owner) return false;
            return !owner.IsIgnored(a, b);
        }
    }
}

// Engine physics: base of all colliders. Depends on Jitter2 (shapes) through PhysicsWorld.
// A collider is static unless its object carries an active RigidBody; a static collider that moves
// with its object (a swinging or sliding part) is moved along before the next query.
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A collision shape attached to a scene object; a trigger reports contacts instead of blocking.</summary>
public abstract class Collider : Component
{
    private static int s_nextId;

    /// <summary>A trigger volume: it reports began/ended contacts and never blocks movement or queries.</summary>
    public bool IsTrigger;

    /// <summary>False keeps this collider out of navigation builds (doors that open and close).</summary>
    public bool AffectsNavigation = true;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal int LayerBit = 1;
    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    internal Jitter2.Dynamics.RigidBody? Body;
    /// <summary>The collider has a Jitter body of its own (static or moved with its object).</summary>
    internal bool OwnsBody;
    internal RigidBody? BodyOwner;
    internal int SeenPlacementVersion = -1;
    internal Vector3 SeenScale;
    internal int TriggerPairCount;
    internal int RegistryIndex = -1;
    internal int TriggerIndex = -1;
    private Action<SceneObject>? _layerHandler;

    // The shapes built last, kept while the collider is out of the world: a collider that comes back with
    // the same settings and scale (a pooled copy, an object shown again) builds nothing new.
    internal RigidBodyShape? SpareInner;
    internal ColliderOffsetShape? SpareOffset;
    internal Vector3 SpareScale, SpareCenter;
    internal (Vector4, Vector3)? SpareSettings;

    /// <summary>The settings a shape is built from, compared exactly before a kept shape is used again; null: never reused.</summary>
    internal virtual (Vector4, Vector3)? ShapeSettings => null;

    /// <summary>The rigid body whose simulation moves this collider, or null for a static or kinematic collider.</summary>
    public RigidBody? AttachedBody => BodyOwner;

    /// <summary>World-space axis-aligned box around the collider (empty while it is inactive).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is null) return default;
            var b = Shape.WorldBoundingBox;
            return Bounds.FromMinMax(b.Min.ToNumerics(), b.Max.ToNumerics());
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Builds the Jitter shape at the object's scale, centred on the shape's own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Closest point on the collider's surface or inside it to <paramref name="point"/>, in world space.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var b = Bounds;
        return Vector3.Clamp(point, b.Min, b.Max);
    }

    /// <summary>
    /// Rebuilds the shape after its settings (size, radius, centre, trigger flag) changed at run time. The
    /// collider's trigger contacts are kept: the next physics step ends only those the new shape no longer
    /// overlaps, so a crouching player does not leave and re-enter the zone they stand in.
    /// </summary>
    public void Refresh()
    {
        if (World is null) return;
        var w = World;
        w.Unregister(this, keepContacts: true);
        SpareInner = null; SpareOffset = null; // built anew from the changed settings
        w.Register(this);
    }

    protected internal override void OnBecameActive()
    {
        LayerBit = 1 << Owner.Layer;
        _layerHandler ??= o => LayerBit = 1 << o.Layer;
        Owner.LayerChanged += _layerHandler;
        Runtime?.Subsystem<PhysicsWorld>().Register(this);
    }

    protected internal override void OnBecameInactive()
    {
        if (_layerHandler is not null) Owner.LayerChanged -= _layerHandler;
        World?.Unregister(this);
    }

    protected internal override void OnDestroyed() => World?.Unregister(this);
}

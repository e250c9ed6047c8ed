// Engine physics: a Jitter2 shape that knows the collider it belongs to (see IColliderShape).
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A shape offset from its body's origin (a collider with a centre on a rigid body's object).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation) : TransformedShape(inner, translation), IColliderShape
{
    public Collider Collider { get; } = owner;
    /// <summary>The shape it places (kept by its collider to be wrapped again).</summary>
    public RigidBodyShape Inner { get; } = inner;
}

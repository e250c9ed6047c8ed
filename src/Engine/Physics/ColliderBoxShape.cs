// Engine physics: a Jitter2 shape that knows the collider it belongs to (see IColliderShape).
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal sealed class ColliderBoxShape(Collider owner, Vector3 size) : BoxShape(size.X, size.Y, size.Z), IColliderShape
{
    public Collider Collider { get; } = owner;
}

// Engine physics: Jitter2 shapes that know the collider they belong to, so query filters can map a
// broad-phase proxy back to a collider with one type test and no dictionary look-up.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal interface IColliderShape
{
    Collider Collider { get; }
}

// Engine physics: Jitter2 shapes that know the collider they belong to, so query filters can map a
// broad-phase proxy back to a collider with one type test and no dictionary look-up.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider owner, Vector3 size) : BoxShape(size.X, size.Y, size.Z), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal sealed class ColliderMeshTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = owner;
}

/// <summary>A shape offset from its body's origin (a collider with a centre on a rigid body's object).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape inner, JVector translation) : TransformedShape(inner, translation), IColliderShape
{
    public Collider Collider { get; } = owner;
}

internal static class JitterConvert
{
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

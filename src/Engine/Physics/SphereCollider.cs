// Engine physics: sphere collider. Depends on Jitter2's SphereShape.
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere of <see cref="Radius"/> (scaled by the object's largest axis) centred at <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    public Vector3 Center;

    internal override Vector3 LocalCenter => Center;
    internal override (Vector4, Vector3)? ShapeSettings => (new Vector4(Radius, 0, 0, 0), Center);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var r = MathF.Max(1e-4f, Radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        return new ColliderSphereShape(this, r);
    }
}

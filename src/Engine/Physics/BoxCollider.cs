// Engine physics: box collider. Depends on Jitter2's BoxShape.
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="Size"/> (local units, scaled with the object) centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
    public Vector3 Center;

    internal override Vector3 LocalCenter => Center;
    internal override (Vector4, Vector3)? ShapeSettings => (new Vector4(Size, 0), Center);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Max(Vector3.Abs(Size * scale), new Vector3(1e-4f));
        return new ColliderBoxShape(this, s);
    }
}

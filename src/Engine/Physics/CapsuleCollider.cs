// Engine physics: capsule collider along the object's local y axis. Depends on Jitter2's CapsuleShape.
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule along local y: <see cref="Height"/> is the full height from the bottom of the lower cap
/// to the top of the upper one (never less than twice the radius), centred at <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public Vector3 Center;

    internal override Vector3 LocalCenter => Center;
    internal override (Vector4, Vector3)? ShapeSettings => (new Vector4(Radius, Height, 0, 0), Center);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var r = MathF.Max(1e-4f, Radius * MathF.Max(a.X, a.Z));
        var h = MathF.Max(Height * a.Y, 2 * r);
        return new ColliderCapsuleShape(this, r, h - 2 * r);
    }
}

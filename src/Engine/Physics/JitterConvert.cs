// Engine physics: Jitter2 shapes that know the collider they belong to, so query filters can map a
// broad-phase proxy back to a collider with one type test and no dictionary look-up.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

internal static class JitterConvert
{
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

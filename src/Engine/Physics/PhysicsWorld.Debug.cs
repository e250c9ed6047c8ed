// Engine physics: wireframes of every collider for the debug view.
namespace Engine;

public sealed partial class PhysicsWorld
{
    private static readonly Color StaticColor = new(0.55f, 0.8f, 0.55f);
    private static readonly Color MovingColor = new(1f, 0.6f, 0.15f);
    private static readonly Color TriggerColor = new(0.2f, 0.9f, 1f);
    private static readonly Color MoverColor = new(1f, 0.95f, 0.2f);

    /// <summary>Draws a wireframe of each active collider.</summary>
    public void DrawDebug(IDebugLines d)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Body is null) continue;
            // The first match wins, so a trigger on a rigid body's object is drawn in the trigger
            // colour, not the moving one.
            var color = c.IsTrigger ? TriggerColor : c is CharacterMover ? MoverColor : c.BodyOwner is not null ? MovingColor : StaticColor;
            var o = c.Owner;
            var scale = o.LossyScale;
            // A mover's capsule is drawn upright however its object is turned.
            var rot = c is CharacterMover ? Quaternion.Identity : o.Rotation;
            switch (c)
            {
                case BoxCollider b:
                    // The centre goes through the object's full transform, while the size takes
                    // only the scale; Abs keeps the half extents positive under a mirrored
                    // (negative) scale.
                    DrawBox(d, o.TransformPoint(b.Center), rot, Vector3.Abs(b.Size * scale) * 0.5f, color);
                    break;
                case SphereCollider s:
                {
                    var a = Vector3.Abs(scale);
                    // A sphere stays round under uneven scale by taking the largest axis: radius
                    // 0.5 at scale (1, -3, 2) gives 1.5.
                    var r = s.Radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
                    var p = o.TransformPoint(s.Center);
                    Circle(d, p, rot, Vector3.UnitX, Vector3.UnitY, r, color);
                    Circle(d, p, rot, Vector3.UnitY, Vector3.UnitZ, r, color);
                    Circle(d, p, rot, Vector3.UnitX, Vector3.UnitZ, r, color);
                    break;
                }
                case CapsuleCollider cap:
                {
                    var a = Vector3.Abs(scale);
                    var r = cap.Radius * MathF.Max(a.X, a.Z);
                    // Height follows Y and radius the wider of X and Z. The height never falls
                    // below the diameter, so radius 0.5 and height 2 at scale (2, 1, 1) give r =
                    // 1, h = 2: a plain ball.
                    var h = MathF.Max(cap.Height * a.Y, 2 * r);
                    DrawCapsule(d, o.TransformPoint(cap.Center), rot, r, h, color);
                    break;
                }
                case CharacterMover m:
                {
                    var h = MathF.Max(m.CurrentHeight, 2 * m.CurrentRadius);
                    // The object's position is the bottom of the mover's capsule, so the centre
                    // lies half a height above it. The object's scale is not applied here.
                    DrawCapsule(d, o.Position + new Vector3(0, h * 0.5f, 0), rot, m.CurrentRadius, h, color);
                    break;
                }
                default:
                {
                    // Other collider types show their bounds, which are already in world space and
                    // axis-aligned, hence no rotation.
                    var b = c.Bounds;
                    DrawBox(d, b.Center, Quaternion.Identity, b.Extents, color);
                    break;
                }
            }
        }
    }

    private static void DrawBox(IDebugLines d, Vector3 center, Quaternion rot, Vector3 half, Color color)
    {
        Span<Vector3> v = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index pick the sign of X, Y and Z: corner 5 is (+X, -Y, +Z).
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            v[i] = center + Vector3.Transform(local, rot);
        }
        for (var i = 0; i < 8; i++)
        {
            // An edge joins two corners whose indices differ in one bit. Drawing only from the
            // corner where that bit is clear gives each of the 12 edges once.
            if ((i & 1) == 0) d.Line(v[i], v[i | 1], color);
            if ((i & 2) == 0) d.Line(v[i], v[i | 2], color);
            if ((i & 4) == 0) d.Line(v[i], v[i | 4], color);
        }
    }

    /// <summary>
    /// Draws an arc that starts at u for angle 0 and turns towards v; both are local unit axes at
    /// right angles. The defaults make a closed circle.
    /// </summary>
    private static void Circle(IDebugLines d, Vector3 center, Quaternion rot, Vector3 u, Vector3 v, float r, Color color, int segments = 16, float from = 0, float to = MathF.Tau)
    {
        u = Vector3.Transform(u, rot) * r;
        v = Vector3.Transform(v, rot) * r;
        var prev = center + u * MathF.Cos(from) + v * MathF.Sin(from);
        for (var i = 1; i <= segments; i++)
        {
            var a = from + (to - from) * i / segments;
            var p = center + u * MathF.Cos(a) + v * MathF.Sin(a);
            d.Line(prev, p, color);
            prev = p;
        }
    }

    private static void DrawCapsule(IDebugLines d, Vector3 center, Quaternion rot, float r, float h, Color color)
    {
        // Offset from the centre to each cap's centre; it needs h >= 2r, or the caps would swap
        // sides. With r = 0.5 and h = 2 it is 0.5 long.
        var up = Vector3.Transform(Vector3.UnitY, rot) * (h * 0.5f - r);
        var top = center + up; var bottom = center - up;
        Circle(d, top, rot, Vector3.UnitX, Vector3.UnitZ, r, color);
        Circle(d, bottom, rot, Vector3.UnitX, Vector3.UnitZ, r, color);
        foreach (var side in stackalloc[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var s = Vector3.Transform(side, rot) * r;
            d.Line(top + s, bottom + s, color);
        }
        // Half a turn from u through v to -u, so +Y bulges the top cap upwards and -Y the bottom
        // one downwards. Eight segments per half match the full circles' 16.
        Circle(d, top, rot, Vector3.UnitX, Vector3.UnitY, r, color, 8, 0, MathF.PI);
        Circle(d, top, rot, Vector3.UnitZ, Vector3.UnitY, r, color, 8, 0, MathF.PI);
        Circle(d, bottom, rot, Vector3.UnitX, -Vector3.UnitY, r, color, 8, 0, MathF.PI);
        Circle(d, bottom, rot, Vector3.UnitZ, -Vector3.UnitY, r, color, 8, 0, MathF.PI);
    }
}

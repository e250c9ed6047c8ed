// Window host (raylib): conversions between the engine's types and raylib's.

using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>Conversions to raylib's colours and OpenGL's right-handed space.</summary>
public static class GlConvert
{
    public static RlColor ToRl(this Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    /// <summary>Our world is left-handed (+x right, +z forward); OpenGL's view is right-handed. Mirroring z maps one onto the other.</summary>
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The matrix raylib wants for an object: the world matrix followed by the mirror, in raylib's column-vector layout.</summary>
    public static Matrix4x4 ToGlModel(in Matrix4x4 world)
    {
        // (W · S)ᵀ with S = diag(1, 1, -1, 1): negate the third column of W, then transpose.
        var m = world;
        m.M13 = -m.M13; m.M23 = -m.M23; m.M33 = -m.M33; m.M43 = -m.M43;
        return Matrix4x4.Transpose(m);
    }
}

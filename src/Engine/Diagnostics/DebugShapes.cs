// Engine diagnostics: wire shapes for debug guides, drawn with lines.
namespace Engine;

/// <summary>Shapes for guides, drawn with lines.</summary>
public static class DebugShapes
{
    /// <summary>A wire sphere: three circles about the axes.</summary>
    public static void Sphere(IDebugLines d, Vector3 c, float r, Color color, int segments = 12)
    {
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments; var a1 = (i + 1) * MathF.Tau / segments;
            float s0 = MathF.Sin(a0) * r, c0 = MathF.Cos(a0) * r, s1 = MathF.Sin(a1) * r, c1 = MathF.Cos(a1) * r;
            d.Line(c + new Vector3(s0, c0, 0), c + new Vector3(s1, c1, 0), color);
            d.Line(c + new Vector3(s0, 0, c0), c + new Vector3(s1, 0, c1), color);
            d.Line(c + new Vector3(0, s0, c0), c + new Vector3(0, s1, c1), color);
        }
    }
}

// Engine diagnostics: guides that components draw in the debug view (the window's F4 view), beside the
// colliders and paths. A component opts in by implementing IDebugGuides.
namespace Engine;

public interface IDebugGuides
{
    /// <summary>Draws the component's guides with lines.</summary>
    void DrawGuides(IDebugDrawer d);
}

public static class DebugGuides
{
    private static readonly List<IDebugGuides> s_found = new();

    /// <summary>Lets every active component of the running scenes that draws guides draw them.</summary>
    public static void Draw(GameRuntime rt, IDebugDrawer d)
    {
        s_found.Clear();
        foreach (var scene in new[] { rt.Scenes.Active, rt.PersistentScene })
        {
            if (scene is null) continue;
            var list = scene.ActiveComponents;
            for (var i = 0; i < list.Count; i++) if (list[i] is IDebugGuides g) s_found.Add(g);
        }
        foreach (var g in s_found)
        {
            try { g.DrawGuides(d); }
            catch (Exception e) { Log.Fault("debug guides", e); }
        }
        s_found.Clear();
    }
}

/// <summary>Shapes for guides, drawn with lines.</summary>
public static class DebugShapes
{
    /// <summary>A wire sphere: three circles about the axes.</summary>
    public static void Sphere(IDebugDrawer d, Vector3 c, float r, Color color, int segments = 12)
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

// Engine rendering: marks a part of a scene that never moves (walls, floors, built-in furniture, the street).
// The window host may bake the lighting of the renderers below it once and draw them with a cheap shader;
// parts that are animated (an animation controller on the way up) or that move after all are left out and
// keep per-pixel lighting. Depends on nothing but the scene objects.
namespace Engine.Rendering;

public sealed class StaticGeometry : Component
{
    /// <summary>True when <paramref name="o"/> lies under a <see cref="StaticGeometry"/> marker with no animated object in between.</summary>
    public static bool Covers(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Animation.AnimationController>() is not null) return false;
            if (p.GetComponent<StaticGeometry>() is not null) return true;
        }
        return false;
    }
}

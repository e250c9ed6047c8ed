// Engine rendering: marks a part of a scene that stays where it is (walls, floors, furniture, doors, the
// street). The window host bakes the lighting of the renderers below it while they stand still and draws
// them with a cheap shader; a part that moves (a door swinging, a drawer sliding) is lit per pixel while it
// moves and baked again once it has come to rest. Only the parts that never move (no animation controller
// on the way up) shadow the baked light. Depends on nothing but the scene objects.
namespace Engine.Rendering;

public sealed class StaticGeometry : Component
{
    /// <summary>True when <paramref name="o"/> lies under a <see cref="StaticGeometry"/> marker (its light may be baked while it stands still).</summary>
    public static bool Below(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<StaticGeometry>() is not null) return true;
        return false;
    }

    /// <summary>True when <paramref name="o"/> lies under a <see cref="StaticGeometry"/> marker with no animated object in between: it never moves.</summary>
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

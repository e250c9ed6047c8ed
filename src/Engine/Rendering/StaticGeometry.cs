// Engine rendering: marks a part of a scene that stays where it is (walls, floors, furniture, doors, the
// street). The window host bakes the lighting of the renderers below it while they stand still and draws
// them with a cheap shader; a part that moves (a door swinging, a lid sliding) is lit per pixel while it
// moves and baked again once it has come to rest. The colliders below it shade the baked light as they
// stand at the time. Depends on nothing but the scene objects.
namespace Engine.Rendering;

public sealed class StaticGeometry : Component
{
    /// <summary>True when <paramref name="o"/> lies under a <see cref="StaticGeometry"/> marker (itself included).</summary>
    public static bool Below(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<StaticGeometry>() is not null) return true;
        return false;
    }
}

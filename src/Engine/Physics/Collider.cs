// Engine physics: base of all colliders. The physics world (issue: physics) fills in shapes and queries.
namespace Engine.Physics;

/// <summary>A collision shape attached to a scene object; a trigger reports contacts instead of blocking.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume: it reports began/ended contacts and never blocks movement.</summary>
    public bool IsTrigger;
}

namespace Engine;

/// <summary>One hit of a ray cast or sweep.</summary>
public struct RayHit
{
    public Collider Collider;
    /// <summary>World-space contact point (for a sweep, the point where the swept sphere touches).</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing back toward the query.</summary>
    public Vector3 Normal;
    /// <summary>Distance along the (normalised) direction from the origin to the hit; for a sweep, how far the sphere travelled.</summary>
    public float Distance;

    public readonly SceneObject Object => Collider.Owner;
}

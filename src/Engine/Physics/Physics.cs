// Engine physics: queries on the current runtime's physics world, for game code.
// Queries never report trigger colliders (zones, waypoints): a ray from inside a zone passes through it.
namespace Engine;

public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>Every layer except 2, "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    // the last runtime asked about and its world, per thread: runtimes on other threads never see it
    [ThreadStatic] private static GameRuntime? s_runtime;
    [ThreadStatic] private static PhysicsWorld? s_world;

    /// <summary>The physics world of the current runtime (created on first use).</summary>
    public static PhysicsWorld World
    {
        get
        {
            var rt = GameRuntime.Running;
            if (rt != s_runtime || s_world is null) { s_world = rt.Subsystem<PhysicsWorld>(); s_runtime = rt; }
            return s_world;
        }
    }

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, out RayHit, float, int, SceneObject)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, SceneObject ignore)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, results);

    /// <summary>Every non-trigger hit of a ray as a new array, in the query tree's order (not by distance). Allocates; prefer the list overload each frame.</summary>
    public static RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var l = new List<RayHit>();
        World.RaycastAll(origin, direction, maxDistance, layerMask, l);
        return l.ToArray();
    }

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.Linecast"/>
    public static bool Linecast(Vector3 from, Vector3 to, out RayHit hit, int layerMask = DefaultRaycastLayers)
        => World.Linecast(from, to, out hit, layerMask);

    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = DefaultRaycastLayers)
        => World.Linecast(from, to, out _, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers)
        => World.OverlapSphere(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.IgnoreCollision"/>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => World.IsIgnored(a, b);

    /// <summary>Draws colliders (static grey, moving orange, triggers cyan, character movers yellow) and navigation paths.</summary>
    public static void DrawDebug(IDebugLines lines)
    {
        World.DrawDebug(lines);
        Engine.Navigation.DrawDebug(lines);
    }
}

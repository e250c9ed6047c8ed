// Engine navigation: path queries on the current runtime's navigation, for game code.
namespace Engine;

public static class Navigation
{
    /// <summary>Agent size the static queries use when no grid has been built yet.</summary>
    public const float DefaultAgentRadius = 0.5f, DefaultAgentHeight = 2f;

    private static NavigationSystem Running
        => GameRuntime.Running.Subsystem<NavigationSystem>();

    /// <summary>Builds the walkable grid of <paramref name="scene"/> for an agent size; it becomes the default grid if there was none.</summary>
    public static NavGrid Build(Scene scene, float agentRadius, float agentHeight) => Running.Build(scene, agentRadius, agentHeight);

    /// <summary>The default grid (built for the default agent size on first use).</summary>
    public static NavGrid Grid
    {
        get
        {
            var s = Running;
            return s.Default ?? s.GridFor(DefaultAgentRadius, DefaultAgentHeight);
        }
    }

    /// <summary>Path corners from <paramref name="from"/> to <paramref name="to"/>; true only for a complete path (a partial one is still written).</summary>
    public static bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => Grid.FindPath(from, to, corners) == NavPathStatus.Complete;

    public static NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out float length)
    {
        var status = Grid.FindPath(from, to, corners);
        length = 0;
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return status;
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> of <paramref name="p"/>.</summary>
    public static bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onMesh) => Grid.SamplePosition(p, maxDistance, out onMesh);

    /// <summary>Forgets the built grids (after the level changed shape); they are built again on next use.</summary>
    public static void Invalidate() => Running.Invalidate();

    /// <summary>Draws every agent's path.</summary>
    public static void DrawDebug(IDebugLines d) => GameRuntime.Running.FindSystem<NavigationSystem>()?.DrawDebug(d);
}

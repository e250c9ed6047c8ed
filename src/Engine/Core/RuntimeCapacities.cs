// Engine core: the room a run makes for its pools and lists when it starts (a run option).
namespace Engine;

/// <summary>
/// How much the runtime's pools and lists hold from the start, so that play within these counts never grows
/// them (growing one allocates in the middle of a step). Past them they still grow.
/// </summary>
public sealed class RuntimeCapacities
{
    /// <summary>Delayed calls pending at once.</summary>
    public int PendingCalls { get; init; } = 16;
    /// <summary>Bodies of static colliders that left the world, kept to serve the next ones that come.</summary>
    public int SpareStaticBodies { get; init; } = 64;
    /// <summary>Bodies of rigid bodies that left the world, kept to serve the next ones that come.</summary>
    public int SpareDynamicBodies { get; init; } = 16;
}

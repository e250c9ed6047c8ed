// The ad service of each run: the first live service to join a run is the one its game reaches; a copy
// that joins later gives way.
using Engine;

namespace Game;

/// <summary>The ad service of a run: the first live one to have joined it.</summary>
public static class AdService
{
    private static readonly RuntimeLocal<Component?> s_service = new();

    /// <summary>The ad service of <paramref name="runtime"/>, or null when it has none (or it has gone).</summary>
    public static IAdService? Of(GameRuntime? runtime)
        => runtime is not null && s_service.Of(runtime) is { } c && c.Alive() ? (IAdService)c : null;

    /// <summary>The ad service of the run <paramref name="component"/> belongs to, or null.</summary>
    public static IAdService? For(Component component) => Of(component.Owner?.Scene?.Runtime);

    /// <summary>
    /// Makes <paramref name="service"/> its run's ad service. False, and nothing changes, when the run already
    /// has a live one: the later copy is to give way.
    /// </summary>
    public static bool Join<T>(T service) where T : Component, IAdService
    {
        if (service.Owner?.Scene?.Runtime is not { } rt) return false;
        var current = s_service.Of(rt);
        if (current.Alive() && current != service) return false;
        s_service.Set(rt, service);
        return true;
    }
}

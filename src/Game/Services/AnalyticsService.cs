// The analytics service of each run: the newest live one to join a run is the one its game sends to.
using Engine;

namespace Game;

/// <summary>The analytics service of a run: the one that joined it last (a destroyed one counts as absent).</summary>
public static class AnalyticsService
{
    private static readonly RuntimeLocal<Component?> s_service = new();

    /// <summary>The analytics service of <paramref name="runtime"/>, or null when it has none (or it has gone).</summary>
    public static IAnalyticsService? Of(GameRuntime? runtime)
        => runtime is not null && s_service.Of(runtime) is { } c && c.Alive() ? (IAnalyticsService)c : null;

    /// <summary>Makes <paramref name="service"/> its run's analytics service, in place of any before it.</summary>
    public static void Join<T>(T service) where T : Component, IAnalyticsService
    {
        if (service.Owner?.Scene?.Runtime is { } rt) s_service.Set(rt, service);
    }
}

// The platform's stand-in services that run as systems of a runtime, declared after the engine's own. The
// ad network delivers its due events at the end of a step before the reminders are looked at.
using Engine;

namespace Platform;

public static class PlatformSystems
{
    /// <summary>Adds the platform's systems, in their order, to <paramref name="set"/>.</summary>
    public static SystemSet AddTo(SystemSet set) => set
        .Add<Ads.AdNetwork>()
        .Add<Notifications.LocalNotifications>()
        .Add<Analytics.ServiceEventLog>()
        .Add<Analytics.AnalyticsSdk>()
        .Add<SecondAnalytics.SecondAnalyticsSdk>()
        .Add<Attribution.AttributionSdk>();
}

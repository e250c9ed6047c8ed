// Stand-in for the ad-revenue attribution SDK. Each revenue report goes to the run's event log under the
// sdk name "attribution", as the event "ad_revenue".
using Engine;
using Platform.Analytics;

namespace Platform.Attribution;

public sealed class AttributionSdk : EngineSystem
{
    public const string SdkName = "attribution";

    public static AttributionSdk Of(GameRuntime runtime) => runtime.Subsystem<AttributionSdk>();

    /// <summary>When set, every report fails with this exception (tests of the callers' handling).</summary>
    public Exception? FailWith { get; set; }

    public void TrackAdRevenue(AdRevenueReport r)
    {
        if (FailWith is { } e) throw e;
        ServiceEventLog.Of(Runtime).Append(SdkName, "ad_revenue", new List<KeyValuePair<string, object?>>
        {
            new("monetization_network", r.MonetizationNetwork), new("mediation_network", r.MediationNetwork),
            new("revenue", r.Revenue), new("currency", r.Currency), new("params", r.AdditionalParameters),
        });
    }
}

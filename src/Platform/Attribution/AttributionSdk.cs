// Stand-in for the ad-revenue attribution SDK. Each revenue report goes to the run's event log under the
// sdk name "attribution", as the event "ad_revenue".
using Engine;
using Platform.Analytics;

namespace Platform.Attribution;

/// <summary>A revenue report: who showed the ad, through which mediation, for how much.</summary>
public sealed class AdRevenueReport
{
    /// <summary>The mediation platforms the SDK knows, by code.</summary>
    public static readonly IReadOnlyList<string> MediationPlatforms = new[] { "unknown", "admob_sdk", "ironsource_sdk", "applovin_max_sdk", "tradplus_sdk", "topon_sdk", "publisher_sdk" };

    public AdRevenueReport(int mediationNetworkCode) { MediationNetworkCode = mediationNetworkCode; }

    public int MediationNetworkCode { get; }
    public string MediationNetwork => MediationNetworkCode >= 0 && MediationNetworkCode < MediationPlatforms.Count ? MediationPlatforms[MediationNetworkCode] : "unknown";
    public string MonetizationNetwork { get; set; } = "";
    public double Revenue { get; set; }
    public string Currency { get; set; } = "USD";
    /// <summary>Extra text parameters, in the order they were added.</summary>
    public List<KeyValuePair<string, string>> AdditionalParameters { get; } = new();
}

public sealed class AttributionSdk : EngineSystem
{
    public const string SdkName = "attribution";

    public static AttributionSdk Of(GameRuntime runtime) => runtime.System<AttributionSdk>();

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

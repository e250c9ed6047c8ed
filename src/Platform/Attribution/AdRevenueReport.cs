// Attribution SDK stand-in: a revenue report.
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

// Second analytics SDK stand-in: a paid ad impression.
namespace Platform.SecondAnalytics;

/// <summary>A paid ad impression.</summary>
public sealed record ImpressionRecord(string AdNetworkPlatform, string MediationPlatform, string AdNetworkAppId, string AdNetworkAdId, int AdType, double Ecpm, string CurrencyType, bool IsRenderSuccess);

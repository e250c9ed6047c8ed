// Second analytics SDK stand-in: a click on an ad.
namespace Platform.SecondAnalytics;

/// <summary>A click on an ad.</summary>
public sealed record AdClickRecord(string AdNetworkPlatform, int AdType, string AdNetworkAdId, string MediationPlatform);

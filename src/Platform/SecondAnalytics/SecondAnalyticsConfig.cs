// Second analytics SDK stand-in: how it is started.
namespace Platform.SecondAnalytics;

/// <summary>How the SDK is started: its own logging and debug mode, and whether the player is in a GDPR area.</summary>
public sealed record SecondAnalyticsConfig(bool LogEnabled, bool DebugModel, bool IsGdprArea);

// Stand-in for the second analytics SDK (ad impressions and clicks with their eCPM). Its records go to
// the run's event log under the sdk name "second-analytics". The app key is not written to the log.
using Engine;
using Platform.Analytics;

namespace Platform.SecondAnalytics;

public sealed class SecondAnalyticsSdk : EngineSystem
{
    public const string SdkName = "second-analytics";

    public static SecondAnalyticsSdk Of(GameRuntime runtime) => runtime.Subsystem<SecondAnalyticsSdk>();

    public bool PreInitialized { get; private set; }
    public SecondAnalyticsConfig? Config { get; private set; }
    public bool GdprArea { get; private set; }
    /// <summary>When set, every call fails with this exception (tests of the callers' handling).</summary>
    public Exception? FailWith { get; set; }

    public void PreInitSeSDK(string appKey)
    {
        Check(appKey);
        PreInitialized = true;
        Write("preinit", new());
    }

    public void Initialize(string appKey, SecondAnalyticsConfig config)
    {
        Check(appKey);
        Config = config;
        GdprArea = config.IsGdprArea;
        Write("init", new() { new("logEnabled", config.LogEnabled), new("debugModel", config.DebugModel), new("isGDPRArea", config.IsGdprArea) });
    }

    public void SetGDPRArea(bool isGdpr)
    {
        if (FailWith is { } e) throw e;
        GdprArea = isGdpr;
        Write("gdpr_area", new() { new("isGDPRArea", isGdpr) });
    }

    public void TrackAdImpression(ImpressionRecord r)
    {
        if (FailWith is { } e) throw e;
        Write("ad_impression_record", new()
        {
            new("ad_platform", r.AdNetworkPlatform), new("mediation_platform", r.MediationPlatform), new("ad_appid", r.AdNetworkAppId),
            new("ad_id", r.AdNetworkAdId), new("ad_type", r.AdType), new("ecpm", r.Ecpm), new("currency", r.CurrencyType), new("is_rendered", r.IsRenderSuccess),
        });
    }

    public void TrackAdClick(AdClickRecord r)
    {
        if (FailWith is { } e) throw e;
        Write("ad_click_record", new() { new("ad_platform", r.AdNetworkPlatform), new("ad_type", r.AdType), new("ad_id", r.AdNetworkAdId), new("mediation_platform", r.MediationPlatform) });
    }

    private void Check(string appKey)
    {
        if (FailWith is { } e) throw e;
        if (string.IsNullOrEmpty(appKey)) Log.Warning("second analytics: started without an app key");
    }

    private void Write(string name, List<KeyValuePair<string, object?>> ps) => ServiceEventLog.Of(Runtime).Append(SdkName, name, ps);
}

// The ad service's reports: every paid impression goes to the analytics SDK ("ad_impression" and
// "ad_impression_solar"), the second analytics SDK (an impression record) and the attribution SDK (a
// revenue report); every click to the second analytics SDK. A real network may call these handlers on its own
// thread: they count there and hand the reports to the main loop. Each report stands on its own, so one
// failing service does not keep the others from theirs.
using System.Globalization;
using Engine;
using Platform.Ads;
using Platform.Analytics;
using Platform.Attribution;
using Platform.SecondAnalytics;

namespace Game;

public partial class MediationHandler
{
    private const string AdPlatform = "AppLovin";
    private const string Mediation = "MAX";
    private const string Currency = "USD";
    /// <summary>The attribution SDK's code of the mediation platform the game uses.</summary>
    private const int AttributionMediationCode = 3;

    private static AnalyticsParameter[] ImpressionParameters(AdInfo info) => new[]
    {
        new AnalyticsParameter("ad_platform", AdPlatform),
        new AnalyticsParameter("ad_source", info.NetworkName),
        new AnalyticsParameter("ad_unit_name", info.AdUnitIdentifier),
        new AnalyticsParameter("ad_format", info.AdFormat),
        new AnalyticsParameter("value", info.Revenue),
        new AnalyticsParameter("currency", Currency),
    };

    // A revenue that is not a number, or below zero, is not a paid impression.
    private static bool Sane(AdInfo info, string where)
    {
        if (double.IsFinite(info.Revenue) && info.Revenue >= 0) return true;
        Engine.Log.Debug($"{where}: revenue {info.Revenue.ToString(CultureInfo.InvariantCulture)} skipped");
        return false;
    }

    private static void Guarded(string what, Action report)
    {
        try { report(); }
        catch (Exception e) { Engine.Log.Warning($"ad report {what} failed: {e.Message}"); }
    }

    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo info)
    {
        Post(() =>
        {
            if (!Sane(info, "ad_impression")) return;
            Guarded("ad_impression", () => AnalyticsSdk.LogEvent("ad_impression", ImpressionParameters(info)));
            Guarded("attribution", () =>
            {
                var report = new AdRevenueReport(AttributionMediationCode) { MonetizationNetwork = info.NetworkName, Revenue = info.Revenue, Currency = Currency };
                report.AdditionalParameters.Add(new("ad_unit", info.AdUnitIdentifier));
                report.AdditionalParameters.Add(new("ad_type", info.AdFormat));
                AttributionSdk.Of(Runtime!).TrackAdRevenue(report);
            });
        });
    }

    private void TrackAdRevenue(AdInfo info) => Guarded("ad_impression_solar", () => AnalyticsSdk.LogEvent("ad_impression_solar", ImpressionParameters(info)));

    private void FormatRevenue(string adUnitId, AdInfo info, int code, ref int counter, string paidLine, string countPrefix)
    {
        if (!double.IsFinite(info.Revenue) || info.Revenue < 0) { Post(() => Sane(info, paidLine)); return; }
        var count = Interlocked.Increment(ref counter);
        Post(() =>
        {
            Engine.Log.Debug(paidLine);
            Engine.Log.Debug(countPrefix + count.ToString(CultureInfo.InvariantCulture));
            Guarded("impression record", () => SecondAnalyticsSdk.Of(Runtime!).TrackAdImpression(
                new ImpressionRecord(info.NetworkName, Mediation, "", adUnitId, code, info.Revenue * 1000, Currency, true)));
            TrackAdRevenue(info);
        });
    }

    private void FormatClick(string adUnitId, AdInfo info, int code, string line)
    {
        Post(() =>
        {
            Engine.Log.Debug(line);
            Guarded("click record", () => SecondAnalyticsSdk.Of(Runtime!).TrackAdClick(new AdClickRecord(info.NetworkName, code, adUnitId, Mediation)));
        });
    }

    public void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo info) => FormatRevenue(adUnitId, info, 1, ref banner_imppCount, "Banner ad revenue paid", "Banner ad record an Impression ");
    public void OnMRecAdRevenuePaidEventLeft(string adUnitId, AdInfo info) => FormatRevenue(adUnitId, info, 2, ref mrec_imppCount, "MRec ad revenue paid", "MREC ad record an Impression ");
    public void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo info) => FormatRevenue(adUnitId, info, 3, ref inters_imppCount, "Interstitial revenue paid", "Interstitial Record an immpression ");
    public void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo info) => FormatRevenue(adUnitId, info, 4, ref rewarded_imppCount, "Rewarded ad revenue paid", "Rewarded ad Record an impression ");
    public void OnAppOpenRevenuePaidEvent(string adUnitId, AdInfo info) => FormatRevenue(adUnitId, info, 5, ref appOpen_imppCount, "AppOpen AD  revenue paid", "AppOpen AD  record an impression ");

    public void OnBannerAdClickedEvent(string adUnitId, AdInfo info) => FormatClick(adUnitId, info, 1, "Banner ad clicked");
    public void OnMRecAdClickedEventLeft(string adUnitId, AdInfo info) => FormatClick(adUnitId, info, 2, "MRec ad clicked");
    public void OnInterstitialAdClickedEvent(string adUnitId, AdInfo info) => FormatClick(adUnitId, info, 3, "Interstitial Ad is Clicked");
    public void OnRewardedAdClickedEvent(string adUnitId, AdInfo info) => FormatClick(adUnitId, info, 4, "Rewarded ad clicked");
    public void OnAppOpenClickedEvent(string adUnitId, AdInfo info) => FormatClick(adUnitId, info, 5, "AppOpen AD is Clicked");
}

/*
 * Checks what the ad service reports when an ad earns money or is clicked: the events sent to
 * analytics, attribution and second analytics, the log lines and the count per format. Most tests
 * call the service's event handlers directly with a made-up AdInfo, run a frame, then compare the
 * fixture's recorded events and lines. The last one shows a real video instead, so the same
 * reports have to come from the network through the main loop. Where a test compares complete
 * lists, it first clears what start-up recorded.
 */
using Platform.Ads;
using Platform.Analytics;
using Platform.Attribution;
using Platform.SecondAnalytics;
using Xunit;

namespace Game.Tests.Services;

public class AdReportTests
{
    /// <summary>
    /// The defaults describe an interstitial; for another format pass both the format text and its
    /// unit, so that the two agree.
    /// </summary>
    private static AdInfo Info(double revenue, string format = "INTER", string unit = ServicesFixture.Inter) =>
        new() { AdUnitIdentifier = unit, AdFormat = format, NetworkName = "HouseAds", Revenue = revenue };

    [Fact]
    public void APaidImpressionGoesToAllThreeServicesInOrder()
    {
        using var f = new ServicesFixture().Ready();
        ServiceEventLog.Of(f.Rt).ClearRecent();
        f.Lines.Clear();
        // Both handlers are needed for the four events: the general one for paid revenue and the
        // one for the format. The second writes both of the lines checked below.
        f.Ads.OnAdRevenuePaidEvent(ServicesFixture.Inter, Info(0.5));
        f.Ads.OnInterstitialRevenuePaidEvent(ServicesFixture.Inter, Info(0.5));
        f.Host.Frame();
        Assert.Equal(new[] { "analytics:ad_impression", "attribution:ad_revenue", "second-analytics:ad_impression_record", "analytics:ad_impression_solar" },
            f.Events.Select(e => e.Sdk + ":" + e.Name));
        // The first and last events both go to analytics with the same parameters in the same
        // order, and differ by name.
        foreach (var e in new[] { f.Events[0], f.Events[3] })
        {
            Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, e.Params.Select(p => p.Key));
            Assert.Equal("AppLovin", e.Param("ad_platform"));
            Assert.Equal(0.5, e.Param("value"));
            Assert.Equal("USD", e.Param("currency"));
        }
        var record = f.Events[2];
        // The value is revenue per thousand impressions: 0.5 * 1000 = 500.
        Assert.Equal(500.0, record.Param("ecpm"));
        Assert.Equal(3, record.Param("ad_type"));
        Assert.Equal("MAX", record.Param("mediation_platform"));
        var revenue = f.Events[1];
        Assert.Equal("applovin_max_sdk", revenue.Param("mediation_network"));
        Assert.Equal(new[] { "Interstitial revenue paid", "Interstitial Record an immpression 1" }, f.Lines);
    }

    [Fact]
    public void EachFormatCountsItsOwnImpressionsWithItsOwnTexts()
    {
        using var f = new ServicesFixture().Ready();
        f.Lines.Clear();
        for (var i = 0; i < 3; i++) f.Ads.OnInterstitialRevenuePaidEvent(ServicesFixture.Inter, Info(0.01));
        f.Ads.OnBannerAdRevenuePaidEvent(ServicesFixture.Left, Info(0.001, "BANNER", ServicesFixture.Left));
        f.Ads.OnBannerAdRevenuePaidEvent(ServicesFixture.Right, Info(0.001, "BANNER", ServicesFixture.Right));
        f.Ads.OnMRecAdRevenuePaidEventLeft(ServicesFixture.Rect, Info(0.002, "MREC", ServicesFixture.Rect));
        f.Ads.OnRewardedAdRevenuePaidEvent(ServicesFixture.Rewarded, Info(0.02, "REWARDED", ServicesFixture.Rewarded));
        f.Ads.OnAppOpenRevenuePaidEvent(ServicesFixture.Open, Info(0.005, "APPOPEN", ServicesFixture.Open));
        f.Host.Frame();
        // Left and right banners share one counter, which is why two banner units with one
        // impression each give 2.
        Assert.Equal((3, 2, 1, 1, 1), (f.Ads.inters_imppCount, f.Ads.banner_imppCount, f.Ads.mrec_imppCount, f.Ads.rewarded_imppCount, f.Ads.appOpen_imppCount));
        Assert.Equal(new[]
        {
            "Interstitial revenue paid", "Interstitial Record an immpression 1",
            "Interstitial revenue paid", "Interstitial Record an immpression 2",
            "Interstitial revenue paid", "Interstitial Record an immpression 3",
            "Banner ad revenue paid", "Banner ad record an Impression 1",
            "Banner ad revenue paid", "Banner ad record an Impression 2",
            "MRec ad revenue paid", "MREC ad record an Impression 1",
            "Rewarded ad revenue paid", "Rewarded ad Record an impression 1",
            "AppOpen AD  revenue paid", "AppOpen AD  record an impression 1",
        }, f.Lines);
        // The types follow the order of the calls: 3 for the interstitials, 1 for the banners, 2
        // for the medium rectangle, 4 for rewarded and 5 for app-open.
        Assert.Equal(new[] { 3, 3, 3, 1, 1, 2, 4, 5 }, f.Events.Where(e => e.Name == "ad_impression_record").Select(e => Convert.ToInt32(e.Param("ad_type"))));
    }

    /// <summary>
    /// NaN needs its own case because a comparison such as "below zero" is false for it, so a check
    /// for negative numbers alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-0.25)]
    public void ARevenueThatIsNotANumberOrBelowZeroIsSkippedWithALine(double revenue)
    {
        using var f = new ServicesFixture().Ready();
        ServiceEventLog.Of(f.Rt).ClearRecent();
        f.Lines.Clear();
        f.Ads.OnAdRevenuePaidEvent(ServicesFixture.Inter, Info(revenue));
        f.Ads.OnInterstitialRevenuePaidEvent(ServicesFixture.Inter, Info(revenue));
        f.Host.Frame();
        Assert.Empty(f.Events);
        // The impression is dropped before it is counted, so a later valid one would still be
        // number 1.
        Assert.Equal(0, f.Ads.inters_imppCount);
        // Each of the two handlers checks the revenue for itself and writes its own line.
        Assert.Equal(2, f.Lines.Count);
        Assert.All(f.Lines, l => Assert.EndsWith("skipped", l));
    }

    [Fact]
    public void OneFailingServiceDoesNotKeepTheOthersFromTheirReports()
    {
        using var f = new ServicesFixture().Ready();
        ServiceEventLog.Of(f.Rt).ClearRecent();
        // Two services fail at once, one on either side of the order, so a failure must stop
        // neither the next report nor the last.
        AttributionSdk.Of(f.Rt).FailWith = new IOException("attribution is down");
        SecondAnalyticsSdk.Of(f.Rt).FailWith = new IOException("second analytics is down");
        f.Ads.OnAdRevenuePaidEvent(ServicesFixture.Rewarded, Info(0.03, "REWARDED", ServicesFixture.Rewarded));
        f.Ads.OnRewardedAdRevenuePaidEvent(ServicesFixture.Rewarded, Info(0.03, "REWARDED", ServicesFixture.Rewarded));
        f.Host.Frame();
        Assert.Equal(new[] { "ad_impression", "ad_impression_solar" }, f.Events.Select(e => e.Name));
        // Each failure ends as one warning that carries the exception's message, and does not
        // reach the caller.
        Assert.Equal(2, f.Warnings.Count(w => w.Contains("is down")));
        // The impression still counts although its record could not be sent.
        Assert.Equal(1, f.Ads.rewarded_imppCount);
    }

    [Fact]
    public void AClickWritesItsLineAndAClickRecordOnly()
    {
        using var f = new ServicesFixture().Ready();
        ServiceEventLog.Of(f.Rt).ClearRecent();
        f.Lines.Clear();
        f.Ads.OnBannerAdClickedEvent(ServicesFixture.Right, Info(0.001, "BANNER", ServicesFixture.Right));
        f.Ads.OnAppOpenClickedEvent(ServicesFixture.Open, Info(0.001, "APPOPEN", ServicesFixture.Open));
        f.Host.Frame();
        Assert.Equal(new[] { "Banner ad clicked", "AppOpen AD is Clicked" }, f.Lines);
        // Comparing the complete list also proves that a click sends no impression or revenue
        // event, even though the info holds a revenue.
        Assert.Equal(new[] { "second-analytics:ad_click_record", "second-analytics:ad_click_record" }, f.Events.Select(e => e.Sdk + ":" + e.Name));
        Assert.Equal(ServicesFixture.Right, f.Events[0].Param("ad_id"));
    }

    [Fact]
    public void AShownVideoReportsItsImpressionFromTheNetworksEventsThroughTheMainLoop()
    {
        using var f = new ServicesFixture().Ready();
        ServiceEventLog.Of(f.Rt).ClearRecent();
        // No handler is called by hand here; showing the video has to set off the reports by
        // itself.
        f.Ads.ShowRewardedVideo(() => { });
        // Gives the network's events time to pass through the main loop before they are read.
        f.Host.Frames(2);
        // the network's own record of the impression first, then the game's reports
        Assert.Equal(new[] { "impression", "ad_impression", "ad_revenue", "ad_impression_record", "ad_impression_solar" }, f.Events.Select(e => e.Name));
        Assert.All(f.Events.Where(e => e.Sdk == "analytics"), e => Assert.Equal("REWARDED", e.Param("ad_format")));
        // clicking the card is a click event; nothing opens
        f.Host.Press("/Ads/FullScreen/Card");
        f.Host.Frames(2);
        // Showing the video has written lines of its own, so the test looks for this one among
        // them and does not compare the complete list.
        Assert.Contains("Rewarded ad clicked", f.Lines);
    }
}

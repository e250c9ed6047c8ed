/*
 * Steps simulated game runs and checks how the ad service starts: one service per run, a network
 * that waits for the consent answer, and settings that follow the stored preferences. Most tests
 * build a ServicesFixture, advance its host by frames or seconds, then read the service, the
 * simulated network and the captured log lines. A preference written in a test is asserted on
 * after the host has stepped, because the service picks it up while the run advances.
 */
using Engine;
using Platform.Ads;
using Platform.SecondAnalytics;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Services;

public class AdServiceStartTests
{
    [Fact]
    public void ASecondCopyIsDestroyedInTheFrameItIsCreatedAndTheFirstStaysAsItWas()
    {
        using var f = new ServicesFixture().Ready();
        var first = f.Ads;
        f.Network.ShowInterstitial(ServicesFixture.Inter);
        f.Host.Frames(3);
        Assert.Equal(1, first.inters_imppCount);
        // Counted before the second copy exists; the same count after the reload shows that the
        // copy did not run its own start.
        var inits = f.Lines.Count(l => l == "InitCalled");

        // Scene 0 brings another Services object. Just one frame is stepped, so the checks below
        // fail if the copy outlives it.
        f.Rt.Scenes.Load(0);
        f.Host.Frame();
        Assert.Equal("Second", f.Rt.Scenes.ActiveName);
        Assert.Same(first, AdService.Of(f.Rt));
        Assert.Same(f.Analytics, AnalyticsService.Of(f.Rt)); // the copy's analytics service went with it: events still go
        // A surviving copy would be found in the active scene, while the first is reached through
        // the run-wide path.
        Assert.Null(f.Rt.Scenes.Active!.Find("Services"));
        Assert.Same(first.Owner, f.Rt.Find("/Services"));
        Assert.True(first.InitSucceeded);
        Assert.Equal(inits, f.Lines.Count(l => l == "InitCalled"));

        // the subscriptions are the first copy's alone: one more interstitial counts once
        f.Host.Seconds(5.1);
        f.Host.Press("/Ads/FullScreen/Close");
        // Showing needs a loaded ad, so the test waits for the one requested after the close.
        f.Until(() => f.Network.IsInterstitialReady(ServicesFixture.Inter), "the interstitial reloaded");
        first.showInterstitial();
        f.Host.Frames(3);
        Assert.Equal(2, first.inters_imppCount);
        // The log is counted as well: a destroyed copy that was still subscribed would raise its
        // own counter, not the first's, but it would write a third line here.
        Assert.Equal(2, f.Lines.Count(l => l.StartsWith("Interstitial Record an immpression ", StringComparison.Ordinal)));
    }

    [Fact]
    public void EachRunReachesItsOwnAdServiceAndOneThatHasGoneGivesWayToTheNext()
    {
        // Two runs live in one process, so a service held once for the whole process would answer
        // for both and fail the Same checks.
        using var a = GameHost.Empty();
        using var b = GameHost.Empty();
        RecordingAds first = null!, other = null!;
        a.Run(s => first = s.CreateObject("Ads").AddComponent<RecordingAds>());
        b.Run(s => other = s.CreateObject("Ads").AddComponent<RecordingAds>());
        a.Frame();
        b.Frame();
        Assert.Same(first, AdService.Of(a.Runtime));
        Assert.Same(other, AdService.Of(b.Runtime));

        // a second copy in the same run gives way; the other run's service is not a copy of this one
        var copy = a.Runtime.Scenes.Active!.CreateObject("Copy").AddComponent<RecordingAds>();
        a.Frame();
        // The C# reference stays non-null after the component is destroyed, so the engine's own
        // notion of alive is asked.
        Assert.False(copy.Alive());
        Assert.Same(first, AdService.Of(a.Runtime));

        first.Owner.Destroy();
        a.Frame();
        // The lookup must forget a destroyed service; otherwise the next one would be taken for a
        // second copy and removed.
        Assert.Null(AdService.Of(a.Runtime));
        var next = a.Runtime.Scenes.Active!.CreateObject("Next").AddComponent<RecordingAds>();
        a.Frame();
        Assert.Same(next, AdService.Of(a.Runtime));
        Assert.Same(other, AdService.Of(b.Runtime));
    }

    [Theory]
    [InlineData(false, 0, false, false)]   // the card not answered: the network waits
    [InlineData(true, 0, true, false)]     // answered, personalised ads refused
    [InlineData(true, 1, true, true)]      // answered, allowed
    public void TheNetworkStartsOnceTheCardIsAnsweredWithThePlayersChoice(bool answered, int personalized, bool starts, bool consent)
    {
        using var f = new ServicesFixture(consent: answered, personalized: personalized);
        f.Host.Seconds(2);
        Assert.Equal(starts, f.Ads.InitSucceeded);
        // A consent value is compared just in the rows where the network has started.
        if (starts) Assert.Equal(consent, f.Network.HasUserConsent);
        // The unanswered row alone goes on, to show that a late answer is still noticed.
        if (answered) return;
        // answering later starts it then
        f.Rt.Prefs.SetInt("ConsentAd", 1);
        f.Rt.Prefs.SetInt("AdsPersonalized", 1);
        f.Host.Seconds(2);
        Assert.True(f.Ads.InitSucceeded);
        Assert.True(f.Network.HasUserConsent);
        // The run goes on for two seconds after the answer, so a start repeated on later frames
        // would write this line more than once.
        Assert.Single(f.Lines, l => l == "InitSuccess");
    }

    [Fact]
    public void AChoiceChangedLaterReachesTheNetwork()
    {
        using var f = new ServicesFixture(personalized: 1).Ready();
        Assert.True(f.Network.HasUserConsent);
        f.Rt.Prefs.SetInt("AdsPersonalized", 0);
        f.Host.Frame();
        Assert.False(f.Network.HasUserConsent);
        f.Rt.Prefs.SetInt("AdsPersonalized", 1);
        // Both preferences are needed: AdsPersonalized is back at 1, yet ConsentAd at 0 must still
        // give false.
        f.Rt.Prefs.SetInt("ConsentAd", 0); // withdrawn
        f.Host.Frame();
        Assert.False(f.Network.HasUserConsent);
    }

    [Theory]
    [InlineData(ConsentGeography.Undetermined, false, "This is not an EU User  ---- Hide Consent Form")]
    [InlineData(ConsentGeography.Other, false, "This is not an EU User  ---- Hide Consent Form")]
    [InlineData(ConsentGeography.Gdpr, true, "This is an EU User ---- Show Consent Form")]
    public void TheSecondAnalyticsIsConfiguredFromTheRegion(ConsentGeography region, bool gdpr, string line)
    {
        using var f = new ServicesFixture(geography: region);
        f.Host.Frame();
        var sdk = SecondAnalyticsSdk.Of(f.Rt);
        Assert.True(sdk.PreInitialized);
        // The region decides the last two values and the first is true in each row. Gdpr gives
        // (true, true, true) and one gdpr_area event; Undetermined is treated like Other, with
        // (true, false, false) and no event.
        Assert.Equal(new SecondAnalyticsConfig(true, gdpr, gdpr), sdk.Config);
        Assert.Equal(gdpr, sdk.GdprArea);
        Assert.Equal(gdpr ? 1 : 0, f.Events.Count(e => e.Name == "gdpr_area"));
        Assert.Contains(line, f.Lines);
        Assert.Contains("Consent flow user geography: " + region, f.Lines);
    }

    /// <summary>
    /// The territory decides, not the language: en_GB and en-US differ. Either separator works and
    /// an encoding suffix is ignored, so de_DE.UTF-8 is read as DE. A name without a territory
    /// gives Undetermined.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", ConsentGeography.Gdpr)]
    [InlineData("en_GB", ConsentGeography.Gdpr)]
    [InlineData("en-US", ConsentGeography.Other)]
    [InlineData("ja_JP.UTF-8", ConsentGeography.Other)]
    [InlineData("C", ConsentGeography.Undetermined)]
    [InlineData("POSIX", ConsentGeography.Undetermined)]
    [InlineData("", ConsentGeography.Undetermined)]
    public void TheRegionComesFromTheLocaleName(string locale, ConsentGeography expected) => Assert.Equal(expected, ConsentGeographies.FromLocale(locale));

    [Fact]
    public void OutsideDevelopmentModeTheServiceSwitchesDebugLinesOffForTheRun()
    {
        using var f = new ServicesFixture(dev: false);
        f.Host.Seconds(2);
        Assert.False(f.Rt.DebugLogEnabled);
        Assert.DoesNotContain("InitCalled", f.Lines);
        // The start itself must still succeed, so it is read from the flag, as the log no longer
        // tells.
        Assert.True(f.Ads.InitSucceeded);
    }

    [Fact]
    public void WithTheNetworkSwitchedOffTheServiceNeverBecomesReadyAndAsksForNothing()
    {
        using var f = new ServicesFixture(mode: AdsMode.Off);
        f.Host.Seconds(3);
        Assert.False(f.Ads.InitSucceeded);
        f.Ads.showInterstitial();
        // The callback throws, so a reward granted without a video fails the test.
        f.Ads.ShowRewardedVideo(() => throw new InvalidOperationException("no video was shown"));
        f.Ads.ShowBannerLeft();
        f.Host.Seconds(1);
        Assert.Equal(0, f.Network.LoadRequests(ServicesFixture.Inter) + f.Network.LoadRequests(ServicesFixture.Rewarded) + f.Network.LoadRequests(ServicesFixture.Left));
        Assert.False(f.Ads.IsRewardedVideoAvailable());
    }
}

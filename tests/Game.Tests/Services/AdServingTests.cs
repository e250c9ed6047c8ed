/*
 * Plays seeded runs against the simulated network and identifies each served card by the title
 * text on screen. Serve is the shared path for the consent test: it clicks the left banner's card,
 * then shows, notes and closes 40 interstitials. Its runs all use the fixture's default seed, so
 * their card lists can be compared directly, and a difference comes from the clicks or the
 * consent.
 */
using Engine;
using Engine.UI;
using Platform.Ads;
using Xunit;

namespace Game.Tests.Services;

/// <summary>Which card of our games the simulated network serves: distinct beside each other, personalised only with consent.</summary>
public class AdServingTests
{
    /// <summary>
    /// Single throws when the view is missing or doubled, so callers wait until the banner is on
    /// screen.
    /// </summary>
    private static string Title(GameRuntime rt, string view) =>
        rt.PersistentScene.AllObjects().Single(o => o.Path == $"/Ads/{view}/Title").GetComponent<UiText>()!.Text;

    [Fact]
    public void TheTwoMenuBannersNeverShowTheSameCard()
    {
        // One seed could give two different cards by luck, so 24 are tried.
        for (var seed = 1UL; seed <= 24; seed++)
        {
            using var f = new ServicesFixture(seed: seed).Ready();
            f.Ads.ShowBannerLeft();
            f.Ads.ShowBannerRight();
            f.Until(() => f.Network.IsOnScreen(ServicesFixture.Left) && f.Network.IsOnScreen(ServicesFixture.Right), "both banners");
            Assert.NotEqual(Title(f.Rt, "Banner-TopLeft"), Title(f.Rt, "Banner-TopRight"));
        }
    }

    // The cards of the next interstitials, after the card of the left banner has been clicked `clicks` times.
    private static (List<string> cards, string clicked, ServicesReport report, List<object?> recorded) Serve(int personalized, int clicks)
    {
        using var f = new ServicesFixture(personalized: personalized).Ready();
        f.Network.InterstitialSeconds = 0;
        f.Ads.ShowBannerLeft();
        f.Until(() => f.Network.IsOnScreen(ServicesFixture.Left), "the banner");
        // Read before the clicks, while the card about to be clicked is showing.
        var clicked = Title(f.Rt, "Banner-TopLeft");
        var button = f.Rt.PersistentScene.AllObjects().Single(o => o.Path == "/Ads/Banner-TopLeft").GetComponent<UiButton>()!;
        for (var i = 0; i < clicks; i++) { button.Click(); f.Host.Frame(); }
        var cards = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            f.Until(() => f.Network.IsInterstitialReady(ServicesFixture.Inter), "an interstitial");
            f.Network.ShowInterstitial(ServicesFixture.Inter);
            // The full-screen view can hold several texts; the card's title is the first one that
            // matches a known house ad.
            cards.Add(f.Rt.PersistentScene.AllObjects().Single(o => o.Path == "/Ads/FullScreen").GetComponentsInChildren<UiText>(true).First(t => HouseAds.All.Any(a => a.Title == t.Text)).Text);
            // Looked up afresh on each call, and null while the button is absent or inactive, so
            // Until can poll it.
            SceneObject? Close() => f.Rt.PersistentScene.AllObjects().FirstOrDefault(o => o.Path == "/Ads/FullScreen/Close" && o.ActiveInHierarchy);
            f.Until(() => Close() is not null, "the close button");
            Close()!.GetComponent<UiButton>()!.Click();
            f.Host.Frame();
            // The next round waits for a ready interstitial, so the load is requested here
            // directly.
            f.Network.LoadInterstitial(ServicesFixture.Inter);
        }
        var recorded = f.Events.Where(e => e.Sdk == AdNetwork.EventLogName && e.Name == "impression")
            .Select(e => e.Params.Single(p => p.Key == "personalized").Value).ToList();
        return (cards, clicked, ServicesReport.Of(f.Rt)!, recorded);
    }

    [Fact]
    public void WithoutConsentClicksChangeNothingAndWithItTheClickedCardComesMoreOften()
    {
        // refused: the cards served are the same as if nothing had been clicked
        var plain = Serve(personalized: 0, clicks: 0);
        var clickedRefused = Serve(personalized: 0, clicks: 12);
        // The lists are compared in order, card by card, which is stricter than comparing how
        // often each card came.
        Assert.Equal(plain.cards, clickedRefused.cards);
        Assert.False(clickedRefused.report.Personalized);
        Assert.NotEmpty(clickedRefused.recorded);
        Assert.All(clickedRefused.recorded, p => Assert.Equal(false, p));

        // agreed: the clicked card is favoured
        var agreed = Serve(personalized: 1, clicks: 0);
        var clickedAgreed = Serve(personalized: 1, clicks: 12);
        Assert.True(clickedAgreed.report.Personalized);
        Assert.All(clickedAgreed.recorded, p => Assert.Equal(true, p));
        // The margin keeps a chance difference from passing: if the card came 5 times in 40
        // without clicks, it must come at least 16 times after them.
        Assert.True(clickedAgreed.cards.Count(c => c == clickedAgreed.clicked) > agreed.cards.Count(c => c == agreed.clicked) + 10,
            $"{clickedAgreed.clicked}: {clickedAgreed.cards.Count(c => c == clickedAgreed.clicked)} of 40 after clicks, {agreed.cards.Count(c => c == agreed.clicked)} without");
    }
}

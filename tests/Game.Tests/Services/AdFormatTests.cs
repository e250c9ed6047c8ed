/*
 * Checks what the player meets when the game shows ads: full-screen ads and their rewards, the
 * frozen clock and input, the app-open ad on a resume, and the banners. Each test builds its own
 * ServicesFixture, calls the ad service through it, lets frames or seconds pass on its host, then
 * reads the scene by path and asks the network what it did. Full-screen ads appear at
 * "/Ads/FullScreen", and its Close button is pressed like any other button. RewardTarget counts
 * the rewards that ran, and HeldKeys replaces the input device where a key has to stay down over
 * several frames.
 */
using Platform.FirstPerson;
using Engine;
using Engine.UI;
using Platform.Ads;
using Xunit;

namespace Game.Tests.Services;

/// <summary>A component standing in for a level whose reward actions count their calls.</summary>
public sealed class RewardTarget : Component
{
    public int Runs;
    /// <summary>
    /// Passed as a method group, so the delegate's Target is this component; a lambda would have
    /// its closure there instead.
    /// </summary>
    public void Grant() => Runs++;
}

public class AdFormatTests
{
    /// <summary>
    /// Needs a fixture whose scene is already active, because the level object is created in that
    /// scene.
    /// </summary>
    private static RewardTarget Target(ServicesFixture f)
    {
        var o = f.Rt.Scenes.Active!.CreateObject("Level");
        return o.AddComponent<RewardTarget>();
    }

    /// <summary>Lets the rewarded video on screen run to its reward.</summary>
    private static void WatchToTheEnd(ServicesFixture f) => f.Host.Seconds(f.Network.RewardedSeconds + 0.1);

    [Fact]
    public void ARewardedVideoThatIsNotLoadedShowsNothingDropsTheActionAndAsksForOneLoad()
    {
        using var f = new ServicesFixture(mode: AdsMode.None).Ready2();
        var level = Target(f);
        // Start-up may have asked for loads already, so the test compares with this count rather
        // than with a fixed number.
        var before = f.Network.LoadRequests(ServicesFixture.Rewarded);
        f.Ads.ShowRewardedVideo(level.Grant);
        Assert.Null(f.Rt.Find("/Ads/FullScreen"));
        // The action is dropped at once and not kept for the video that is now being loaded.
        Assert.Null(f.Ads.RewardHandle);
        Assert.Equal(before + 1, f.Network.LoadRequests(ServicesFixture.Rewarded));
        f.Ads.isRewarded = true; // even a stray grant runs nothing
        f.Host.Seconds(1);
        Assert.Equal(0, level.Runs);
    }

    [Fact]
    public void TheRewardRunsOnceOnTheNextFrameTickNotFromTheNetworksThread()
    {
        using var f = new ServicesFixture().Ready();
        var level = Target(f);
        // The test's own thread also drives the host's frames, so an equal id later shows that the
        // action ran inside a frame.
        var mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so an action that never ran fails the comparison as
        // well.
        var ranOn = -1;
        f.Ads.ShowRewardedVideo(() => { ranOn = Environment.CurrentManagedThreadId; level.Grant(); });
        Assert.NotNull(f.Rt.Find("/Ads/FullScreen"));
        // Runs a tenth of a second past the reward time, which leaves room for the tick that
        // carries the reward out.
        WatchToTheEnd(f);
        Assert.Equal(1, level.Runs);
        Assert.Equal(mainThread, ranOn);
        // more grants, before a tick and in a later frame, run nothing more: the action ran once
        f.Ads.isRewarded = true;
        f.Host.Frame();
        f.Ads.isRewarded = true;
        f.Host.Frames(2);
        Assert.Equal(1, level.Runs);
        Assert.Null(f.Ads.RewardHandle);
        // Closing after the reward must not count as a second one, so the count is read again once
        // the ad is gone.
        f.Host.Press("/Ads/FullScreen/Close");
        f.Host.Frames(2);
        Assert.Null(f.Rt.Find("/Ads/FullScreen"));
        Assert.Equal(1, level.Runs);
    }

    [Fact]
    public void ClosingTheVideoBeforeItsRewardForfeitsIt()
    {
        using var f = new ServicesFixture().Ready();
        var level = Target(f);
        f.Ads.ShowRewardedVideo(level.Grant);
        // Three seconds fall short of the reward, as the label on the Close button confirms.
        f.Host.Seconds(3);
        Assert.Equal("Close (no reward)", f.Rt.Find("/Ads/FullScreen/Close/Label")!.GetComponent<UiText>()!.Text);
        f.Host.Press("/Ads/FullScreen/Close");
        f.Host.Seconds(1);
        Assert.Equal(0, level.Runs);
        Assert.Null(f.Ads.RewardHandle);
        // The close has already cleared the handle, so a late grant finds no action to run.
        f.Ads.isRewarded = true;
        f.Host.Frames(2);
        Assert.Equal(0, level.Runs);
    }

    [Fact]
    public void TheRewardNeverRunsOnALevelThatIsGone()
    {
        using var f = new ServicesFixture().Ready();
        var level = Target(f);
        f.Ads.ShowRewardedVideo(level.Grant);
        // Destroys the level while the video is still up, so the grant arrives after its target
        // has gone.
        level.Owner.Destroy();
        WatchToTheEnd(f);
        Assert.Equal(0, level.Runs);
    }

    [Fact]
    public void AFullScreenAdFreezesTheGameTakesItsInputAndGivesEverythingBack()
    {
        using var f = new ServicesFixture().Ready();
        // The cursor starts locked and hidden, as in play, so that the test can see the ad reverse
        // both settings and the close put both back.
        f.Rt.CursorLocked = true;
        f.Rt.CursorVisible = false;
        var time = f.Rt.Clock.TimeD;
        f.Ads.showInterstitial();
        var ad = f.Rt.Find("/Ads/FullScreen")!;
        Assert.False(f.Rt.CursorLocked);
        Assert.True(f.Rt.CursorVisible);
        Assert.Null(f.Rt.Find("/Ads/FullScreen/Close"));
        // Esc does nothing before the countdown has run, and the game neither moves nor hears it
        var device = new HeldKeys();
        // Escape stays down on this device until Up is called, so the frames below see one long
        // press and not a series of new ones.
        f.Rt.Input.Device = device;
        device.Down(Key.Escape);
        f.Host.Frame();
        Assert.True(ad.Alive());
        Assert.False(f.Rt.Input.IsHeld(Key.Escape));
        device.Up(Key.Escape);
        f.Host.Seconds(f.Network.InterstitialSeconds);
        // Game time has stood still to six decimals, although the host ran for the whole
        // countdown.
        Assert.Equal(time, f.Rt.Clock.TimeD, 6);
        Assert.Equal("Ad", ad.FindChild("Countdown")!.GetComponent<UiText>()!.Text);
        Assert.NotNull(f.Rt.Find("/Ads/FullScreen/Close"));
        // now Esc closes it; held on, it reaches the game only after a release
        device.Down(Key.Escape);
        f.Host.Frame();
        Assert.False(ad.Alive());
        // Escape is still down from the press that closed the ad; if it reached the game now, the
        // same press would also open the pause menu.
        f.Host.Frame();
        Assert.False(f.Rt.Input.ActionPressed(FpsActions.Pause));
        Assert.False(f.Rt.Input.IsHeld(Key.Escape));
        // The game needs a frame with the key up before the next Down can count as a new press.
        device.Up(Key.Escape);
        f.Host.Frame();
        Assert.True(f.Rt.CursorLocked);
        Assert.False(f.Rt.CursorVisible);
        Assert.Equal(1f, f.Rt.Clock.Scale);
        Assert.True(f.Rt.Clock.TimeD > time);
        device.Down(Key.Escape);
        f.Host.Frame();
        Assert.True(f.Rt.Input.ActionPressed(FpsActions.Pause));
    }

    [Fact]
    public void PressesUnderAFullScreenAdLandOnTheAd()
    {
        var clicks = 0;
        using var f = new ServicesFixture(extra: s =>
        {
            var b = s.CreateObject("Button");
            b.AddComponent<UiButton>().Clicked += () => clicks++;
        }).Ready();
        // This first press shows that the button works, so an unchanged count later can be put
        // down to the ad covering it.
        f.Host.Press("/Button");
        Assert.Equal(1, clicks);
        f.Ads.showInterstitial();
        f.Host.Press("/Button");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClosingTheGamesOwnAdIsNotAReturnToTheGame()
    {
        using var f = new ServicesFixture().Ready();
        f.Clock = 100;
        f.Ads.showInterstitial();
        // Waits out the countdown, since an interstitial has no Close button until then.
        f.Host.Seconds(f.Network.InterstitialSeconds + 0.1);
        f.Host.Press("/Ads/FullScreen/Close");
        f.Host.Frames(3);
        Assert.DoesNotContain("AD OPEN Called", f.Lines);
        Assert.Null(f.Rt.Find("/Ads/FullScreen"));
    }

    /// <summary>
    /// The limit is strict: with the mark at m, a resume at m + 30.0 shows nothing and one at m +
    /// 30.5 shows the ad.
    /// </summary>
    [Theory]
    [InlineData(30.0, false)]
    [InlineData(30.5, true)]
    public void AResumeShowsAnAppOpenAdOnlyMoreThanThirtySecondsAfterTheMark(double after, bool shown)
    {
        using var f = new ServicesFixture().Ready();
        f.Ads.setTime1ForAds();
        var mark = f.Ads.Time1ForAds;
        f.Clock = mark + after;
        f.Rt.SetPaused(true);
        f.Rt.SetPaused(false);
        Assert.Equal(shown, f.Rt.Find("/Ads/FullScreen") is not null);
        // A shown ad moves the mark to the moment of the resume; a resume without an ad leaves it,
        // so the wait is not started afresh.
        Assert.Equal(shown ? mark + after : mark, f.Ads.Time1ForAds);
        Assert.Equal(shown, f.Lines.Contains("AD OPEN Called"));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("app-open")]
    public void EveryFullScreenShowMovesTheMark(string format)
    {
        using var f = new ServicesFixture().Ready();
        // Setting the clock by hand makes the expected mark exact: a show at 50 must leave 50.
        f.Clock = 50;
        if (format == "interstitial") f.Ads.showInterstitial();
        else if (format == "rewarded") f.Ads.ShowRewardedVideo(() => { });
        else f.Ads.ShowAppOpen();
        Assert.NotNull(f.Rt.Find("/Ads/FullScreen"));
        Assert.Equal(50, f.Ads.Time1ForAds);
        // All three formats wait for the rewarded video's length, so the test relies on Close
        // being there by then for each of them.
        f.Host.Seconds(f.Network.RewardedSeconds + 0.1);
        f.Host.Press("/Ads/FullScreen/Close");
        f.Host.Frame();
        // a resume 29 s after that show: no app-open ad, the mark stays
        f.Clock = 79;
        // The gap is 79 - 50 = 29 seconds, below the limit of thirty.
        f.Rt.SetPaused(true);
        f.Rt.SetPaused(false);
        Assert.Null(f.Rt.Find("/Ads/FullScreen"));
        Assert.Equal(50, f.Ads.Time1ForAds);
    }

    [Fact]
    public void AnAppOpenAdWithNoneLoadedShowsNothingAndAsksForOneLoad()
    {
        using var f = new ServicesFixture(mode: AdsMode.None).Ready2();
        var before = f.Network.LoadRequests(ServicesFixture.Open);
        f.Ads.ShowAppOpen();
        Assert.Null(f.Rt.Find("/Ads/FullScreen"));
        Assert.Equal(before + 1, f.Network.LoadRequests(ServicesFixture.Open));
    }

    /// <summary>
    /// The three numbers stand for arbitrary positions; the result must be the same for all of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void BannersGoTopLeftAndTopRightWhateverPositionTheyAreGiven(int given)
    {
        using var f = new ServicesFixture().Ready();
        f.Ads.ShowBannerLeft(given);
        f.Ads.ShowBannerRight(given);
        f.Until(() => f.Network.IsOnScreen(ServicesFixture.Left) && f.Network.IsOnScreen(ServicesFixture.Right), "both banners");
        Assert.Equal(AdPosition.TopLeft, f.Network.PositionOf(ServicesFixture.Left));
        Assert.Equal(AdPosition.TopRight, f.Network.PositionOf(ServicesFixture.Right));
        Assert.Equal(300f, f.Network.WidthOf(ServicesFixture.Left));
        Assert.Equal("true", f.Network.ExtraParameterOf(ServicesFixture.Right, "adaptive_banner"));
        var ui = f.Rt.Subsystem<UiSystem>();
        // Lays the interface out at a known size so the corners can be checked: the right banner
        // starts at 1280 - 300 = 980.
        ui.Layout(1280, 720);
        var left = f.Rt.Find("/Ads/Banner-TopLeft")!.GetComponent<UiRect>()!.Rect;
        var right = f.Rt.Find("/Ads/Banner-TopRight")!.GetComponent<UiRect>()!.Rect;
        Assert.Equal((0f, 0f, 300f, 50f), (left.X, left.Y, left.Width, left.Height));
        Assert.Equal((980f, 0f, 300f, 50f), (right.X, right.Y, right.Width, right.Height));
        Assert.NotNull(f.Rt.Find("/Ads/Banner-TopLeft/AdBadge"));
    }

    [Fact]
    public void ABannerIsCreatedOnceAndLeavesWithTheSceneThatAskedForIt()
    {
        using var f = new ServicesFixture().Ready();
        f.Ads.ShowBannerLeft();
        f.Ads.ShowBannerRight();
        f.Until(() => f.Network.IsOnScreen(ServicesFixture.Right), "the right banner");
        // Taken once the banners have loaded, so that any later load for the left one would show
        // up as a difference.
        var loads = f.Network.LoadRequests(ServicesFixture.Left);
        f.Rt.Scenes.Load(1);
        f.Host.Frame();
        Assert.False(f.Network.IsOnScreen(ServicesFixture.Right));
        Assert.False(f.Network.IsOnScreen(ServicesFixture.Left));
        f.Ads.ShowBannerLeft(); // the next scene asks again: the same banner shows, no new load
        f.Host.Frame();
        Assert.True(f.Network.IsOnScreen(ServicesFixture.Left));
        Assert.Equal(loads, f.Network.LoadRequests(ServicesFixture.Left));
        // "/Ads" outlives the scene change, and a single child by this name shows that the hidden
        // banner was used again.
        Assert.Single(f.Rt.Find("/Ads")!.Children, c => c.Name == "Banner-TopLeft");
    }

    [Fact]
    public void AMediumBannerShownBeforeTheServiceIsReadyNeverShows()
    {
        var panel = new SceneObject("Panel");
        panel.AddComponent<MediumBanner>();
        // The panel is in the scene from the start, so its banner is asked for before Ready has
        // been called.
        using var f = new ServicesFixture(extra: s => s.Attach(panel));
        Assert.False(f.Ads.InitSucceeded);
        f.Ready();
        f.Host.Seconds(2);
        // The early request was not kept: two seconds after the service became ready there is
        // still no banner.
        Assert.False(f.Network.IsOnScreen(ServicesFixture.Rect));
        // shown again once ready, it shows at the bottom left; hidden with its object
        panel.SetActive(false);
        panel.SetActive(true);
        f.Until(() => f.Network.IsOnScreen(ServicesFixture.Rect), "the medium rectangle");
        Assert.Equal(AdPosition.BottomLeft, f.Network.PositionOf(ServicesFixture.Rect));
        panel.SetActive(false);
        // No frame runs in between, so hiding the panel has to take the banner down at once.
        Assert.False(f.Network.IsOnScreen(ServicesFixture.Rect));
    }
}

/// <summary>A keyboard the test holds keys on.</summary>
public sealed class HeldKeys : IInputDevice
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    public void Down(Key k) => _keys[(int)k] = true;
    public void Up(Key k) => _keys[(int)k] = false;
    public void Poll(InputFrame frame)
    {
        // Copies the complete key state on each poll, so a key stays down until Up. The frame's
        // array must be at least as long as this one, or Array.Copy throws.
        Array.Copy(_keys, frame.Keys, _keys.Length);
        frame.ClearMotion();
    }
}

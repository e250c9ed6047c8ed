// The ad service's operations: banners, the medium rectangle, interstitials, rewarded videos and app-open
// ads, the reloads after a close, and the pacing of app-open ads when the game comes back to the front.
using Engine;
using Platform.Ads;

namespace Game;

public partial class MediationHandler
{
    /// <summary>Seconds after the last-ad mark before a return to the game may show an app-open ad.</summary>
    public const double AppOpenPause = 30.0;

    /// <summary>
    /// The clock pacing uses; by default the run's unscaled game clock (real time in a window, the steps
    /// without one), so that a replay of a focus change paces as the recording did. Tests replace it.
    /// </summary>
    public Func<double>? MonotonicSeconds { get; set; }

    private double PacingNow() => MonotonicSeconds?.Invoke() ?? Runtime?.Clock.UnscaledTimeD ?? 0;

    /// <summary>The last-ad mark on the pacing clock.</summary>
    public double Time1ForAds { get; private set; }

    // ---------------------------------------------------------------- banners

    /// <summary>Shows the top-left banner once the service is ready. The position code is ignored.</summary>
    public void ShowBannerLeft(int position = 0)
    {
        if (!InitSucceeded) return;
        ShowBanner(BannerID, AdPosition.TopLeft);
        _leftBannerScene = Runtime?.Scenes.Active;
    }

    /// <summary>Shows the top-right banner once the service is ready. The position code is ignored.</summary>
    public void ShowBannerRight(int position = 0)
    {
        if (!InitSucceeded) return;
        ShowBanner(BannerIDSecond, AdPosition.TopRight);
        _rightBannerScene = Runtime?.Scenes.Active;
    }

    private void ShowBanner(string id, AdPosition at)
    {
        Network.CreateBanner(id, at);
        Network.SetBannerExtraParameter(id, "adaptive_banner", "true");
        Network.ShowBanner(id);
        Network.SetBannerWidth(id, 300);
    }

    public void HideBanner()
    {
        if (InitSucceeded) Network.HideBanner(BannerID);
    }

    public void HideBannerSecond()
    {
        if (InitSucceeded) Network.HideBanner(BannerIDSecond);
    }

    // ---------------------------------------------------------------- medium rectangle

    public void ShowRectBanner(int pos)
    {
        if (!InitSucceeded) return;
        Network.CreateMRec(RectBannerID, (AdPosition)pos);
        Network.ShowMRec(RectBannerID);
    }

    public void HideRectBanner()
    {
        if (InitSucceeded) Network.HideMRec(RectBannerID);
    }

    // ---------------------------------------------------------------- interstitial

    /// <summary>Shows a loaded interstitial and moves the last-ad mark, or requests one and shows nothing.</summary>
    public void showInterstitial()
    {
        if (!InitSucceeded) return;
        Log("AD Inter Called");
        if (Network.IsInterstitialReady(InterID))
        {
            Network.ShowInterstitial(InterID);
            setTimeForInterAds();
        }
        else Network.LoadInterstitial(InterID);
    }

    // A network event (a real SDK may raise it outside the main loop).
    private void MaxOnInterstitialHiddenEvent(string adUnitId, AdInfo info) => Post(() => Network.LoadInterstitial(InterID));

    // ---------------------------------------------------------------- rewarded video

    /// <summary>
    /// Shows a loaded rewarded video and runs <paramref name="_Reward"/> once, on a later frame tick, after the
    /// video has granted its reward. Without a loaded video the action is dropped and a video is requested.
    /// </summary>
    public void ShowRewardedVideo(Action _Reward)
    {
        if (!InitSucceeded) return;
        Log("AD Rewarded Called");
        if (!_rewardSubscribed)
        {
            _rewardSubscribed = true;
            Network.Rewarded.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        }
        if (Network.IsRewardedAdReady(RewardedID))
        {
            RewardHandle = _Reward;
            _isRewarded = false;
            _rewardShown = true;
            Network.ShowRewardedAd(RewardedID);
            setTimeForInterAds(); // every full-screen ad moves the mark, not only the interstitial
        }
        else Network.LoadRewardedAd(RewardedID);
    }

    /// <summary>True when a rewarded video is loaded.</summary>
    public bool CanShowReward() => Network.IsRewardedAdReady(RewardedID);

    /// <summary>True when the service is ready and a rewarded video is loaded.</summary>
    public bool IsRewardedVideoAvailable() => InitSucceeded && Network.IsRewardedAdReady(RewardedID);

    // A network event (a real SDK may raise it outside the main loop): only the flag.
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo info)
    {
        if (_rewardShown) _isRewarded = true;
    }

    // A network event (a real SDK may raise it outside the main loop).
    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo info)
    {
        Post(() =>
        {
            // A video closed before its reward forfeits it; the action never runs later.
            _rewardShown = false;
            if (!_isRewarded) RewardHandle = null;
            Network.LoadRewardedAd(RewardedID);
        });
    }

    // ---------------------------------------------------------------- app-open ad and pacing

    /// <summary>Shows a loaded app-open ad; in every case requests the next one.</summary>
    public void ShowAppOpen()
    {
        if (!InitSucceeded) return;
        Log("AD OPEN Called");
        if (Network.IsAppOpenAdReady(AppOpenID))
        {
            Network.ShowAppOpenAd(AppOpenID);
            setTime1ForAds();
        }
        Network.LoadAppOpenAd(AppOpenID);
    }

    /// <summary>True, and the mark moves to now, when more than 30 seconds have passed since the last-ad mark.</summary>
    public bool TryEndAdPause()
    {
        var elapsed = PacingNow() - Time1ForAds;
        if (elapsed > AppOpenPause)
        {
            setTime1ForAds();
            return true;
        }
        return false;
    }

    public void setTime1ForAds() => Time1ForAds = PacingNow();

    public void setTimeForInterAds() => Time1ForAds = PacingNow();

    protected override void OnApplicationResumed()
    {
        // Only the application coming back counts: the game's own full-screen ads never pause it.
        if (TryEndAdPause()) ShowAppOpen();
    }
}

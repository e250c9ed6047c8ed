// What the game asks of its ad service: the banners, the medium rectangle and the three full-screen
// formats. The ad network's gateway (MediationHandler) is the game's own; a stand-in implements the same
// calls. Each run has at most one ad service; the parts of the game that show ads reach it through the
// run they belong to.
namespace Game;

public interface IAdService
{
    /// <summary>The ad network has reported that it is ready.</summary>
    bool InitSucceeded { get; }

    /// <summary>Shows the top-left banner once the service is ready. The position code is ignored.</summary>
    void ShowBannerLeft(int position = 0);
    /// <summary>Shows the top-right banner once the service is ready. The position code is ignored.</summary>
    void ShowBannerRight(int position = 0);
    void HideBanner();
    void HideBannerSecond();

    void ShowRectBanner(int pos);
    void HideRectBanner();

    /// <summary>Shows a loaded interstitial, or requests one and shows nothing.</summary>
    void showInterstitial();

    /// <summary>Shows a loaded rewarded video and runs <paramref name="reward"/> once, on a later frame tick, after the video has granted its reward.</summary>
    void ShowRewardedVideo(Action reward);
    /// <summary>True when a rewarded video is loaded.</summary>
    bool CanShowReward();
    /// <summary>True when the service is ready and a rewarded video is loaded.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>Shows a loaded app-open ad; in every case requests the next one.</summary>
    void ShowAppOpen();
}

using Engine;
using Game;

namespace TestSupport;

/// <summary>
/// A stand-in ad service: like the real one it becomes its run's ad service (a later copy gives way) and,
/// at the top of a scene, stays across loads; every call does nothing unless a fake below says otherwise.
/// </summary>
public abstract class StandInAds : Component, IAdService
{
    public virtual bool InitSucceeded => false;

    protected override void OnCreated()
    {
        if (!AdService.Join(this)) { Owner.Destroy(); return; }
        if (Owner.Parent is null) Owner.KeepAcrossLoads();
    }

    public virtual void ShowBannerLeft(int position = 0) { }
    public virtual void ShowBannerRight(int position = 0) { }
    public virtual void HideBanner() { }
    public virtual void HideBannerSecond() { }
    public virtual void ShowRectBanner(int pos) { }
    public virtual void HideRectBanner() { }
    public virtual void showInterstitial() { }
    public virtual void ShowRewardedVideo(Action reward) { }
    public virtual bool CanShowReward() => false;
    public virtual bool IsRewardedVideoAvailable() => false;
    public virtual void ShowAppOpen() { }
}

/// <summary>An ad service that is ready and counts what the level asks of it.</summary>
public sealed class FakeMediation : StandInAds
{
    public int Banners, Interstitials;
    public bool VideoReady = true;
    private Action? _pending;

    public override bool InitSucceeded => true;
    public override void ShowBannerLeft(int position = 0) => Banners++;
    public override void showInterstitial() => Interstitials++;
    public override void ShowRewardedVideo(Action onRewarded) { if (VideoReady) _pending = onRewarded; }
    public override bool CanShowReward() => VideoReady;
    public override bool IsRewardedVideoAvailable() => VideoReady;

    // Like the real service, the reward's action runs on a later frame tick.
    protected override void OnFrameTick()
    {
        var a = _pending;
        _pending = null;
        a?.Invoke();
    }
}

/// <summary>An analytics service that keeps the events it was sent.</summary>
public sealed class FakeAnalytics : Component, IAnalyticsService
{
    public readonly List<string> Events = new();
    protected override void OnCreated() => AnalyticsService.Join(this);
    public void LogEvent(string eventName) => Events.Add(eventName);
}

/// <summary>An ad service that records what the front end asks of it, and when.</summary>
public sealed class RecordingAds : StandInAds
{
    public readonly List<string> Calls = new();
    public readonly List<float> CallTimes = new();
    private void Note(string what) { Calls.Add(what); CallTimes.Add(GameTime.Now); }
    public override void ShowAppOpen() => Note("ShowAppOpen");
    public override void showInterstitial() => Note("showInterstitial");
    public override void ShowBannerLeft(int position = 0) => Note("ShowBannerLeft");
    public override void ShowBannerRight(int position = 0) => Note("ShowBannerRight");
}

using Engine;
using Game;

namespace TestSupport;

/// <summary>An ad service that is ready and counts what the level asks of it.</summary>
public sealed class FakeMediation : MediationHandler
{
    public int Banners, Interstitials;
    public bool VideoReady = true;
    private Action? _pending;

    public FakeMediation() { InitSucceeded = true; }

    public override void ShowBannerLeft(int position = 0) => Banners++;
    public override void showInterstitial() => Interstitials++;
    public override void ShowRewardedVideo(Action onRewarded) { if (VideoReady) _pending = onRewarded; }

    // Like the real service, the reward's action runs on a later frame tick.
    protected override void OnFrameTick()
    {
        var a = _pending;
        _pending = null;
        a?.Invoke();
    }
}

/// <summary>An analytics service that keeps the events it was sent.</summary>
public sealed class FakeAnalytics : FirebaseHandler
{
    public readonly List<string> Events = new();
    public override void LogEvent(string eventName) => Events.Add(eventName);
}

/// <summary>An ad service that records what the front end asks of it, and when.</summary>
public sealed class RecordingAds : MediationHandler
{
    public readonly List<string> Calls = new();
    public readonly List<float> CallTimes = new();
    private void Note(string what) { Calls.Add(what); CallTimes.Add(GameTime.Now); }
    public override void ShowAppOpen() => Note("ShowAppOpen");
    public override void showInterstitial() => Note("showInterstitial");
    public override void ShowBannerLeft(int position = 0) => Note("ShowBannerLeft");
    public override void ShowBannerRight(int position = 0) => Note("ShowBannerRight");
}

using Engine;

namespace Game.Tests.Frontend;

/// <summary>An ad service that records what the front end asks of it.</summary>
public sealed class RecordingAds : MediationHandler
{
    public readonly List<string> Calls = new();
    public readonly List<float> CallTimes = new();
    /// <summary>
    /// Adds to both lists at once, so CallTimes[i] is the game time of Calls[i].
    /// </summary>
    private void Note(string what) { Calls.Add(what); CallTimes.Add(GameTime.Now); }
    public override void ShowAppOpen() => Note("ShowAppOpen");
    public override void showInterstitial() => Note("showInterstitial");
    public override void ShowBannerLeft(int position = 0) => Note("ShowBannerLeft");
    public override void ShowBannerRight(int position = 0) => Note("ShowBannerRight");
}

public sealed class RecordingAnalytics : FirebaseHandler
{
    public readonly List<string> Events = new();
    public override void LogEvent(string eventName) => Events.Add(eventName);
}

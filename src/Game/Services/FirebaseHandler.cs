// The analytics service: the game's gateway to the analytics SDK for game events. Four seconds after it
// starts it checks the SDK's dependencies (when a network is reachable) and sends a connectivity probe,
// once the player has answered the consent card and never in a replay (see the README for what it sends);
// LogEvent sends one named event without parameters and mirrors it in a debug line. The newest copy is its
// run's analytics service; it lives as long as its scene object (the services object keeps it across loads).
using Engine;
using Platform.Analytics;

namespace Game;

public sealed class FirebaseHandler : Component, IAnalyticsService
{
    public const float InitDelay = 4f;

    /// <summary>Address of the connectivity probe: a well-known page that answers 200.</summary>
    public string ProbeAddress = "https://example.com/";

    private volatile bool NetworkService;

    /// <summary>Result of the last completed probe (false before any).</summary>
    public bool LastProbeResult => NetworkService;

    protected override void OnCreated() => AnalyticsService.Join(this);

    protected override void OnFirstFrame() => StartRoutine(DelayedInit());

    private IEnumerator<Wait> DelayedInit()
    {
        yield return Wait.Seconds(InitDelay);
        FireBaseInit();
    }

    /// <summary>Checks the SDK's dependencies when a network is reachable, then probes the connection.</summary>
    public void FireBaseInit()
    {
        if (App.IsNetworkReachable && Runtime is { } rt)
        {
            var sdk = AnalyticsSdk.Of(rt);
            sdk.CheckDependenciesAsync().ContinueWith(t =>
            {
                // may run on a worker thread: it only switches collection on or writes the error line
                var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
                if (status == DependencyStatus.Available) sdk.CollectionEnabled = true;
                else Engine.Log.Error("Could not resolve all analytics dependencies: " + status);
            }, TaskScheduler.Default);
        }
        CheckInternet();
    }

    /// <summary>Starts a probe and returns the result of the previous one.</summary>
    public bool CheckInternet()
    {
        var before = NetworkService;
        StartRoutine(CheckInternetConnection(ok => NetworkService = ok));
        return before;
    }

    private IEnumerator<Wait> CheckInternetConnection(Action<bool> action)
    {
        // nothing goes out before the player has answered the consent card
        while (Prefs.GetInt(AdsConsentFirstController.ConsentKey, 0) != 1) yield return Wait.NextFrame;
        // a replay (or a headless run) plays without the network: no request at all, the probe counts as offline
        if (Runtime is not { } rt || rt.App.RequestsOffline) { action(false); yield break; }
        WebResult? result = null;
        App.WebGet(ProbeAddress, r => result = r);
        while (result is null) yield return Wait.NextFrame;
        // a network error, an error status, or anything but 200 counts as offline
        action(result.Error.Length == 0 && result.StatusCode < 400 && result.StatusCode == 200);
    }

    /// <summary>Sends the analytics event <paramref name="s"/> without parameters. Failures of the SDK reach the caller.</summary>
    public void LogEvent(string s)
    {
        AnalyticsSdk.LogEvent(s);
        Engine.Log.Debug("Kelvane_" + s);
    }
}

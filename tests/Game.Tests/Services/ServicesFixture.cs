using Engine;
using Platform.Ads;
using Platform.Analytics;

namespace Game.Tests.Services;

/// <summary>
/// The run's services on one object, headless, in development mode (so debug lines are written), on a
/// simulated network whose mode and geography the test picks. Scene 0 of the list is a second scene that
/// carries another copy of the services, for the tests of the copy that gives way.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public const string Inter = "inter", Rewarded = "rewarded", Left = "banner-left", Right = "banner-right", Rect = "mrec", Open = "appopen";

    public readonly StepByStepHost Host;
    public readonly AdNetwork Network;
    public MediationHandler Ads = null!;
    public FirebaseHandler Analytics = null!;
    public readonly List<string> Lines = new();
    public readonly List<string> Warnings = new();
    public double Clock;

    public ServicesFixture(bool consent = true, int personalized = 1, AdsMode mode = AdsMode.Fill, ConsentGeography geography = ConsentGeography.Other,
        bool dev = true, string? dataDir = null, bool online = false, Action<Scene>? extra = null, ulong seed = 1)
    {
        GameSetup.RegisterAssemblies();
        Host = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems(), Seed = seed, DataDir = dataDir, Development = dev });
        var rt = Host.Runtime;
        GameControls.AddDefaults(rt); // the game's bindings, as its set-up gives them
        rt.App.ReachabilityOverride = online;
        Network = AdNetwork.Of(rt);
        Network.Mode = mode;
        Network.Geography = geography;
        if (consent) { rt.Prefs.SetInt("ConsentAd", 1); rt.Prefs.SetInt("AdsPersonalized", personalized); }
        var list = new SceneList();
        list.Add("Second", s => s.Attach(NewServices(out _, out _)));
        list.Add("Empty", _ => { });
        rt.Scenes.List = list;
        Log.LineWritten += OnLine;
        Host.Run(scene =>
        {
            scene.Attach(NewServices(out Ads, out Analytics));
            extra?.Invoke(scene);
        }, "Main");
    }

    public SceneObject NewServices(out MediationHandler ads, out FirebaseHandler analytics)
    {
        var o = new SceneObject("Services");
        ads = new MediationHandler
        {
            SdkKey = "k", InterID = Inter, RewardedID = Rewarded, BannerID = Left, BannerIDSecond = Right, RectBannerID = Rect, AppOpenID = Open, AppKey = "0123456789abcdef",
        };
        var a = ads;
        a.MonotonicSeconds = () => Clock;
        o.AddComponent(ads);
        analytics = o.AddComponent<FirebaseHandler>();
        return o;
    }

    private void OnLine(LogLevel level, string line)
    {
        if (level == LogLevel.Debug) Lines.Add(line);
        else Warnings.Add(line);
    }

    public GameRuntime Rt => Host.Runtime;
    public IReadOnlyList<AnalyticsRecord> Events => ServiceEventLog.Of(Rt).Recent;

    /// <summary>Runs frames until <paramref name="done"/> holds (at most ten seconds).</summary>
    public void Until(Func<bool> done, string what)
    {
        for (var i = 0; i < 600; i++)
        {
            if (done()) return;
            Host.Frame();
        }
        throw new InvalidOperationException("never happened: " + what);
    }

    /// <summary>Runs until the network is started and the three full-screen formats are loaded.</summary>
    public ServicesFixture Ready()
    {
        Host.Frame();
        Until(() => Ads.InitSucceeded && Network.IsInterstitialReady(Inter) && Network.IsRewardedAdReady(Rewarded) && Network.IsAppOpenAdReady(Open), "ready and loaded");
        Host.Frame();
        return this;
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Host.Dispose();
    }
}

public static class ServicesFixtureExtensions
{
    /// <summary>Runs until the network has started (for modes in which nothing ever loads).</summary>
    public static ServicesFixture Ready2(this ServicesFixture f)
    {
        f.Host.Frame();
        f.Until(() => f.Ads.InitSucceeded, "ready");
        f.Host.Seconds(8);
        return f;
    }
}

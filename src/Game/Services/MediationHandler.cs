// The ad service: the game's one gateway to the ad network. It declares the player's consent, hands the
// network its key and test devices and starts it once the consent card has been answered; when the
// network is ready it loads the three full-screen formats and wires the network's events to its handlers.
// One copy lives for the whole run (its object survives scene loads) and is the run's ad service; a copy
// that a later scene brings along gives way at once. A real network may raise its events on its own thread: the handlers only set
// flags and count, everything else is handed to the main loop.
using Engine;
using Engine.UI;
using Platform.Ads;
using Platform.SecondAnalytics;

namespace Game;

public sealed partial class MediationHandler : Component, IAdService
{
    public const string ConsentKey = "ConsentAd";
    public const string PersonalizedKey = "AdsPersonalized";

    public string SdkKey = "";
    public string InterID = "";
    public string RewardedID = "";
    public string BannerID = "";
    public string BannerIDSecond = "";
    public string RectBannerID = "";
    public string AppOpenID = "";
    /// <summary>App key of the second analytics SDK: 16 lower-case hexadecimal digits (the scene may give its own).</summary>
    public string AppKey = "9d4b2e7a1c6f3058";
    public List<string> TestDevices = new();
    public UiText? _log;

    /// <summary>Completion action of the rewarded video on screen; cleared once it has run or the video has closed.</summary>
    public Action? RewardHandle { get; private set; }
    private volatile bool _isRewarded;
    private volatile bool _initSucceeded;
    public int banner_imppCount, mrec_imppCount, inters_imppCount, rewarded_imppCount, appOpen_imppCount;

    private AdNetwork? _network;
    private bool _started, _readySubscribed, _eventsSubscribed, _rewardSubscribed, _rewardShown;
    private Scene? _leftBannerScene, _rightBannerScene;

    /// <summary>The rewarded video has granted its reward and the action is still to run.</summary>
    public bool isRewarded { get => _isRewarded; set => _isRewarded = value; }
    /// <summary>The ad network has reported that it is ready. Set once, never cleared.</summary>
    public bool InitSucceeded { get => _initSucceeded; private set => _initSucceeded = value; }

    /// <summary>The network this service talks to.</summary>
    private AdNetwork Network => _network ??= AdNetwork.Of(Runtime!);

    // ---------------------------------------------------------------- creation and start-up

    protected override void OnCreated()
    {
        // Debug lines are for development runs only; the switch is this run's.
        if (Runtime is { } rt) rt.DebugLogEnabled = rt.IsDevelopment;
        // A later copy (a scene that carries the service again) gives way to the first one.
        if (!AdService.Join(this))
        {
            Owner.Destroy();
            return;
        }
        if (Owner.Parent is null) Owner.KeepAcrossLoads();
        Network.SceneEnding += OnSceneEnding;
        TryStart();
    }

    protected override void OnFirstFrame()
    {
        setTimeForInterAds();
        InitializeSolarEngine();
    }

    /// <summary>The network starts once the player has answered the consent card, with the choice made there.</summary>
    private void TryStart()
    {
        if (_started || Runtime is not { } rt) return;
        if (rt.Prefs.GetInt(ConsentKey, 0) != 1) return;
        _started = true;
        initialize(rt.Prefs.GetInt(PersonalizedKey, 0) == 1);
    }

    /// <summary>Declares the player's consent to personalised ads and starts the network.</summary>
    public void initialize(bool agree)
    {
        Network.SetHasUserConsent(agree);
        Log("InitCalled");
        if (!_readySubscribed)
        {
            _readySubscribed = true;
            Network.OnSdkInitializedEvent += OnSdkReady;
        }
        Network.SetSdkKey(SdkKey);
        Network.SetTestDeviceAdvertisingIdentifiers(TestDevices);
        Network.InitializeSdk();
    }

    // A network event (a real SDK may raise it outside the main loop).
    private void OnSdkReady(SdkConfiguration config)
    {
        InitSucceeded = true;
        Post(() =>
        {
            Log("InitSuccess");
            Network.LoadInterstitial(InterID);
            Network.LoadRewardedAd(RewardedID);
            Network.LoadAppOpenAd(AppOpenID);
            SubscribeAdEvents();
        });
    }

    private void SubscribeAdEvents()
    {
        if (_eventsSubscribed) return;
        _eventsSubscribed = true;
        var n = Network;
        n.Interstitial.OnAdHiddenEvent += MaxOnInterstitialHiddenEvent;
        n.Rewarded.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        n.Banner.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        n.MRec.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        n.Interstitial.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        n.AppOpen.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        n.Rewarded.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        n.Banner.OnAdClickedEvent += OnBannerAdClickedEvent;
        n.Banner.OnAdRevenuePaidEvent += OnBannerAdRevenuePaidEvent;
        n.Rewarded.OnAdClickedEvent += OnRewardedAdClickedEvent;
        n.Rewarded.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        n.Interstitial.OnAdClickedEvent += OnInterstitialAdClickedEvent;
        n.Interstitial.OnAdRevenuePaidEvent += OnInterstitialRevenuePaidEvent;
        n.AppOpen.OnAdClickedEvent += OnAppOpenClickedEvent;
        n.AppOpen.OnAdRevenuePaidEvent += OnAppOpenRevenuePaidEvent;
        n.MRec.OnAdClickedEvent += OnMRecAdClickedEventLeft;
        n.MRec.OnAdRevenuePaidEvent += OnMRecAdRevenuePaidEventLeft;
    }

    /// <summary>Starts the second analytics SDK, configured from the player's consent geography.</summary>
    public void InitializeSolarEngine()
    {
        if (Runtime is not { } rt) return;
        var sdk = SecondAnalyticsSdk.Of(rt);
        Engine.Log.Debug("Initializing the second analytics SDK");
        sdk.PreInitSeSDK(AppKey);
        var geography = Network.GetSdkConfiguration().ConsentFlowUserGeography;
        Engine.Log.Debug("Consent flow user geography: " + geography);
        if (geography == ConsentGeography.Gdpr)
        {
            sdk.Initialize(AppKey, new SecondAnalyticsConfig(LogEnabled: true, DebugModel: true, IsGdprArea: true));
            sdk.SetGDPRArea(true);
            Engine.Log.Debug("This is an EU User ---- Show Consent Form");
        }
        else
        {
            sdk.Initialize(AppKey, new SecondAnalyticsConfig(LogEnabled: true, DebugModel: false, IsGdprArea: false));
            Engine.Log.Debug("This is not an EU User  ---- Hide Consent Form");
        }
    }

    /// <summary>Writes a debug line and mirrors it in <see cref="_log"/>.</summary>
    public void Log(string text)
    {
        Engine.Log.Debug(text);
        if (_log.Alive()) _log.Text = text;
    }

    /// <summary>Hands work from a network event to the main loop (a real SDK may raise its events on another thread).</summary>
    private void Post(Action work)
    {
        if (Runtime is { } rt) rt.Post(() => { if (!IsDestroyed) work(); });
    }

    // ---------------------------------------------------------------- every frame

    protected override void OnFrameTick()
    {
        TryStart();
        // a choice changed later (Privacy choices, a withdrawal) reaches the network at once
        if (_started && Runtime is { } rt)
        {
            var consent = rt.Prefs.GetInt(ConsentKey, 0) == 1 && rt.Prefs.GetInt(PersonalizedKey, 0) == 1;
            if (consent != Network.HasUserConsent) Network.SetHasUserConsent(consent);
        }
        // The reward's action runs here, in the main loop, once; never on a level that has gone.
        if (_isRewarded)
        {
            _isRewarded = false;
            var action = RewardHandle;
            RewardHandle = null;
            if (action is not null && (action.Target is not EngineObject owner || owner.Alive())) action();
        }
    }

    private void OnSceneEnding(Scene scene)
    {
        // A banner is shown and hidden with the scene that asked for it.
        if (_leftBannerScene == scene) { HideBanner(); _leftBannerScene = null; }
        if (_rightBannerScene == scene) { HideBannerSecond(); _rightBannerScene = null; }
    }

    protected override void OnDestroyed()
    {
        if (_network is not null) _network.SceneEnding -= OnSceneEnding;
    }
}

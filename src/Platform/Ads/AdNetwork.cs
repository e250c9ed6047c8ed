// Ad network stand-in: plays the part of the ad-mediation SDK on the desktop, offline. It serves the
// studio's own cross-promotion cards in every format, with load times, fill and revenue drawn from a
// model seeded by the run's seed. Its time is counted in game steps and each event is raised in the main
// loop at the step it is due, from a queue stamped with that step, so a headless run or a replay sees
// every event at the same step every time, and a slow handler costs its own step and nothing more.
using Engine;

namespace Platform.Ads;

public sealed partial class AdNetwork : EngineSystem
{
    public const string NetworkName = "HouseAds";
    private static readonly FrameStage[] s_stages = { FrameStage.EndOfFrame };

    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private RandomSource? _rng;
    private long _step;
    private int _seq;
    private volatile bool _initialized;
    private bool _initStarted;

    private readonly record struct Pending(long Due, int Seq, Action Action);

    /// <summary>The network of a run (created on first use).</summary>
    public static AdNetwork Of(GameRuntime runtime) => runtime.Subsystem<AdNetwork>();

    public override IEnumerable<FrameStage> Stages => s_stages;

    /// <summary>How the network behaves this run (the --ads option).</summary>
    public AdsMode Mode { get; set; } = AdsMode.Fill;
    /// <summary>The player's consent geography: from the desktop's region setting unless set (tests, --geography).</summary>
    public ConsentGeography Geography { get; set; } = ConsentGeographies.FromEnvironment();
    public bool HasUserConsent { get; private set; }
    public string SdkKey { get; private set; } = "";
    public IReadOnlyList<string> TestDevices { get; private set; } = Array.Empty<string>();
    public bool IsInitialized => _initialized;
    /// <summary>Steps the network has counted (one per frame).</summary>
    public long StepCount => _step;

    /// <summary>Seconds a full-screen ad shows before it may be closed (interstitial, app-open) or before it rewards.</summary>
    public float InterstitialSeconds { get; set; } = 5f;
    public float AppOpenSeconds { get; set; } = 3f;
    public float RewardedSeconds { get; set; } = 15f;

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;
    /// <summary>Raised in the main loop when a scene is about to be replaced (services hide what belonged to it).</summary>
    public event Action<Scene>? SceneEnding;

    public AdFormatEvents Banner { get; } = new();
    public AdFormatEvents MRec { get; } = new();
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents AppOpen { get; } = new();

    public AdFormatEvents EventsOf(AdFormat f) => f switch
    {
        AdFormat.Banner => Banner, AdFormat.MRec => MRec, AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded, _ => AppOpen,
    };

    // ---------------------------------------------------------------- start-up

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void SetSdkKey(string key) => SdkKey = key ?? "";
    public void SetTestDeviceAdvertisingIdentifiers(IEnumerable<string> ids) => TestDevices = ids?.ToArray() ?? Array.Empty<string>();

    /// <summary>The network's view of the player; the geography is known at once, before start-up ends.</summary>
    public SdkConfiguration GetSdkConfiguration() => new() { ConsentFlowUserGeography = Geography };

    /// <summary>Starts the network; <see cref="OnSdkInitializedEvent"/> follows a little later (never when switched off).</summary>
    public void InitializeSdk()
    {
        if (_initStarted) return;
        _initStarted = true;
        if (Mode == AdsMode.Off)
        {
            Log.Warning("ad network: switched off for this run, it will not start");
            return;
        }
        var latency = Rng.Range(20, 60);
        At(_step + latency, () =>
        {
            _initialized = true;
            OnSdkInitializedEvent?.Invoke(GetSdkConfiguration());
        });
    }

    // ---------------------------------------------------------------- the seeded model

    private RandomSource Rng => _rng ??= new RandomSource(Runtime.Random.Seed * 0x9E3779B97F4A7C15UL ^ 0xAD5EED);

    private bool DrawFill() => Mode switch
    {
        AdsMode.Fill => true,
        AdsMode.Flaky => Rng.Value() < 0.5f,
        _ => false,
    };

    private int DrawLatency() => Mode == AdsMode.Flaky ? Rng.Range(30, 400) : Rng.Range(15, 75);

    // Revenue per impression in dollars: a price band per format, to six decimals.
    private double DrawRevenue(AdFormat f)
    {
        var (lo, hi) = f switch
        {
            AdFormat.Banner => (0.0002, 0.0012),
            AdFormat.MRec => (0.0008, 0.003),
            AdFormat.Interstitial => (0.004, 0.02),
            AdFormat.Rewarded => (0.01, 0.04),
            _ => (0.003, 0.012),
        };
        return Math.Round(lo + (hi - lo) * Rng.Value(), 6);
    }

    private static string FormatName(AdFormat f) => f switch
    {
        AdFormat.Banner => "BANNER", AdFormat.MRec => "MREC", AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED", _ => "APPOPEN",
    };

    // ---------------------------------------------------------------- delivery

    private void At(long due, Action a) => _pending.Add(new Pending(due, _seq++, a));

    /// <summary>Raises an event at this step's delivery.</summary>
    private void Soon(Action a) => At(_step, a);

    public override void Step(FrameStage stage, float dt)
    {
        // Every step passes through here: it allocates nothing, whether or not events are due.
        _due.Clear();
        for (var i = 0; i < _pending.Count; i++) if (_pending[i].Due <= _step) _due.Add(_pending[i]);
        _step++;
        if (_due.Count == 0) return;
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++) if (_pending[i].Due >= _step) _pending[kept++] = _pending[i];
        _pending.RemoveRange(kept, _pending.Count - kept);
        _due.Sort(s_dueOrder);
        DeliverDue();
    }

    private static readonly Comparison<Pending> s_dueOrder = static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);

    // The batch of this step, in the order the events were raised; a handler that raises another one for
    // this step adds it to the pending queue, for the next step.
    private void DeliverDue()
    {
        for (var i = 0; i < _due.Count; i++)
        {
            try { _due[i].Action(); }
            catch (Exception e) { Log.Fault("ad network event handler", e); }
        }
    }

    public override void OnSceneEnding(Scene scene) => SceneEnding?.Invoke(scene);

    public override void Dispose()
    {
        CloseFullScreen(deliver: false);
    }
}

// Runs one attempt at the house: the key spot, the start cutscene and hand-over, the level clock, the
// chores (brush, book, shower), the alarm, pause, failure, completion and its gold rewards, the gameplay
// banner and the interstitial rhythm, and leaving for the menu or a fresh level.
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;
using Platform.FirstPerson;

namespace Game;

public partial class GamePlayManager : Component, IPlayerLevel, IOpeningHold
{
    private SceneRef<Game.SoundCaptions> _captions;
    public const string GoldKey = "Gold";
    public const int LevelReward = 250;
    public const float CutsceneSeconds = 18f;
    public const float InterstitialSeconds = 120f;
    public const int MenuScene = 1;
    public const int GameplayScene = 2;
    /// <summary>The fail panel's cause lines.</summary>
    public const string MomCaughtYou = "Mom caught you", DadCaughtYou = "Dad caught you", AlarmWentOff = "The alarm went off";
    public const string SeenOutside = "Someone saw you";

    /// <summary>The level manager of <paramref name="runtime"/>'s active scene, or null (for tools and tests, which hold the runtime).</summary>
    public static GamePlayManager? Of(GameRuntime runtime) => runtime.Scenes.Active?.FindComponent<GamePlayManager>();

    /// <summary>
    /// The level manager of the scene <paramref name="member"/> is in, or null. The level's own parts look it
    /// up in their own scene once (a <see cref="SceneRef{T}"/>) and keep the reference.
    /// </summary>
    public static GamePlayManager? InSceneOf(SceneObject? member) => member?.Scene?.FindComponent<GamePlayManager>();

    /// <summary>How hard this attempt is (Normal unless the run or the player chose otherwise).</summary>
    public DifficultyScale Scale { get; set; } = DifficultyScale.Normal;

    public SceneObject? Env;
    public SceneObject? fpsPlayer;
    public SceneObject? fpsControl;
    public SceneObject? CompletePanel;
    public SceneObject? PausePanel;
    public SceneObject? FailPanel;
    public SceneObject? CrouchSit;
    public SceneObject? CrouchStand;
    public SceneObject? ShowerBtn;
    public UiText? gameTimeText;
    public UiText? VictoryLevelText;
    public UiText? VictoryTotalText;
    public float startTime { get; private set; }
    public SceneObject? OpenThing;
    public SceneObject? KeyPick;
    public SceneObject? Key;
    public SceneObject? Book;
    public SceneObject?[] ChildRoomKeys = Array.Empty<SceneObject?>();
    /// <summary>Candidate spots of the inner locked door's key (none in a house with one lock); one is drawn per attempt.</summary>
    public SceneObject?[] InnerKeys = Array.Empty<SceneObject?>();
    public SceneObject? Brushhandle;
    public SceneObject?[] BrushParti = Array.Empty<SceneObject?>();
    public UiText? LockDoorText;
    public SceneObject? startingCutscene;
    public SceneObject? BathCutscene;
    public bool BrushCoroutine { get; private set; }
    public bool AlramOn = true;
    public SceneObject? AlramAudioSource;
    public AudioClip?[] AlramAudioClip = Array.Empty<AudioClip?>();
    public int DoubleLevelReward { get; private set; } = LevelReward;
    public float delay = 120f;
    public bool NoAd { get; private set; } = true;
    /// <summary>The fail panel's line that names what ended the attempt.</summary>
    public UiText? FailCauseText;
    /// <summary>The completion panel's line with the escape time (the HUD clock runs on behind the panel).</summary>
    public UiText? EscapeTimeText;

    private Routine? _cutsceneDelay;
    private float _cutsceneStart;
    private Routine? _brushRoutine;
    private bool _handedOver;
    private bool _alarmSounded;
    private FpsPlayer? _fps;
    private int _shownMinutes = -1, _shownSeconds = -1;
    // The game-time scale the pause replaced; NaN while the level is not paused.
    private float _scaleBeforePause = float.NaN;

    // The first-person rig placed in this level switches three of its objects and reads InputBlocked.
    SceneObject? IPlayerLevel.FailPanel => FailPanel;
    SceneObject? IPlayerLevel.CrouchSit => CrouchSit;
    SceneObject? IPlayerLevel.CrouchStand => CrouchStand;

    /// <summary>The entry of `ChildRoomKeys` drawn for this attempt (-1 before the draw).</summary>
    public int KeySpot { get; private set; } = -1;

    /// <summary>The entry of `InnerKeys` drawn for this attempt (-1 without inner keys or before the draw).</summary>
    public int InnerKeySpot { get; private set; } = -1;

    /// <summary>True once the player has been given control (after the cutscene or a skip).</summary>
    public bool HandedOver => _handedOver;

    /// <summary>Game seconds left of the start cutscene before the boy has control (0 once he has it).</summary>
    public float ControlHeldSeconds => _handedOver ? 0f : MathF.Max(0f, CutsceneSeconds - (GameTime.Now - _cutsceneStart));

    /// <summary>The exit was reached this attempt (it pays once; later entries do nothing).</summary>
    public bool Completed { get; private set; }
    /// <summary>The attempt is lost or being lost: the alarm sounded, a failure zone was entered or the boy was caught.</summary>
    public bool Failed { get; private set; }
    /// <summary>What ended the attempt (empty until it failed); the fail panel shows it.</summary>
    public string FailCause { get; private set; } = "";
    /// <summary>The attempt has its outcome: nothing else may complete or fail it.</summary>
    public bool LevelOver => Completed || Failed;
    /// <summary>Seconds from the hand-over to the moment the boy reached the exit (0 until then).</summary>
    public float EscapeSeconds { get; private set; }
    /// <summary>The pause holds the level still: game time, and with it the characters, routines and the clock.</summary>
    public bool TimeFrozenByPause => !float.IsNaN(_scaleBeforePause);

    /// <summary>The completion panel's line for an escape that took <paramref name="seconds"/>.</summary>
    public static string EscapeTimeLine(float seconds) => "Escaped in " + ClockText(seconds);

    /// <summary>
    /// True while the boy must not act: before he has control, while he is away in the shower, behind any
    /// panel, and from the moment the attempt is lost (the grab, the alarm's second, the death fade). The
    /// player rig reads it for moving, looking, jumping, crouching, using and brushing; a camera's view
    /// toggle should read it too.
    /// </summary>
    public bool InputBlocked
        => !_handedOver || !Showing(fpsPlayer) || Failed || Showing(PausePanel) || Showing(CompletePanel)
           || Showing(FailPanel) || (_fps is { IsDead: true });

    private static bool Showing(SceneObject? o) => o.Alive() && o.ActiveInHierarchy;

    /// <summary>
    /// Starts the failure of this attempt for <paramref name="cause"/>. False when the attempt already has its
    /// outcome from something else (completed, or failed for another cause): the caller then does nothing.
    /// The same cause may claim it again, so the member who grabbed the boy can go on to slap him.
    /// </summary>
    public bool ClaimFailure(string cause)
    {
        if (Completed) return false;
        if (Failed) return FailCause == cause;
        Failed = true;
        FailCause = cause;
        if (FailCauseText is not null) FailCauseText.Text = cause;
        return true;
    }

    // ------------------------------------------------------------------ life cycle

    protected override void OnBecameActive()
    {
        _ = s_clockTexts.Value; // made while the level loads, not on the clock's first tick
        TakeCampaignHouse();
        var spot = Rng.Range(0, 3);
        KeySpot = spot;
        ChildRoomKeys[spot]!.SetActive(true);
        // drawn after the front key, so that a house with one lock draws as it always did
        if (InnerKeys.Length > 0)
        {
            InnerKeySpot = Rng.Range(0, InnerKeys.Length);
            InnerKeys[InnerKeySpot]?.SetActive(true);
        }
        _cutsceneStart = GameTime.Now;
        _cutsceneDelay = StartRoutine(CutsceneDelay());
        BrushAnimator()!.Speed = 0f;
        AdService.Of(Runtime)?.ShowBannerLeft(0);
    }

    protected override void OnFirstFrame()
    {
        Env!.SetActive(true);
        _fps = fpsPlayer.Alive() ? fpsPlayer.GetComponent<FpsPlayer>() : null;
    }

    // Leaving the level from the pause panel (restart, home) must not take the frozen time into the next scene.
    protected override void OnBecameInactive() => ReleasePause();

    protected override void OnFrameTick()
    {
        if (TimeFrozenByPause) GameTime.Scale = 0f; // whatever gave time back meanwhile, the pause panel is still up
        if (gameTimeText is null) return;
        var elapsed = GameTime.Now - startTime;
        SplitClock(elapsed, out var minutes, out var seconds);
        // The text only changes once a second; rebuilding it only then keeps the frame free of allocations.
        if (minutes == _shownMinutes && seconds == _shownSeconds && gameTimeText.Text.Length > 0) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        gameTimeText.Text = FormatClock(minutes, seconds);
    }

    /// <summary>The clock's text for <paramref name="elapsed"/> seconds: whole minutes and seconds, each at least two digits.</summary>
    public static string ClockText(float elapsed)
    {
        SplitClock(elapsed, out var minutes, out var seconds);
        return FormatClock(minutes, seconds);
    }

    private static void SplitClock(float elapsed, out int minutes, out int seconds)
    {
        minutes = (int)MathF.Floor(elapsed / 60f);
        seconds = (int)MathF.Floor(MathEx.FRem(elapsed, 60f));
    }

    private static string FormatClock(int minutes, int seconds)
    {
        // the first 100 minutes' texts are made once, so the clock's text changes without allocating
        if ((uint)minutes < 100 && (uint)seconds < 60) return s_clockTexts.Value[minutes * 60 + seconds];
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    private static readonly Lazy<string[]> s_clockTexts = new(static () =>
    {
        var t = new string[100 * 60];
        for (var i = 0; i < t.Length; i++) t[i] = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", i / 60, i % 60);
        return t;
    });

    // ------------------------------------------------------------------ start cutscene and ads

    private IEnumerator<Wait> CutsceneDelay()
    {
        yield return Wait.Seconds(CutsceneSeconds);
        _cutsceneDelay = null;
        HandOver();
    }

    public void SkipCutscene()
    {
        StopRoutine(_cutsceneDelay);
        _cutsceneDelay = null;
        HandOver();
    }

    private void HandOver()
    {
        // A second skip (or the delay finishing after one) must not restart the clock or add an ad timer.
        if (_handedOver) return;
        _handedOver = true;
        startTime = GameTime.Now;
        fpsControl!.SetActive(true);
        fpsPlayer!.SetActive(true);
        startingCutscene!.SetActive(false);
        StartRoutine(RepeatCoroutine());
    }

    private IEnumerator<Wait> RepeatCoroutine()
    {
        while (true)
        {
            // real seconds: the pause stops game time, and the rhythm goes on through it
            yield return Wait.RealSeconds(InterstitialSeconds);
            ShowAdLoading();
        }
    }

    public void ShowAdLoading()
    {
        Log.Debug("ShowAds");
        if (NoAd) AdService.Of(Runtime)?.showInterstitial();
    }

    public void ShowObject() => ShowAdLoading();

    public void ShowInterstitial()
    {
        AdService.Of(Runtime)?.showInterstitial();
    }

    // ------------------------------------------------------------------ brushing teeth

    public void Brush()
    {
        if (Failed) return;
        BrushCoroutine = true;
        var anim = BrushAnimator()!;
        anim.Play("Brush");
        anim.Speed = 1f;
        // A second press without a release (key and button together) must not run two effect cycles.
        StopRoutine(_brushRoutine);
        _brushRoutine = StartRoutine(BrushParticle());
    }

    private IEnumerator<Wait> BrushParticle()
    {
        yield return Wait.Seconds(1f);
        ShowBrushEffect(3);
        yield return Wait.Seconds(1f);
        ShowBrushEffect(1);
        yield return Wait.Seconds(1f);
        ShowBrushEffect(2);
        if (BrushCoroutine) _brushRoutine = StartRoutine(BrushParticle());
        else ShowBrushEffect(0);
    }

    public void BrushPointerUp()
    {
        BrushAnimator()!.Speed = 0f;
        StopRoutine(_brushRoutine);
        _brushRoutine = null;
        BrushCoroutine = false;
        ShowBrushEffect(0);
    }

    /// <summary>Shows brushing effect <paramref name="n"/> (counting from 1) alone; 0 hides all three.</summary>
    private void ShowBrushEffect(int n)
    {
        for (var i = 0; i < 3; i++) BrushParti[i]!.SetActive(i + 1 == n);
    }

    private AnimationController? BrushAnimator() => Brushhandle!.GetComponent<AnimationController>();

    // ------------------------------------------------------------------ book and shower

    /// <summary>A "GameFail" zone: the fail panel at once (no event), unless the attempt already has its outcome.</summary>
    public void FailZone()
    {
        if (!ClaimFailure(SeenOutside)) return;
        FailPanel!.SetActive(true);
    }

    public void BookOn()
    {
        Book!.SetActive(true);
        Book.GetComponent<AnimationController>()!.Play("BookOpen");
    }

    public void BookOffer()
    {
        Log.Debug("Book Off");
        StartRoutine(BookOff());
    }

    private IEnumerator<Wait> BookOff()
    {
        Book!.GetComponent<AnimationController>()!.Play("BookClose");
        yield return Wait.Seconds(2.5f);
        Book.SetActive(false);
    }

    public void SkipBathCutscenePlay()
    {
        if (Failed) return; // caught or the alarm ringing: no shower any more
        fpsControl!.SetActive(false);
        fpsPlayer!.SetActive(false);
        BathCutscene!.SetActive(true);
    }

    public void SkipBathCutscene()
    {
        fpsControl!.SetActive(true);
        fpsPlayer!.SetActive(true);
        BathCutscene!.SetActive(false);
        ShowInterstitial();
    }

    // ------------------------------------------------------------------ alarm, pause, completion

    public void RaiseAlarm()
    {
        // The level fails once: a fifth door within the alarm's second, or an alarm after the boy was caught
        // or got out, changes nothing.
        if (_alarmSounded || !ClaimFailure(AlarmWentOff)) return;
        _alarmSounded = true;
        _captions.Of(Owner)?.Put(SoundCaptions.AlarmCaption);
        var source = AlramAudioSource!.GetComponent<AudioSource>()!;
        source.Clip = AlramAudioClip[1];
        source.Play();
        StartRoutine(FailAfterAlarm());
    }

    private IEnumerator<Wait> FailAfterAlarm()
    {
        yield return Wait.Seconds(1f);
        FailPanel!.SetActive(true);
        SendEvent("Tovrin_Failed");
    }

    public void CompleteShow()
    {
        // Once per attempt: walking out of the exit zone and back in, or a change of stance in it, pays nothing more.
        if (LevelOver) return;
        Completed = true;
        EscapeSeconds = GameTime.Now - startTime;
        NoAd = false;
        WriteGold(Prefs.GetInt(GoldKey, 0) + (long)LevelReward);
        var record = RecordEscape();
        // the reward is on disk before the panel's buttons can be pressed: the one write of the level that
        // waits, at a moment when the game has nothing else to show
        Prefs.Save();
        SendEvent("Tovrin_Complete");
        if (EscapeTimeText is not null) EscapeTimeText.Text = EscapeTimeLine(EscapeSeconds);
        ShowEscapeRecord(record);
        CompletePanel!.SetActive(true);
        ShowInterstitial();
    }

    public void GameCompleteNext()
    {
        SendEvent("Tovrin_CompleteNext");
        LoadNextHouse();
    }

    public void GameRestart() => Scenes.Load(GameplayScene);

    public void GameHome()
    {
        // The load takes effect after this frame, so the event still goes out.
        Scenes.Load(MenuScene);
        SendEvent("Tovrin_Home");
    }

    // A pause that lets Mom and Dad go on lets the boy be caught behind the panel: pausing stops game time,
    // so the characters, the routines, the physics and the level clock stand still. The ad timer waits real
    // seconds and keeps its rhythm; its interstitials are skipped while NoAd is clear.
    public void PauseGame()
    {
        NoAd = false;
        PausePanel!.SetActive(true);
        if (!TimeFrozenByPause)
        {
            // a full-screen ad holds time at 0 while it shows and gives back its own saved scale: running
            // time is what the level comes back to
            _scaleBeforePause = GameTime.Scale > 0f ? GameTime.Scale : 1f;
            GameTime.Scale = 0f;
        }
        SendEvent("Tovrin_Pause");
    }

    public void ResumeGame()
    {
        NoAd = true;
        PausePanel!.SetActive(false);
        ReleasePause();
    }

    private void ReleasePause()
    {
        if (!TimeFrozenByPause) return;
        GameTime.Scale = _scaleBeforePause;
        _scaleBeforePause = float.NaN;
    }

    // ------------------------------------------------------------------ double rewards

    public void DoubleRewardTotalAds()
    {
        AdService.Of(Runtime)?.ShowRewardedVideo(DoubleRewardTotalGame);
    }

    public void DoubleRewardAds() => DoubleRewardTotalAds();

    public void DoubleRewardLevelAds()
    {
        AdService.Of(Runtime)?.ShowRewardedVideo(DoubleRewardTotal);
    }

    public void DoubleRewardTotalGame()
    {
        var old = Prefs.GetInt(GoldKey, 0);
        var now = WriteGold((long)old + old);
        Log.Debug(now.ToString(CultureInfo.InvariantCulture) + "::TotalCoin" + old.ToString(CultureInfo.InvariantCulture));
        VictoryTotalText!.Text = now.ToString(CultureInfo.InvariantCulture);
    }

    public void DoubleRewardTotal() => AddLevelReward(log: true);

    public void DoubleRewardLevel() => AddLevelReward(log: false);

    private void AddLevelReward(bool log)
    {
        var now = WriteGold(Prefs.GetInt(GoldKey, 0) + (long)LevelReward);
        if (log) Log.Debug(now.ToString(CultureInfo.InvariantCulture));
        VictoryTotalText!.Text = now.ToString(CultureInfo.InvariantCulture);
        DoubleLevelReward = ClampToInt((long)DoubleLevelReward + LevelReward);
        VictoryLevelText!.Text = DoubleLevelReward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the gold balance, held within the 32-bit range the store keeps, and returns what was written.</summary>
    private static int WriteGold(long amount)
    {
        var gold = ClampToInt(amount);
        Prefs.SetInt(GoldKey, gold);
        return gold;
    }

    private static int ClampToInt(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    private void SendEvent(string name)
    {
        if (AnalyticsService.Of(Runtime) is not { } analytics) return;
        // An analytics failure must never strand the player: the panel still shows, the level still loads.
        try { analytics.LogEvent(name); }
        catch (Exception e) { Log.Warning($"analytics event {name} failed: {e.Message}"); }
    }
}

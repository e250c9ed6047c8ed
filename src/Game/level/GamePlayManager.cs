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

public class GamePlayManager : Component
{
    public const string GoldKey = "Gold";
    public const int LevelReward = 250;
    public const float CutsceneSeconds = 18f;
    public const float InterstitialSeconds = 120f;
    public const int MenuScene = 1;
    public const int GameplayScene = 2;

    /// <summary>The shared instance; set on the first frame, never cleared here.</summary>
    public static GamePlayManager? Instance;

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

    private Routine? _cutsceneDelay;
    private Routine? _brushRoutine;
    private bool _handedOver;
    private int _shownMinutes = -1, _shownSeconds = -1;

    static GamePlayManager()
    {
        // The first-person package switches three of the level's objects; it reaches them through these hooks.
        LevelHooks.FailPanel = static () => Instance.Alive() ? Instance.FailPanel : null;
        LevelHooks.CrouchSit = static () => Instance.Alive() ? Instance.CrouchSit : null;
        LevelHooks.CrouchStand = static () => Instance.Alive() ? Instance.CrouchStand : null;
    }

    /// <summary>The entry of `ChildRoomKeys` drawn for this attempt (-1 before the draw).</summary>
    public int KeySpot { get; private set; } = -1;

    /// <summary>True once the player has been given control (after the cutscene or a skip).</summary>
    public bool HandedOver => _handedOver;

    // ------------------------------------------------------------------ life cycle

    protected override void OnBecameActive()
    {
        var spot = Rng.Range(0, 3);
        KeySpot = spot;
        ChildRoomKeys[spot]!.SetActive(true);
        _cutsceneDelay = StartRoutine(CutsceneDelay());
        BrushAnimator()!.Speed = 0f;
        if (MediationHandler.Instance.Alive()) MediationHandler.Instance.ShowBannerLeft(0);
    }

    protected override void OnFirstFrame()
    {
        Instance = this;
        Env!.SetActive(true);
    }

    protected override void OnFrameTick()
    {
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

    private static string FormatClock(int minutes, int seconds) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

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
            yield return Wait.Seconds(InterstitialSeconds);
            ShowAdLoading();
        }
    }

    public void ShowAdLoading()
    {
        Log.Debug("ShowAds");
        if (MediationHandler.Instance.Alive() && NoAd) MediationHandler.Instance.showInterstitial();
    }

    public void ShowObject() => ShowAdLoading();

    public void ShowIntersitial()
    {
        if (MediationHandler.Instance.Alive()) MediationHandler.Instance.showInterstitial();
    }

    // ------------------------------------------------------------------ brushing teeth

    public void Brush()
    {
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
        fpsControl!.SetActive(false);
        fpsPlayer!.SetActive(false);
        BathCutscene!.SetActive(true);
    }

    public void SkipBathCutscene()
    {
        fpsControl!.SetActive(true);
        fpsPlayer!.SetActive(true);
        BathCutscene!.SetActive(false);
        ShowIntersitial();
    }

    // ------------------------------------------------------------------ alarm, pause, completion

    public void AlramSutition()
    {
        var source = AlramAudioSource!.GetComponent<AudioSource>()!;
        source.Clip = AlramAudioClip[1];
        source.Play();
        StartRoutine(AlaramFail());
    }

    private IEnumerator<Wait> AlaramFail()
    {
        yield return Wait.Seconds(1f);
        FailPanel!.SetActive(true);
        SendEvent("Tovrin_Failed");
    }

    public void CompleteShow()
    {
        NoAd = false;
        WriteGold(Prefs.GetInt(GoldKey, 0) + (long)LevelReward);
        SendEvent("Tovrin_Complete");
        CompletePanel!.SetActive(true);
        ShowIntersitial();
    }

    public void GameCompleteNext()
    {
        SendEvent("Tovrin_CompleteNext");
        Scenes.Load(GameplayScene);
    }

    public void GameRestart() => Scenes.Load(GameplayScene);

    public void GameHome()
    {
        // The load takes effect after this frame, so the event still goes out.
        Scenes.Load(MenuScene);
        SendEvent("Tovrin_Home");
    }

    public void PauseGame()
    {
        NoAd = false;
        PausePanel!.SetActive(true);
        SendEvent("Tovrin_Pause");
    }

    public void ResumeGame()
    {
        NoAd = true;
        PausePanel!.SetActive(false);
    }

    // ------------------------------------------------------------------ double rewards

    public void DoubleRewardTotalAds()
    {
        if (MediationHandler.Instance.Alive()) MediationHandler.Instance.ShowRewardedVideo(DoubleRewardTotalGame);
    }

    public void DoubleRewardAds() => DoubleRewardTotalAds();

    public void DoubleRewardLevelAds()
    {
        if (MediationHandler.Instance.Alive()) MediationHandler.Instance.ShowRewardedVideo(DoubleRewardTotal);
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

    private static void SendEvent(string name)
    {
        if (!FirebaseHandler.instance.Alive()) return;
        // An analytics failure must never strand the player: the panel still shows, the level still loads.
        try { FirebaseHandler.instance.LogEvent(name); }
        catch (Exception e) { Log.Warning($"analytics event {name} failed: {e.Message}"); }
    }
}

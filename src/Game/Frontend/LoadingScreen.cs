// Front end: the loading screen. Placed on a loading panel, it loads the named scene in the background,
// fills its bar at its own pace and lets the new scene take over only when both are complete, so the
// screen never flashes past however fast the load is.
using Engine;
using Engine.UI;

namespace Game;

public sealed class LoadingScreen : Component
{
    public SceneObject? loading;
    public UiText? loadingText;
    public UiSlider? SliderBar;
    public string GameScene = "";
    public float Loading_Time = 1.2f;
    public bool isAd;

    /// <summary>Starts a background load by scene name (tests replace it); null when the scene cannot be loaded.</summary>
    internal Func<string, IBackgroundLoad?> StartLoad = DefaultStartLoad;

    protected override void OnBecameActive() => GameTime.Scale = 1f;

    protected override void OnFirstFrame() => StartRoutine(LoadScene_Gameplay());

    protected override void OnBecameInactive()
    {
        if (!isAd) return;
        AdService.Of(Runtime)?.showInterstitial();
    }

    private IEnumerator<Wait> LoadScene_Gameplay()
    {
        yield return Wait.NextFrame;
        var load = StartLoad(GameScene);
        if (load is null) yield break;
        load.AllowTakeOver = false;
        while (!load.IsDone)
        {
            var bar = Need(SliderBar);
            bar.Value += GameTime.Delta * 0.1f * Loading_Time;
            Need(loadingText).Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<size=25>{0}%</size>", (bar.Value * 100f).ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
            if (load.Progress >= 0.9f && bar.Value == 1f) load.AllowTakeOver = true;
            yield return Wait.NextFrame;
        }
    }

    private static T Need<T>(T? value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(value))] string field = "") where T : Component
        => value.Alive() ? value : throw new InvalidOperationException($"{field} is not set");

    internal static IBackgroundLoad? DefaultStartLoad(string name)
    {
        if (string.IsNullOrEmpty(name)) { Log.Error("loading screen: no scene named to load"); return null; }
        var op = Scenes.LoadInBackground(name);
        return op is null ? null : new EngineLoad(op);
    }

    private sealed class EngineLoad(SceneLoad op) : IBackgroundLoad
    {
        public float Progress => op.Progress;
        public bool IsDone => op.IsDone;
        public bool AllowTakeOver { get => op.AllowTakeOver; set => op.AllowTakeOver = value; }
    }
}

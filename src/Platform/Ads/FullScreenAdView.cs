// Ad network stand-in: the countdown of a full-screen ad. It counts unscaled step time (the game under it
// is frozen), shows the close button once the ad may be closed, grants a rewarded video's reward when it
// has run its course, and closes on Esc once allowed.
using System.Globalization;
using Engine;
using Engine.UI;

namespace Platform.Ads;

public sealed class FullScreenAdView : Component
{
    internal AdNetwork? Network;
    internal AdFormat Format;
    internal float Seconds;
    internal UiText? Countdown;
    internal SceneObject? Close;
    internal UiText? CloseLabel;
    private float _elapsed;
    private int _shown = -1;

    public float Elapsed => _elapsed;
    /// <summary>A rewarded video may be closed at any time (forfeiting its reward before the end); the others after their countdown.</summary>
    public bool MayClose => Format == AdFormat.Rewarded || Done;
    // steps add up in floats: a hair short of the end counts as the end
    private bool Done => _elapsed >= Seconds - 1e-4f;

    protected override void OnFrameTick()
    {
        _elapsed += Runtime!.Clock.UnscaledDelta;
        if (Format == AdFormat.Rewarded && Done) Network?.GrantReward();
        Refresh();
        if (MayClose && Runtime!.Input.RawPressed(Key.Escape)) Network?.CloseFullScreen(deliver: true);
    }

    internal void Refresh()
    {
        var left = Done ? 0 : Math.Max(1, (int)MathF.Ceiling(Seconds - _elapsed - 1e-4f));
        if (left == _shown && _elapsed > 0) return;
        _shown = left;
        var n = left.ToString(CultureInfo.InvariantCulture);
        if (Countdown is not null)
        {
            Countdown.Text = Format == AdFormat.Rewarded
                ? (left > 0 ? "reward in " + n + " s" : "Reward earned!")
                : (left > 0 ? "Ad - you can close it in " + n + " s" : "Ad");
        }
        Close?.SetActive(MayClose);
        if (CloseLabel is not null)
            CloseLabel.Text = Format == AdFormat.Rewarded && left > 0 ? "Close (no reward)" : "Close  [Esc]";
    }
}

// The caption of a double-reward button: its offer while a rewarded video is ready to watch, and plainly
// "No video available" when there is none (no ad service, not started yet, or nothing loaded).
using Engine;
using Engine.UI;

namespace Game;

public sealed class RewardOfferText : Component
{
    public const string NoVideo = "No video available";

    public UiText? label;
    public string offer = "";

    protected override void OnFrameTick()
    {
        if (!label.Alive()) return;
        var ads = MediationHandler.Instance;
        var want = ads.Alive() && ads.IsRewardedVideoAvailable() ? offer : NoVideo;
        if (label.Text != want) label.Text = want;
    }
}

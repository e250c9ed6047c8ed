// The caption of a double-reward button: its offer while a rewarded video is ready to watch, and plainly
// "No video available" when there is none (no ad service, not started yet, or nothing loaded). The offer
// may name the balance now and after the reward: {gold} is the balance, {double} twice it (held within
// the largest balance the store keeps), {plus} the balance with one level reward more.
using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

public sealed class RewardOfferText : Component
{
    public const string NoVideo = "No video available";

    public UiText? label;
    public string offer = "";

    private int _gold = -1;
    private bool _available;
    private bool _shown;

    protected override void OnBecameActive() => _shown = false;

    protected override void OnFrameTick()
    {
        if (!label.Alive()) return;
        var available = AdService.Of(Runtime)?.IsRewardedVideoAvailable() ?? false;
        var gold = Prefs.GetInt(GamePlayManager.GoldKey, 0);
        if (_shown && available == _available && gold == _gold) return;
        _shown = true;
        _available = available;
        _gold = gold;
        label.Text = available ? Caption(offer, gold) : NoVideo;
    }

    /// <summary>The offer with its amounts filled in.</summary>
    public static string Caption(string offer, int gold)
    {
        static string N(long v) => Math.Min(v, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        return offer.Replace("{gold}", N(gold)).Replace("{double}", N(2L * gold)).Replace("{plus}", N((long)gold + GamePlayManager.LevelReward));
    }
}

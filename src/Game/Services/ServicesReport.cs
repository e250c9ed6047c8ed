// What the state dump tells of the ad service: the network's mode, whether the service is ready, the
// full-screen ad on screen, the banners shown and whether the ads are personalised.
using Engine;
using Platform.Ads;

namespace Game;

public sealed record ServicesReport(string Mode, bool Ready, string? FullScreen, IReadOnlyList<string> OnScreen, int PaidImpressions, bool Personalized)
{
    /// <summary>The report of a run whose ad network has been set up, or null.</summary>
    public static ServicesReport? Of(GameRuntime rt)
    {
        if (rt.FindSystem<AdNetwork>() is not { } n) return null;
        var ads = MediationHandler.Instance.Alive() && MediationHandler.Instance.Owner.Scene?.Runtime == rt ? MediationHandler.Instance : null;
        var paid = ads is null ? 0 : ads.banner_imppCount + ads.mrec_imppCount + ads.inters_imppCount + ads.rewarded_imppCount + ads.appOpen_imppCount;
        return new ServicesReport(n.Mode.ToString().ToLowerInvariant(), ads?.InitSucceeded ?? false, n.FullScreenFormat?.ToString(), n.ViewsOnScreen().ToList(), paid, n.Personalized);
    }
}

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
        var ads = AdService.Of(rt);
        var paid = ads is not MediationHandler m ? 0 : m.banner_imppCount + m.mrec_imppCount + m.inters_imppCount + m.rewarded_imppCount + m.appOpen_imppCount;
        return new ServicesReport(n.Mode.ToString().ToLowerInvariant(), ads?.InitSucceeded ?? false, n.FullScreenFormat?.ToString(), n.ViewsOnScreen().ToList(), paid, n.Personalized);
    }
}

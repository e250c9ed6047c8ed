using Engine;
using Game;

namespace TestSupport;

/// <summary>Starts a campaign house headless, as `--scene House --house N` does.</summary>
public static class HouseHost
{
    /// <summary>A headless host with campaign house <paramref name="number"/> loaded and started (no frame run yet).</summary>
    public static StepByStepHost Start(int number, ulong seed = 1, string? dataDir = null)
    {
        var host = new StepByStepHost(GameSetup.Options(seed, dataDir ?? TempDir.Create()));
        host.Runtime.App.ReachabilityOverride = false;
        GameSetup.Configure(host.Runtime);
        var campaign = Campaign.Of(host.Runtime) ?? throw new InvalidOperationException("the game has no campaign");
        if (!campaign.Select(host.Runtime, number)) throw new ArgumentOutOfRangeException(nameof(number), $"no house {number} in the {campaign}");
        host.Runtime.Scenes.LoadNow(host.Runtime.Scenes.List.IndexOf(Campaign.SceneName));
        return host;
    }
}

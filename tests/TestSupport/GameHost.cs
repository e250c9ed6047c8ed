using Engine;
using Game;

namespace TestSupport;

/// <summary>Starts a content scene of the game headless, with a fresh data directory, for behaviour tests.</summary>
public static class GameHost
{
    /// <summary>
    /// A headless host with the game configured and scene <paramref name="sceneIndex"/> running (no frame run yet).
    /// Like a headless run it has no network, unless <paramref name="online"/>: then the network is reachable
    /// and every web request gets a local 200 answer (tests never contact a real network).
    /// </summary>
    public static StepByStepHost Start(int sceneIndex, ulong seed = 1, string? dataDir = null, bool online = false, Action<GameRuntime>? configure = null)
    {
        var host = new StepByStepHost(GameSetup.Options(seed, dataDir ?? TempDir.Create()));
        host.Runtime.App.ReachabilityOverride = online;
        if (online) host.Runtime.App.Web = new AnsweringWebClient(_ => new WebResult { Success = true, StatusCode = 200 });
        configure?.Invoke(host.Runtime);
        GameSetup.Configure(host.Runtime);
        host.Runtime.Scenes.LoadNow(sceneIndex);
        return host;
    }

    /// <summary>Registers the game's component types for tests that build scenes in code.</summary>
    public static StepByStepHost Empty(ulong seed = 1, string? dataDir = null)
    {
        var host = new StepByStepHost(GameSetup.Options(seed, dataDir));
        GameSetup.Prepare(host.Runtime);
        host.Runtime.App.ReachabilityOverride = false; // offline like a headless run: no test contacts a network
        return host;
    }
}

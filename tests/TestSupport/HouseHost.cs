using Engine;
using Game;

namespace TestSupport;

/// <summary>Starts the house scene headless from another house file of the content folder (the campaign's houses).</summary>
public static class HouseHost
{
    /// <summary>
    /// A headless host whose "House" scene is <paramref name="sceneFile"/> (relative to the content folder, e.g.
    /// "scenes/houses/house-3.json"), loaded and started (no frame run yet). Restarting the level loads the same file.
    /// </summary>
    public static StepByStepHost Start(string sceneFile, ulong seed = 1, string? dataDir = null)
    {
        var host = new StepByStepHost(GameSetup.Options(seed, dataDir ?? TempDir.Create()));
        host.Runtime.App.ReachabilityOverride = false;
        GameSetup.Configure(host.Runtime);
        var list = new SceneList();
        foreach (var e in host.Runtime.Scenes.List.Entries)
        {
            if (e.Name == "House") list.Add(e.Name, sceneFile);
            else if (e.File is not null) list.Add(e.Name, e.File);
            else list.Add(e.Name, e.Builder!);
        }
        host.Runtime.Scenes.List = list;
        host.Runtime.Scenes.LoadNow(list.IndexOf("House"));
        return host;
    }
}

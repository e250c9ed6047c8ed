// Sets up the run's simulated services from the command line: how the ad network behaves and, for tests,
// the consent region it reports.
using Engine;
using Platform.Ads;

namespace Game;

public static class ServicesSetup
{
    public static void Configure(GameRuntime runtime, string? ads, string? geography)
    {
        var network = AdNetwork.Of(runtime);
        if (ads is not null && AdsModes.TryParse(ads, out var mode)) network.Mode = mode;
        if (geography is not null && ConsentGeographies.TryParse(geography, out var g)) network.Geography = g;
    }
}

// Ad network stand-in: what the network tells about the ad behind an event.
namespace Platform.Ads;

public sealed class AdInfo
{
    public string AdUnitIdentifier { get; init; } = "";
    /// <summary>The network's name of the format: "BANNER", "MREC", "INTER", "REWARDED", "APPOPEN".</summary>
    public string AdFormat { get; init; } = "";
    public string NetworkName { get; init; } = "";
    /// <summary>Revenue of this impression in US dollars.</summary>
    public double Revenue { get; init; }
    /// <summary>The house ad that was shown (which of our games it promotes).</summary>
    public string Creative { get; init; } = "";
    /// <summary>Whether the ad was chosen with the player's history (only with their consent to personalised ads).</summary>
    public bool Personalized { get; init; }
}


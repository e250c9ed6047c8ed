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
}

/// <summary>What the network reports once it has started.</summary>
public sealed class SdkConfiguration
{
    public ConsentGeography ConsentFlowUserGeography { get; init; }
}

/// <summary>The reward a rewarded video grants.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>Screen positions of banners and the medium rectangle.</summary>
public enum AdPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, CenterLeft = 4, CenterRight = 5, BottomLeft = 6, BottomCenter = 7, BottomRight = 8 }

public enum AdFormat { Banner, MRec, Interstitial, Rewarded, AppOpen }

// Ad network stand-in: what the network reports once it has started.
namespace Platform.Ads;

/// <summary>What the network reports once it has started.</summary>
public sealed class SdkConfiguration
{
    public ConsentGeography ConsentFlowUserGeography { get; init; }
}

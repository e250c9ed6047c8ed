// Ad network stand-in: the reward of a rewarded video.
namespace Platform.Ads;

/// <summary>The reward a rewarded video grants.</summary>
public readonly record struct AdReward(string Label, int Amount);

// Ad network stand-in: the ad formats.
namespace Platform.Ads;

public enum AdFormat { Banner, MRec, Interstitial, Rewarded, AppOpen }

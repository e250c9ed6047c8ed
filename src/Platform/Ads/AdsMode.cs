// Ad network stand-in: how the simulated network behaves for a run.
namespace Platform.Ads;

public enum AdsMode
{
    /// <summary>Every request fills after a short load.</summary>
    Fill,
    /// <summary>The network starts but never has an ad to show.</summary>
    None,
    /// <summary>About half of the requests fill, after loads of varying length.</summary>
    Flaky,
    /// <summary>The network never finishes starting: no ads at all.</summary>
    Off,
}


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

public static class AdsModes
{
    /// <summary>Reads "fill", "none", "flaky" or "off"; anything else is false.</summary>
    public static bool TryParse(string text, out AdsMode mode)
    {
        switch (text)
        {
            case "fill": mode = AdsMode.Fill; return true;
            case "none": mode = AdsMode.None; return true;
            case "flaky": mode = AdsMode.Flaky; return true;
            case "off": mode = AdsMode.Off; return true;
            default: mode = AdsMode.Fill; return false;
        }
    }
}

// Ad network stand-in: the names of its modes on the command line.
namespace Platform.Ads;

public static class AdsModes
{
    /// <summary>The name <see cref="TryParse"/> reads.</summary>
    public static string Name(AdsMode mode) => mode switch
    {
        AdsMode.None => "none", AdsMode.Flaky => "flaky", AdsMode.Off => "off", _ => "fill",
    };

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

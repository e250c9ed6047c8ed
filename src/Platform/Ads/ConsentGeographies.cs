// Ad network stand-in: the player's consent geography from the desktop's region setting or a name.
namespace Platform.Ads;

public static class ConsentGeographies
{
    // The EEA, the United Kingdom and Switzerland.
    private static readonly HashSet<string> s_gdprCountries = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    /// <summary>Reads "gdpr", "other" or "undetermined"; anything else is false.</summary>
    public static bool TryParse(string text, out ConsentGeography geography)
    {
        switch (text)
        {
            case "gdpr": geography = ConsentGeography.Gdpr; return true;
            case "other": geography = ConsentGeography.Other; return true;
            case "undetermined": geography = ConsentGeography.Undetermined; return true;
            default: geography = ConsentGeography.Undetermined; return false;
        }
    }

    /// <summary>The name <see cref="TryParse"/> reads.</summary>
    public static string Name(ConsentGeography geography) => geography switch
    {
        ConsentGeography.Gdpr => "gdpr", ConsentGeography.Other => "other", _ => "undetermined",
    };

    /// <summary>
    /// The geography of a locale name as the desktop's region setting gives it ("de_DE.UTF-8", "en-GB"):
    /// its country decides; a name without a country ("C", "POSIX", empty) is undetermined.
    /// </summary>
    public static ConsentGeography FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return ConsentGeography.Undetermined;
        var s = locale;
        var cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        var sep = s.IndexOfAny(new[] { '_', '-' });
        if (sep < 0 || sep + 1 >= s.Length) return ConsentGeography.Undetermined;
        var country = s[(sep + 1)..];
        if (country.Length != 2 || !char.IsLetter(country[0]) || !char.IsLetter(country[1])) return ConsentGeography.Undetermined;
        return s_gdprCountries.Contains(country) ? ConsentGeography.Gdpr : ConsentGeography.Other;
    }

    /// <summary>The desktop's region setting: LC_ALL, then LC_MESSAGES, then LANG (the first one set).</summary>
    public static ConsentGeography FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v)) return FromLocale(v);
        }
        return ConsentGeography.Undetermined;
    }
}

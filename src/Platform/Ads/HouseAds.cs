// Ad network stand-in: the catalogue of house ads.
namespace Platform.Ads;

/// <summary>
/// Cards are looked up by title, so titles must stay unique; of two alike, only the first would be
/// found.
/// </summary>
public static class HouseAds
{
    /// <summary>
    /// The first card doubles as the fallback in Named, so the list must not be empty and
    /// reordering it changes that fallback.
    /// </summary>
    public static readonly IReadOnlyList<HouseAd> All = new[]
    {
        new HouseAd("Garden Rescue", "Save the vegetable patch from the moles!", new Engine.Color(0.16f, 0.42f, 0.22f), new Engine.Color(0.98f, 0.82f, 0.25f)),
        new HouseAd("Night Bus", "Drive the last bus home through the storm.", new Engine.Color(0.12f, 0.16f, 0.36f), new Engine.Color(0.98f, 0.6f, 0.2f)),
        new HouseAd("Pocket Chef", "Forty recipes, one tiny kitchen.", new Engine.Color(0.55f, 0.18f, 0.16f), new Engine.Color(1f, 0.92f, 0.7f)),
        new HouseAd("Tovrin Kart", "Race your friends around the old town.", new Engine.Color(0.2f, 0.2f, 0.24f), new Engine.Color(0.35f, 0.85f, 1f)),
        new HouseAd("School Escape", "The bell rang. Can you get out first?", new Engine.Color(0.36f, 0.22f, 0.46f), new Engine.Color(0.6f, 1f, 0.6f)),
    };

    /// <summary>
    /// The match is exact and case-sensitive: "night bus" misses Night Bus and yields Garden
    /// Rescue.
    /// </summary>
    public static HouseAd Named(string title) => All.FirstOrDefault(a => a.Title == title) ?? All[0];
}

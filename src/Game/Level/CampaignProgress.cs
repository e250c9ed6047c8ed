// The player's way through the campaign, kept in the preferences: the highest house unlocked, each house's
// best escape time and stars, and the chosen difficulty. An escape unlocks the next house, keeps the lower
// time and the higher stars, and pays a bonus for stars earned for the first time beyond the first (from
// house 2 on: the family house pays exactly its level reward, as it always did).
using System.Globalization;
using Engine;

namespace Game;

/// <param name="Stars">The stars of this escape (1..3).</param>
/// <param name="Best">The best time of the house after this escape.</param>
/// <param name="Bonus">Gold paid for stars earned for the first time.</param>
/// <param name="Unlocked">The highest house unlocked after this escape.</param>
public readonly record struct EscapeRecord(int Stars, float Best, bool NewBest, int Bonus, int Unlocked);

public static class CampaignProgress
{
    public const string UnlockedKey = "HouseUnlocked";
    public const string DifficultyKey = "Difficulty";
    /// <summary>Gold for each star earned for the first time beyond the first.</summary>
    public const int StarBonus = 100;
    /// <summary>The first house whose stars pay a bonus.</summary>
    public const int FirstBonusHouse = 2;

    public static string BestKey(int house) => "HouseBest" + house.ToString(CultureInfo.InvariantCulture);
    public static string StarsKey(int house) => "HouseStars" + house.ToString(CultureInfo.InvariantCulture);

    /// <summary>The highest house the player may choose (at least 1, at most the campaign's last).</summary>
    public static int Unlocked(PreferencesStore prefs, int houses) => Math.Clamp(prefs.GetInt(UnlockedKey, 1), 1, Math.Max(1, houses));

    /// <summary>The best escape time of house <paramref name="house"/> in seconds, or null before its first escape.</summary>
    public static float? Best(PreferencesStore prefs, int house)
    {
        var t = prefs.GetFloat(BestKey(house), -1f);
        return t > 0f && float.IsFinite(t) ? t : null;
    }

    public static int Stars(PreferencesStore prefs, int house) => Math.Clamp(prefs.GetInt(StarsKey(house), 0), 0, 3);

    /// <summary>1 for an escape, 2 under par, 3 under par with every chore done.</summary>
    public static int StarsFor(float seconds, float parSeconds, bool allChores)
        => seconds < parSeconds ? (allChores ? 3 : 2) : 1;

    /// <summary>Keeps an escape of house <paramref name="house"/> (of <paramref name="houses"/>) and says what it earned; the gold is the caller's to pay.</summary>
    public static EscapeRecord RecordEscape(PreferencesStore prefs, int house, int houses, float seconds, float parSeconds, bool allChores)
    {
        var stars = StarsFor(seconds, parSeconds, allChores);
        var before = Stars(prefs, house);
        var bonus = house >= FirstBonusHouse ? StarBonus * Math.Max(0, Math.Max(stars, 1) - Math.Max(before, 1)) : 0;
        if (stars > before) prefs.SetInt(StarsKey(house), stars);
        var old = Best(prefs, house);
        var newBest = old is not { } o || seconds < o;
        var best = newBest ? seconds : old!.Value;
        if (newBest) prefs.SetFloat(BestKey(house), seconds);
        var unlocked = Math.Max(Unlocked(prefs, houses), Math.Min(house + 1, houses));
        if (unlocked != prefs.GetInt(UnlockedKey, 1) || !prefs.HasKey(UnlockedKey)) prefs.SetInt(UnlockedKey, unlocked);
        return new EscapeRecord(stars, best, newBest, bonus, unlocked);
    }

    /// <summary>Stars as the panels draw them: earned ones in gold, the rest grey.</summary>
    public static string StarsText(int stars)
    {
        stars = Math.Clamp(stars, 0, 3);
        var earned = new string('\u2605', stars);
        var missing = new string('\u2605', 3 - stars);
        return (stars > 0 ? "<color=#f5c542>" + earned + "</color>" : "") + (stars < 3 ? "<color=#5d6d7e>" + missing + "</color>" : "");
    }
}

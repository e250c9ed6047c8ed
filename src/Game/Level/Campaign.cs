// The campaign: the houses of content/campaign.json in their order, and which of them the "House" scene
// loads. One scene name serves every house, so every rule, panel and replay that names the House scene works
// in each; choosing a house points that entry of the runtime's scene list at the house's own file, and every
// later load of the House scene (the loading screen, Restart, Next) reads it. The run also keeps the
// difficulty the command line chose, which wins over the stored one until the player picks one in the menu.
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Game;

/// <param name="Number">1-based place in the campaign.</param>
/// <param name="Scene">The scene file, relative to the content folder.</param>
/// <param name="Seed">The seed the house's layout was made from (the key spot is still drawn from the run's seed).</param>
/// <param name="ParSeconds">An escape under this time earns the second star.</param>
/// <param name="Teaches">The line the house-select card shows: what is new in this house.</param>
public sealed record CampaignHouse(int Number, string Name, string Scene, ulong Seed, float ParSeconds, string Teaches);

public sealed class Campaign
{
    public const string FileName = "campaign.json";
    /// <summary>The scene of the build list every house is loaded as.</summary>
    public const string SceneName = "House";

    private static readonly RuntimeLocal<Campaign?> s_current = new();

    private readonly List<CampaignHouse> _houses;
    private readonly string? _contentDir;

    private Campaign(List<CampaignHouse> houses, string? contentDir)
    {
        _houses = houses;
        _contentDir = contentDir;
    }

    public IReadOnlyList<CampaignHouse> Houses => _houses;
    public int Count => _houses.Count;
    /// <summary>The house the House scene loads (1 until another is chosen).</summary>
    public int Current { get; private set; } = 1;
    public CampaignHouse CurrentHouse => _houses[Current - 1];
    /// <summary>The difficulty the command line or a replay gave this run; null: the stored one.</summary>
    public Difficulty? DifficultyOverride { get; set; }
    /// <summary>The menu opens on the house-select screen next time it starts (after the last house's Next).</summary>
    public bool ShowHouseSelect { get; set; }

    /// <summary>House <paramref name="number"/>, or null when the campaign has none of that number.</summary>
    public CampaignHouse? House(int number) => number >= 1 && number <= _houses.Count ? _houses[number - 1] : null;

    /// <summary>The campaign of <paramref name="runtime"/>, or null when the game's set-up gave it none (tests of single scenes).</summary>
    public static Campaign? Of(GameRuntime runtime) => s_current.Of(runtime);

    /// <summary>Gives <paramref name="runtime"/> this campaign, with house 1 chosen.</summary>
    public void Attach(GameRuntime runtime)
    {
        s_current.Set(runtime, this);
        Select(runtime, 1);
    }

    /// <summary>Makes the House scene load house <paramref name="number"/> from now on; false (nothing changes) when there is no such house.</summary>
    public bool Select(GameRuntime runtime, int number)
    {
        if (House(number) is not { } house) return false;
        Current = number;
        var index = runtime.Scenes.List.IndexOf(SceneName);
        // a House scene built in code (tests of the level) has no file to point elsewhere
        if (index >= 0 && runtime.Scenes.List.Entries[index].File is not null) runtime.Scenes.List.SetFile(index, ScenePath(house));
        return true;
    }

    /// <summary>The house's scene file as the scene list holds it.</summary>
    public string ScenePath(CampaignHouse house) => _contentDir is null ? house.Scene : Path.Combine(_contentDir, house.Scene);

    /// <summary>The difficulty in force: the run's own, else the stored choice, else Normal.</summary>
    public Difficulty DifficultyIn(GameRuntime runtime) => DifficultyOverride ?? StoredDifficulty(runtime.Prefs);

    /// <summary>The menu's choice: stored for later runs and in force at once (over the command line's).</summary>
    public void ChooseDifficulty(GameRuntime runtime, Difficulty d)
    {
        DifficultyOverride = null;
        runtime.Prefs.SetString(CampaignProgress.DifficultyKey, DifficultyScale.Word(d));
    }

    public static Difficulty StoredDifficulty(PreferencesStore prefs)
        => DifficultyScale.TryParse(prefs.GetString(CampaignProgress.DifficultyKey, "normal"), out var d) ? d : Difficulty.Normal;

    // ---------------------------------------------------------------- reading the file

    /// <summary>Reads the campaign file; anything wrong with it is a <see cref="SceneFileException"/> naming the file and the house.</summary>
    public static Campaign Load(string path, string? contentDir = null)
    {
        if (!File.Exists(path)) throw new SceneFileException(path, "", "", "the campaign list is missing");
        return Parse(path, SceneText.Read(path), contentDir ?? Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>Reads a campaign file's content; with <paramref name="contentDir"/>, every house's scene file must be there.</summary>
    public static Campaign Parse(string path, byte[] bytes, string? contentDir)
    {
        using var doc = SceneText.Parse(path, bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("houses", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(path, "", "", "the campaign must be an object with a \"houses\" array");
        var houses = new List<CampaignHouse>();
        foreach (var e in list.EnumerateArray())
        {
            var where = $"houses[{houses.Count}]";
            if (e.ValueKind != JsonValueKind.Object) throw new SceneFileException(path, where, "", "each house is an object");
            var number = (int)Math.Clamp(Whole(path, where, e, "number"), int.MinValue, int.MaxValue);
            if (number != houses.Count + 1) throw new SceneFileException(path, where, "number", $"the houses are numbered 1, 2, ... in order: expected {houses.Count + 1}, found {number}");
            var name = Text(path, where, e, "name", allowEmpty: false);
            var scene = Text(path, where, e, "scene", allowEmpty: false);
            if (contentDir is not null && !File.Exists(Path.Combine(contentDir, scene)))
                throw new SceneFileException(path, where, "scene", $"no scene file '{Log.Printable(scene)}' in the content folder");
            var seed = Whole(path, where, e, "seed");
            if (seed < 0) throw new SceneFileException(path, where, "seed", "a seed is a whole number from 0");
            var par = Number(path, where, e, "parSeconds");
            if (!(par > 0 && float.IsFinite(par))) throw new SceneFileException(path, where, "parSeconds", "the par time is a number of seconds above 0");
            var teaches = Text(path, where, e, "teaches", allowEmpty: true);
            houses.Add(new CampaignHouse(number, name, scene, (ulong)seed, par, teaches));
        }
        if (houses.Count == 0) throw new SceneFileException(path, "", "houses", "the campaign has no house");
        return new Campaign(houses, contentDir);
    }

    private static JsonElement Field(string path, string where, JsonElement e, string field, JsonValueKind kind)
    {
        if (!e.TryGetProperty(field, out var v)) throw new SceneFileException(path, where, field, "missing");
        if (v.ValueKind != kind) throw new SceneFileException(path, where, field, kind == JsonValueKind.String ? "must be a text" : "must be a number");
        return v;
    }

    private static long Whole(string path, string where, JsonElement e, string field)
        => Field(path, where, e, field, JsonValueKind.Number).TryGetInt64(out var n) ? n
            : throw new SceneFileException(path, where, field, "must be a whole number");

    private static float Number(string path, string where, JsonElement e, string field)
        => (float)Field(path, where, e, field, JsonValueKind.Number).GetDouble();

    private static string Text(string path, string where, JsonElement e, string field, bool allowEmpty)
    {
        var s = Field(path, where, e, field, JsonValueKind.String).GetString()!;
        if (!allowEmpty && s.Trim().Length == 0) throw new SceneFileException(path, where, field, "is empty");
        if (s.Any(char.IsControl)) throw new SceneFileException(path, where, field, $"holds a control character: '{Log.Printable(s)}'");
        return s;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"campaign of {Count} houses, house {Current}");
}

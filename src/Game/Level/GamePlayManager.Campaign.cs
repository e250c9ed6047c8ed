// The level's part in the campaign: which house this is and how hard, what an escape earns (best time,
// stars, the next house unlocked, the stars' bonus), the completion panel's lines for them, and "Next".
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

public partial class GamePlayManager
{
    /// <summary>The completion panel's object names for the best time and the stars (under its Box).</summary>
    public const string BestTimeName = "BestTime", StarsName = "Stars";
    /// <summary>How much taller the completion panel's box grows to make room for the two lines.</summary>
    public const float RecordRowsHeight = 90f;

    /// <summary>The campaign house this attempt is at (1 without a campaign).</summary>
    public int HouseNumber { get; private set; } = 1;
    /// <summary>The par time of this house: an escape under it earns the second star.</summary>
    public float ParSeconds { get; private set; } = 180f;
    /// <summary>What the last escape of this attempt earned (default before one).</summary>
    public EscapeRecord LastEscape { get; private set; }

    private Campaign? _campaign;

    private void TakeCampaignHouse()
    {
        var rt = Runtime;
        _campaign = rt is null ? null : Campaign.Of(rt);
        if (_campaign is null || rt is null) return;
        HouseNumber = _campaign.Current;
        ParSeconds = _campaign.CurrentHouse.ParSeconds;
        Scale = DifficultyScale.For(_campaign.DifficultyIn(rt));
    }

    /// <summary>Every chore of the house is ticked off.</summary>
    public bool AllChoresDone => GetComponent<ChoreList>() is { BrushDone: true, ReadDone: true, ShowerDone: true };

    private EscapeRecord RecordEscape()
    {
        var houses = _campaign?.Count ?? 1;
        var record = CampaignProgress.RecordEscape(Prefs.Store, HouseNumber, houses, EscapeSeconds, ParSeconds, AllChoresDone);
        if (record.Bonus > 0) WriteGold(Prefs.GetInt(GoldKey, 0) + (long)record.Bonus);
        LastEscape = record;
        return record;
    }

    /// <summary>The completion panel's line for the best time.</summary>
    public static string BestTimeLine(EscapeRecord r) => r.NewBest ? "New best time!" : "Best " + ClockText(r.Best);

    private void ShowEscapeRecord(EscapeRecord record)
    {
        if (!CompletePanel.Alive()) return;
        var box = CompletePanel.FindChild("Box") ?? CompletePanel;
        var stars = Line(box, StarsName, 40f, new Vector2(0, 240), new Vector2(300, 48));
        stars.Text = CampaignProgress.StarsText(record.Stars);
        var best = Line(box, BestTimeName, 22f, new Vector2(0, 290), new Vector2(600, 32));
        best.Text = BestTimeLine(record) + (record.Bonus > 0 ? string.Create(CultureInfo.InvariantCulture, $"   +{record.Bonus} gold for the stars") : "");
    }

    // The two lines are made at the first escape: the house's panel is the same in every house, and the
    // box grows once to make room for them above the buttons.
    private static UiText Line(SceneObject box, string name, float size, Vector2 position, Vector2 extent)
    {
        if (box.FindChild(name)?.GetComponent<UiText>() is { } have) return have;
        if (name == StarsName && box.Name == "Box" && box.GetComponent<UiRect>() is { } boxRect) boxRect.Size += new Vector2(0, RecordRowsHeight);
        var o = box.Scene!.CreateObject(name, box);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
        rect.Position = position;
        rect.Size = extent;
        var t = o.AddComponent<UiText>();
        t.FontSize = size;
        t.Color = new Color(0.91f, 0.93f, 0.96f);
        return t;
    }

    /// <summary>
    /// "Next": the next house of the campaign; after the last one, the menu's house-select screen. A campaign
    /// of one house has nothing to choose from: its Next plays the house again, as it always did.
    /// </summary>
    private void LoadNextHouse()
    {
        var rt = Runtime;
        if (_campaign is null || rt is null || _campaign.Count == 1) { Scenes.Load(GameplayScene); return; }
        if (_campaign.Select(rt, HouseNumber + 1)) { Scenes.Load(GameplayScene); return; }
        _campaign.ShowHouseSelect = true;
        Scenes.Load(MenuScene);
    }
}

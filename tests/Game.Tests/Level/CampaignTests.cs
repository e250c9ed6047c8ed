using System.Text;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The campaign list, the progression kept in the preferences, and what an escape and "Next" do in a campaign.</summary>
public class CampaignTests
{
    /// <summary>Two houses made of the family house's scene: enough for unlocking, Next and the select screen.</summary>
    public const string TwoHouses = """
        {"houses":[
          {"number":1,"name":"Home","scene":"scenes/house.json","seed":0,"parSeconds":180,"teaches":"Find the key."},
          {"number":2,"name":"Again","scene":"scenes/house.json","seed":7,"parSeconds":60,"teaches":"Once more."}]}
        """;

    public static Campaign Parse(string text, string? contentDir = null) => Campaign.Parse("campaign.json", Encoding.UTF8.GetBytes(text), contentDir);

    [Fact]
    public void TheShippedCampaignStartsWithTheFamilyHouse()
    {
        var c = Campaign.Load(Path.Combine(GameSetup.DefaultContentDir, Campaign.FileName));
        Assert.Equal(new CampaignHouse(1, "Home", "scenes/house.json", 0, 180, "Find the key, do your chores and get out."), c.Houses[0]);
        Assert.All(c.Houses, h => Assert.True(File.Exists(Path.Combine(GameSetup.DefaultContentDir, h.Scene)), h.Scene));
    }

    [Theory]
    [InlineData("[]", "an object with a \"houses\" array")]
    [InlineData("""{"houses":[]}""", "the campaign has no house")]
    [InlineData("""{"houses":[{"number":2,"name":"a","scene":"scenes/house.json","seed":0,"parSeconds":1,"teaches":""}]}""", "expected 1, found 2")]
    [InlineData("""{"houses":[{"number":1,"name":" ","scene":"scenes/house.json","seed":0,"parSeconds":1,"teaches":""}]}""", "field 'name': is empty")]
    [InlineData("""{"houses":[{"number":1,"name":"a","scene":"scenes/nope.json","seed":0,"parSeconds":1,"teaches":""}]}""", "no scene file 'scenes/nope.json'")]
    [InlineData("""{"houses":[{"number":1,"name":"a","scene":"scenes/house.json","seed":-3,"parSeconds":1,"teaches":""}]}""", "field 'seed'")]
    [InlineData("""{"houses":[{"number":1,"name":"a","scene":"scenes/house.json","seed":0,"parSeconds":0,"teaches":""}]}""", "field 'parSeconds'")]
    [InlineData("""{"houses":[{"number":1,"name":"a","scene":"scenes/house.json","seed":0,"parSeconds":"fast","teaches":""}]}""", "must be a number")]
    [InlineData("""{"houses":[{"number":1,"name":"a","scene":"scenes/house.json","seed":0,"parSeconds":9}]}""", "field 'teaches': missing")]
    [InlineData("""{"houses":[{"number":1,"name":"a\nb","scene":"scenes/house.json","seed":0,"parSeconds":9,"teaches":""}]}""", "control character")]
    [InlineData("""{"houses":[ {"number":1 """, "campaign.json")]
    public void ABadCampaignIsOneLineNamingTheFileAndTheHouse(string text, string problem)
    {
        var e = Assert.Throws<SceneFileException>(() => Parse(text, GameSetup.DefaultContentDir));
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("campaign.json", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void ChoosingAHousePointsTheHouseSceneAtItsFileAndLeavesTheOtherScenes()
    {
        using var host = GameHost.Start(1);
        var rt = host.Runtime;
        var c = Parse(TwoHouses.Replace("\"scene\":\"scenes/house.json\",\"seed\":7", "\"scene\":\"scenes/sandbox.json\",\"seed\":7"), GameSetup.DefaultContentDir);
        c.Attach(rt);
        var house = rt.Scenes.List.IndexOf("House");
        Assert.EndsWith("house.json", rt.Scenes.List.Entries[house].File);
        Assert.True(c.Select(rt, 2));
        Assert.EndsWith("sandbox.json", rt.Scenes.List.Entries[house].File);
        Assert.EndsWith("menu.json", rt.Scenes.List.Entries[1].File);
        Assert.False(c.Select(rt, 3));
        Assert.Equal(2, c.Current);
        rt.Scenes.Load("House");
        host.Frame();
        Assert.Equal("House", rt.Scenes.ActiveName);
        Assert.NotNull(rt.Find("/Sun")); // the second house's file was loaded under the House scene's name
    }

    [Theory]
    [InlineData(100f, 180f, false, 2)]
    [InlineData(100f, 180f, true, 3)]
    [InlineData(180f, 180f, true, 1)] // par is "under", not "at"
    [InlineData(400f, 180f, false, 1)]
    public void StarsCountTheEscapeThePar(float seconds, float par, bool chores, int stars)
        => Assert.Equal(stars, CampaignProgress.StarsFor(seconds, par, chores));

    [Fact]
    public void EscapesKeepTheLowerTimeTheHigherStarsAndUnlockTheNextHouseUpToTheLast()
    {
        using var host = GameHost.Empty();
        var prefs = host.Runtime.Prefs;
        // (house, seconds, chores) → (stars, best, new best, bonus, unlocked)
        var steps = new (int House, float Seconds, bool Chores, EscapeRecord Expected)[]
        {
            (1, 100f, true, new(3, 100f, true, 0, 2)),   // the family house pays no star bonus
            (2, 90f, false, new(1, 90f, true, 0, 3)),    // over par: one star, no bonus for the first
            (2, 50f, false, new(2, 50f, true, 100, 3)),  // the second star, earned for the first time
            (2, 55f, true, new(3, 50f, false, 100, 3)),  // the third; the slower time is not kept
            (2, 40f, true, new(3, 40f, true, 0, 3)),     // three stars again: nothing more to pay
            (3, 10f, true, new(3, 10f, true, 200, 3)),   // the last house unlocks nothing beyond itself
            (1, 120f, false, new(2, 100f, false, 0, 3)), // replaying an early house locks nothing again
        };
        foreach (var (house, seconds, chores, expected) in steps)
            Assert.Equal(expected, CampaignProgress.RecordEscape(prefs, house, 3, seconds, house == 2 ? 60f : 180f, chores));
        Assert.Equal((3, 3, 3, 3), (prefs.GetInt("HouseUnlocked"), prefs.GetInt("HouseStars1"), prefs.GetInt("HouseStars2"), prefs.GetInt("HouseStars3")));
        Assert.Equal(40f, prefs.GetFloat("HouseBest2"));
    }

    private static LevelFixture InHouse(int house, string? dataDir = null) => new(dataDir: dataDir, extra: (_, f) =>
    {
        var c = Parse(TwoHouses);
        c.Attach(f.Host.Runtime);
        c.Select(f.Host.Runtime, house);
    });

    [Theory]
    [InlineData(1, 250, 2)]       // house 1 pays exactly its level reward
    [InlineData(2, 250 + 100, 2)] // a quick escape of house 2: two stars, the second paid
    public void AnEscapeStoresTheProgressAndPaysTheStarsFromTheSecondHouseOn(int house, int gold, int unlocked)
    {
        using var f = InHouse(house);
        f.Host.Frame();
        f.Gm.SkipCutscene();
        f.Host.Seconds(20);
        f.Gm.CompleteShow();
        var prefs = f.Host.Runtime.Prefs;
        Assert.Equal(gold, prefs.GetInt("Gold"));
        Assert.Equal(unlocked, prefs.GetInt("HouseUnlocked"));
        Assert.Equal(2, prefs.GetInt("HouseStars" + house));
        Assert.InRange(prefs.GetFloat("HouseBest" + house), 19.9f, 20.1f);
        Assert.False(prefs.HasUnsavedChanges); // on disk before the panel's buttons can be pressed
        var stars = f.Gm.CompletePanel!.FindChild(GamePlayManager.StarsName)!.GetComponent<Engine.UI.UiText>()!;
        Assert.Equal(("\u2605\u2605\u2605", CampaignProgress.StarsText(2)), (stars.PlainText, stars.Text));
        Assert.Equal("New best time!" + (house == 2 ? "   +100 gold for the stars" : ""), f.Gm.CompletePanel.FindChild(GamePlayManager.BestTimeName)!.GetComponent<Engine.UI.UiText>()!.Text);
    }

    [Theory]
    [InlineData(1, "House", 2, false)]
    [InlineData(2, "Menu", 2, true)] // after the last house the menu opens on the house-select screen
    public void NextLoadsTheNextHouseAndAfterTheLastTheHouseSelectScreen(int house, string scene, int current, bool select)
    {
        using var f = InHouse(house);
        f.Host.Frame();
        f.Gm.GameCompleteNext();
        f.Host.Frame();
        var c = Campaign.Of(f.Host.Runtime)!;
        Assert.Equal((scene, current, select), (f.Host.Runtime.Scenes.ActiveName, c.Current, c.ShowHouseSelect));
    }

    [Theory]
    [InlineData(null, "easy", 0.85f)]
    [InlineData(null, null, 1f)]
    [InlineData(Difficulty.Hard, "easy", 1.15f)] // the run's own difficulty wins over the stored one
    public void TheAttemptTakesItsScaleFromTheRunOrTheStoredDifficulty(Difficulty? run, string? stored, float speed)
    {
        using var f = new LevelFixture(extra: (_, fx) =>
        {
            if (stored is not null) fx.Host.Runtime.Prefs.SetString("Difficulty", stored);
            var c = Parse(TwoHouses);
            c.Attach(fx.Host.Runtime);
            c.DifficultyOverride = run;
        });
        f.Host.Frame();
        Assert.Equal(speed, f.Gm.Scale.Speed);
    }
}

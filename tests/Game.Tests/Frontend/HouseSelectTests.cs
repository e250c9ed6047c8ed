/*
 * Drives the shipped menu scene one frame at a time and checks which panels, cards and stored
 * values result. The tests go through Menu, which writes preferences, attaches a three-house
 * campaign and only then loads the scene; the replay test does the same steps by hand because its
 * preferences come from a script. Input reaches the game either as a direct press on an object
 * path or through Pad, a fake device holding the keys that are down. Results are read back from
 * the scene, the campaign, the preferences and, once a house has loaded, its GamePlayManager.
 */
using Engine;
using Engine.UI;
using Game.Tests.Level;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>The shipped menu with a small campaign: Play, the house-select screen, its cards, difficulty and controls.</summary>
public sealed class HouseSelectTests
{
    private const string Panel = "/Canvas/HouseSelectPanel";

    /// <summary>
    /// Adds a third house by replacing the closing "}]}" of the two-house JSON: the new text first
    /// closes house 2, then appends house 3 and closes the list and the root again. If that exact
    /// character run were missing from TwoHouses, Replace would change nothing and the campaign
    /// would keep two houses.
    /// </summary>
    private static readonly string ThreeHouses = CampaignTests.TwoHouses.Replace("}]}", """},{"number":3,"name":"Third","scene":"scenes/house.json","seed":9,"parSeconds":90,"teaches":"Last."}]}""");

    /// <summary>
    /// Input device under the test's control: whatever is in the two sets counts as held down at
    /// each poll, until the test removes it.
    /// </summary>
    private sealed class Pad : IInputDevice
    {
        public readonly HashSet<Key> Keys = new();
        public readonly HashSet<GamepadButton> Buttons = new();
        public void Poll(InputFrame frame)
        {
            // Writes false as well as true, so a key taken out of the set is released at the next
            // poll.
            for (var i = 0; i < frame.Keys.Length; i++) frame.Keys[i] = Keys.Contains((Key)i);
            for (var i = 0; i < frame.PadButtons.Length; i++) frame.PadButtons[i] = Buttons.Contains((GamepadButton)i);
            frame.GamepadConnected = true;
        }
    }

    /// <summary>
    /// Preferences and campaign must be in place before LoadNow, since the menu is to start from
    /// them. The final frame lets the scene run once with the pad attached. The caller owns the
    /// host and disposes it.
    /// </summary>
    private static StepByStepHost Menu(Action<PreferencesStore> prefs, out Pad pad)
    {
        var host = GameHost.Start(1);
        prefs(host.Runtime.Prefs);
        CampaignTests.Parse(ThreeHouses, GameSetup.DefaultContentDir).Attach(host.Runtime);
        host.Runtime.Scenes.LoadNow(1);
        pad = new Pad();
        host.Runtime.Input.Device = pad;
        host.Frame();
        return host;
    }

    /// <summary>
    /// False for a missing object as well as a hidden one, and also when only a parent is switched
    /// off.
    /// </summary>
    private static bool Shown(StepByStepHost host, string path) => host.Runtime.Find(path) is { ActiveInHierarchy: true };

    private static string Text(StepByStepHost host, string path) => host.Runtime.Find(path)!.GetComponent<UiText>()!.PlainText;

    /// <summary>
    /// Nothing is stored about unlocked houses here, so Play skips the selection panel and goes to
    /// loading.
    /// </summary>
    [Fact]
    public void WithOnlyTheFirstHouseOpenPlayGoesStraightIntoIt()
    {
        using var host = Menu(_ => { }, out _);
        host.Press("/Canvas/MainMenuPanel/Play");
        Assert.False(Shown(host, Panel));
        Assert.True(Shown(host, "/Canvas/LoadingPanel"));
        // Outlasts the loading bar, which at 0.12 a second needs about 8.33 seconds to fill.
        host.Seconds(9);
        Assert.Equal((1, "House"), (GamePlayManager.Of(host.Runtime)!.HouseNumber, host.Runtime.Scenes.ActiveName));
    }

    /// <summary>
    /// House 1 has a stored result, house 2 is open without one and house 3 is locked, so each
    /// state of a card appears once. The best time of 75.5 seconds reads 01:15, its half second
    /// dropped. The plain text holds three star characters although two stars are stored, so this
    /// comparison does not tell how many were earned.
    /// </summary>
    [Fact]
    public void TheCardsShowEachHouseAndOnlyAnUnlockedOneIsPlayed()
    {
        using var host = Menu(p => { p.SetInt("HouseUnlocked", 2); p.SetFloat("HouseBest1", 75.5f); p.SetInt("HouseStars1", 2); }, out _);
        host.Press("/Canvas/MainMenuPanel/Play");
        host.Frame();
        Assert.True(Shown(host, Panel));
        Assert.False(Shown(host, "/Canvas/MainMenuPanel"));
        foreach (var (path, text) in new[]
        {
            ("Cards/House1/Name", "1  Home"), ("Cards/House1/Best", "Best 01:15"), ("Cards/House1/Stars", "\u2605\u2605\u2605"),
            ("Cards/House2/Best", "Not escaped yet"), ("Cards/House2/Teaches", "Once more."),
            ("Cards/House3/Best", ""), ("Cards/House3/Lock", "Locked: escape house 2 first"),
        })
            Assert.Equal(text, Text(host, $"{Panel}/{path}"));
        host.Press($"{Panel}/Cards/House3");
        host.Frame();
        Assert.True(Shown(host, Panel)); // locked: nothing happens
        // Current still names house 1, so the refused press did not select the locked house behind
        // the unchanged screen.
        Assert.Equal(1, Campaign.Of(host.Runtime)!.Current);
        host.Press($"{Panel}/Cards/House2");
        Assert.True(Shown(host, "/Canvas/LoadingPanel"));
        host.Seconds(9);
        Assert.Equal((2, "House"), (GamePlayManager.Of(host.Runtime)!.HouseNumber, host.Runtime.Scenes.ActiveName));
    }

    [Fact]
    public void TheDifficultyChoiceIsStoredAndWinsOverTheRunsOwn()
    {
        using var host = Menu(p => p.SetInt("HouseUnlocked", 2), out _);
        var campaign = Campaign.Of(host.Runtime)!;
        // Gives the run a conflicting difficulty first, so the press on Hard has something to
        // override.
        campaign.DifficultyOverride = Difficulty.Easy;
        host.Press("/Canvas/MainMenuPanel/Play");
        host.Frame();
        host.Press($"{Panel}/DifficultyHard");
        // The press stores the lower-case name and also clears the override to null; with the
        // override gone, DifficultyIn gives the stored choice.
        Assert.Equal(("hard", null, Difficulty.Hard), (host.Runtime.Prefs.GetString("Difficulty"), campaign.DifficultyOverride, campaign.DifficultyIn(host.Runtime)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ArrowsOrThePadMoveTheHighlightEnterOrAPlaysEscOrBGoesBack(bool gamepad)
    {
        using var host = Menu(p => p.SetInt("HouseUnlocked", 3), out var pad);
        // One frame with the control down, then one with it up. Without the second frame, repeated
        // taps of the same key, such as the three Lefts below, would look like one long hold.
        void Tap(Key k, GamepadButton b)
        {
            if (gamepad) pad.Buttons.Add(b); else pad.Keys.Add(k);
            host.Frame();
            pad.Keys.Clear(); pad.Buttons.Clear();
            host.Frame();
        }
        host.Press("/Canvas/MainMenuPanel/Play");
        host.Frame();
        var select = host.Runtime.Find(Panel)!.GetComponent<HouseSelect>()!;
        // Focused counts from zero, so house 3 is index 2.
        Assert.Equal(2, select.Focused); // the highest house unlocked
        Tap(Key.Escape, GamepadButton.East);
        Assert.True(Shown(host, "/Canvas/MainMenuPanel"));
        Assert.False(Shown(host, Panel));
        Tap(Key.Enter, GamepadButton.South); // Play again from the main panel: the screen, not a house
        if (gamepad) host.Press("/Canvas/MainMenuPanel/Play"); // the pad has no Play of its own on the main panel
        host.Frame();
        Assert.True(Shown(host, Panel));
        Assert.False(Shown(host, "/Canvas/LoadingPanel"));
        // Two taps are enough to get from index 2 to 0; the third checks that the highlight
        // neither wraps round nor leaves the row.
        Tap(Key.Left, GamepadButton.DpadLeft);
        Tap(Key.Left, GamepadButton.DpadLeft);
        Tap(Key.Left, GamepadButton.DpadLeft); // stays on the first card
        Assert.Equal(0, select.Focused);
        // The cards take indexes 0 to 2 and the difficulty buttons continue from 3.
        Tap(Key.Down, GamepadButton.DpadDown);
        Assert.Equal(3, select.Focused); // the difficulty row, under the first card: Easy
        Tap(Key.Up, GamepadButton.DpadUp);
        Tap(Key.Right, GamepadButton.DpadRight);
        Assert.Equal(1, select.Focused);
        Tap(Key.Enter, GamepadButton.South);
        Assert.True(Shown(host, "/Canvas/LoadingPanel"));
        // Index 1 is house number 2: Focused counts from zero, Current from one.
        Assert.Equal(2, Campaign.Of(host.Runtime)!.Current);
    }

    /// <summary>
    /// The flag is a one-time request: set before the scene loads, it opens the panel without a
    /// press on Play and is false again one frame later.
    /// </summary>
    [Fact]
    public void TheMenuOpensOnTheHouseSelectScreenAfterTheLastHousesNext()
    {
        using var host = Menu(p => p.SetInt("HouseUnlocked", 3), out _);
        Campaign.Of(host.Runtime)!.ShowHouseSelect = true;
        host.Runtime.Scenes.LoadNow(1);
        host.Frame();
        Assert.True(Shown(host, Panel));
        Assert.False(Campaign.Of(host.Runtime)!.ShowHouseSelect);
    }
    /// <summary>
    /// house-select.replay (the suite plays it on the shipped campaign) on this small campaign, from the
    /// preferences its header lists: the screen, Esc back, the difficulty chosen on its row, a locked card
    /// refused, and house 2 started on Hard, which no expectation of a replay can see.
    /// </summary>
    [Fact]
    public void AReplayOfKeysChoosesTheDifficultyAndStartsTheHouseOnIt()
    {
        var script = ReplayScript.Load(Path.Combine(RepoPaths.Replays, "house-select.replay"));
        using var host = GameHost.Start(1);
        var prefs = host.Runtime.Prefs;
        // Clears what the host started with, so the run depends only on the preferences the script
        // lists.
        prefs.DeleteAll();
        // The runtime type of the value picks the setter; anything that is neither int nor float
        // must be a string, or the cast throws.
        foreach (var (k, v) in script.StartPrefs!)
            if (v is int i) prefs.SetInt(k, i); else if (v is float f) prefs.SetFloat(k, f); else prefs.SetString(k, (string)v);
        CampaignTests.Parse(ThreeHouses, GameSetup.DefaultContentDir).Attach(host.Runtime);
        host.Runtime.Scenes.LoadNow(1);
        var player = new ReplayPlayer(host.Runtime, script);
        // The check belongs after the frame, because it looks at the state that frame produced.
        // The loop has no limit of its own and relies on the player finishing.
        while (!player.Finished) { host.Frame(); player.CheckAfterFrame(); }
        Assert.True(player.Failures.Count == 0, string.Join("\n", player.Failures));
        var gm = GamePlayManager.Of(host.Runtime)!;
        // Scale is read from the running house, which shows that the difficulty chosen in the menu
        // reached the game as well as the preferences.
        Assert.Equal((2, DifficultyScale.Hard, "hard"), (gm.HouseNumber, gm.Scale, prefs.GetString("Difficulty")));
    }
}

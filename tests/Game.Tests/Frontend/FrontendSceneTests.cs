/*
 * Plays through the shipped consent and menu scenes, pressing buttons by their path and checking
 * which objects show, what is stored and which scene comes next. GameHost.Start(0) opens the
 * consent scene and Start(1) the menu. Find returns objects that are currently shown, so null here
 * means hidden, and renaming an object in a scene breaks the paths used here. Tests that need a
 * later run start a second host on the same data folder.
 */
using Engine;
using Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>The consent and menu scenes as shipped: they load, their buttons reach their handlers, and they lead on.</summary>
public sealed class FrontendSceneTests
{
    [Fact]
    public void FirstRunGoesFromConsentThroughTheSplashToTheMenu()
    {
        using var host = GameHost.Start(0);
        host.Frame();
        Assert.NotNull(host.Runtime.Find("/Canvas/consentad_untickpanel"));
        // The splash is part of the scene but hidden, so Find gives null until OK is pressed.
        Assert.Null(host.Runtime.Find("/Canvas/UserSplash"));
        host.Press("/Canvas/consentad_untickpanel/Tick");
        host.Frame();
        Assert.NotNull(host.Runtime.Find("/Canvas/consenttad_tickpanel"));
        host.Press("/Canvas/consenttad_tickpanel/Ok");
        Assert.Equal(1, host.Runtime.Prefs.GetInt("ConsentAd"));
        Assert.NotNull(host.Runtime.Find("/Canvas/UserSplash"));
        host.Seconds(1);
        // The story is typed out letter by letter, so after one second only its beginning can be
        // compared.
        Assert.StartsWith("Mom", host.Runtime.Find("/Canvas/UserSplash/Story")!.GetComponent<UiText>()!.Text);

        // changing one's mind on the splash: consent withdrawn, a notice that hides itself
        host.Press("/Canvas/UserSplash/Withdraw");
        Assert.Equal(0, host.Runtime.Prefs.GetInt("ConsentAd"));
        Assert.NotNull(host.Runtime.Find("/Canvas/UserSplash/Withdrawn"));
        // The notice has to be gone a little after 4 seconds. Together with the steps around it
        // the splash runs 1 + 4.1 + 4 = 9.1 seconds, by which time the menu must be active.
        host.Seconds(4.1);
        Assert.Null(host.Runtime.Find("/Canvas/UserSplash/Withdrawn"));
        host.Seconds(4);
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void MenuButtonsReachTheirHandlersAndPlayLoadsTheHouse()
    {
        var data = TempDir.Create();
        // The gold is stored by a host of its own, which is disposed before the second one starts,
        // so the amount on the menu has to come from the data folder.
        using (var first = GameHost.Start(1, dataDir: data)) first.Runtime.Prefs.SetInt("Gold", 500);
        using var host = GameHost.Start(1, dataDir: data);
        host.Frame();
        Assert.Equal("500", host.Runtime.Find("/Canvas/MainMenuPanel/Gold/Amount")!.GetComponent<UiText>()!.Text);
        // The order matters: each press works on a panel that an earlier step opened, and the
        // second path of a pair is what must be visible one frame later.
        foreach (var (button, shown) in new[]
        {
            ("/Canvas/MainMenuPanel/Settings", "/Canvas/SettingPanel"),
            ("/Canvas/SettingPanel/Sound", "/Canvas/SettingPanel/Sound/SoundOff"),
            ("/Canvas/SettingPanel/Quality", "/Canvas/SettingPanel/Quality/Good"),
            ("/Canvas/SettingPanel/Back", "/Canvas/MainMenuPanel"),
            ("/Canvas/MainMenuPanel/HowToPlay", "/Canvas/HowToPanel/Pages/Page0"),
            ("/Canvas/HowToPanel/Next", "/Canvas/HowToPanel/Pages/Page1"),
            ("/Canvas/HowToPanel/Close", "/Canvas/MainMenuPanel"),
            ("/Canvas/MainMenuPanel/Exit", "/Canvas/ExitPanel"),
            ("/Canvas/ExitPanel/No", "/Canvas/MainMenuPanel"),
        })
        {
            Assert.True(host.Press(button), $"{button} is no button");
            host.Frame();
            Assert.NotNull(host.Runtime.Find(shown));
        }
        Assert.Equal(1, host.Runtime.Prefs.GetInt("click"));
        host.Press("/Canvas/MainMenuPanel/Play");
        Assert.NotNull(host.Runtime.Find("/Canvas/LoadingPanel"));
        // The loading panel shows at once, but the house follows only after a wait, which 9
        // seconds cover.
        host.Seconds(9);
        Assert.Equal("House", host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void UntickedConsentIsARefusalThatStaysAnsweredAndPrivacyChoicesReopenTheCard()
    {
        var data = TempDir.Create();
        using (var host = GameHost.Start(0, dataDir: data))
        {
            host.Frame();
            host.Press("/Canvas/consentad_untickpanel/Ok");
            // OK with the box unticked is still an answer: ConsentAd is 1 and AdsPersonalized is
            // 0, where -1 would mean that nothing was written.
            Assert.Equal((1, 0), (host.Runtime.Prefs.GetInt("ConsentAd"), host.Runtime.Prefs.GetInt("AdsPersonalized", -1)));
        }
        using (var host = GameHost.Start(0, dataDir: data))
        {
            host.Frames(2);
            // The second run shows neither consent panel and goes straight to the splash, although
            // the stored answer was a refusal.
            Assert.Null(host.Runtime.Find("/Canvas/consentad_untickpanel"));
            Assert.Null(host.Runtime.Find("/Canvas/consenttad_tickpanel"));
            Assert.NotNull(host.Runtime.Find("/Canvas/UserSplash"));
            host.Seconds(9);
            Assert.Equal("Menu", host.Runtime.Scenes.ActiveName);

            // Settings > Privacy choices: the card with the box as answered (unticked), ticked and confirmed
            host.Press("/Canvas/MainMenuPanel/Settings"); host.Frame();
            host.Press("/Canvas/SettingPanel/PrivacyChoices"); host.Frame();
            Assert.NotNull(host.Runtime.Find("/Canvas/PrivacyPanel"));
            Assert.Null(host.Runtime.Find("/Canvas/SettingPanel"));
            // The check mark is hidden while the box is unticked, so its absence shows that the
            // card opened with the stored refusal.
            Assert.Null(host.Runtime.Find("/Canvas/PrivacyPanel/Tick/Box/Inside/Check"));
            host.Press("/Canvas/PrivacyPanel/Tick"); host.Frame();
            Assert.NotNull(host.Runtime.Find("/Canvas/PrivacyPanel/Tick/Box/Inside/Check"));
            host.Press("/Canvas/PrivacyPanel/Ok"); host.Frame();
            Assert.Equal((1, 1), (host.Runtime.Prefs.GetInt("ConsentAd"), host.Runtime.Prefs.GetInt("AdsPersonalized")));
            Assert.Null(host.Runtime.Find("/Canvas/PrivacyPanel"));
            Assert.NotNull(host.Runtime.Find("/Canvas/SettingPanel"));

            // reopened, it shows the new answer; untick and go back without OK: nothing changes
            host.Press("/Canvas/SettingPanel/PrivacyChoices"); host.Frame();
            Assert.NotNull(host.Runtime.Find("/Canvas/PrivacyPanel/Tick/Box/Inside/Check"));
            host.Press("/Canvas/PrivacyPanel/Tick"); host.Frame();
            host.Press("/Canvas/PrivacyPanel/Cancel"); host.Frame();
            // The tick was removed on the card but not confirmed, so the stored 1 must survive
            // Cancel.
            Assert.Equal(1, host.Runtime.Prefs.GetInt("AdsPersonalized"));
            Assert.NotNull(host.Runtime.Find("/Canvas/SettingPanel"));
        }
    }

    [Fact]
    public void EscapeGoesBackAStepAndAsksTheExitQuestionAndEnterPlays()
    {
        using var host = GameHost.Start(1);
        var keys = new ScriptedKeys();
        host.Runtime.Input.Device = keys;
        host.Frame();
        // One frame with the key down and one with it up, so that each call is a new press;
        // without the second frame, two Escapes in a row would look like one long hold.
        void Key(Key k) { keys.Held.Add(k); host.Frame(); keys.Held.Clear(); host.Frame(); }

        host.Press("/Canvas/MainMenuPanel/Settings"); host.Frame();
        host.Press("/Canvas/SettingPanel/PrivacyChoices"); host.Frame();
        // Engine.Key is written out because the local function Key hides the type's short name in
        // this method.
        Key(Engine.Key.Escape);
        Assert.NotNull(host.Runtime.Find("/Canvas/SettingPanel"));
        Key(Engine.Key.Escape);
        Assert.NotNull(host.Runtime.Find("/Canvas/MainMenuPanel"));
        Key(Engine.Key.Escape);
        Assert.NotNull(host.Runtime.Find("/Canvas/ExitPanel"));
        Key(Engine.Key.Enter);
        // While the exit question is open, Enter must not reach the Play button behind it.
        Assert.Null(host.Runtime.Find("/Canvas/LoadingPanel"));
        Key(Engine.Key.Escape);
        Assert.NotNull(host.Runtime.Find("/Canvas/MainMenuPanel"));
        // Escape on the exit question means no: it returns to the menu and does not ask the game
        // to quit.
        Assert.False(host.Runtime.App.QuitRequested);
        Key(Engine.Key.Enter);
        Assert.NotNull(host.Runtime.Find("/Canvas/LoadingPanel"));
        host.Seconds(9);
        Assert.Equal("House", host.Runtime.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void HowToPagesKeepTheirTextClearOfTheArrowButtons(int width, int height)
    {
        using var host = GameHost.Start(1);
        host.Frame();
        host.Press("/Canvas/MainMenuPanel/HowToPlay");
        host.Frame();
        var ui = host.Runtime.Subsystem<UiSystem>();
        // The comparisons are strict, so rectangles that only share an edge do not overlap: with
        // a.Right = 100 and b.X = 100 the result is false.
        static bool Overlap(UiRectangle a, UiRectangle b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
        for (var page = 0; page < 5; page++)
        {
            // Laid out again for each page at the tested size, since the rectangles read below are
            // the result of the last layout.
            ui.Layout(width, height);
            var prev = host.Runtime.Find("/Canvas/HowToPanel/Previous")!.GetComponent<UiRect>()!.Rect;
            var next = host.Runtime.Find("/Canvas/HowToPanel/Next")!.GetComponent<UiRect>()!.Rect;
            var card = host.Runtime.Find("/Canvas/HowToPanel")!.GetComponent<UiRect>()!.Rect;
            foreach (var part in new[] { "Heading", "Text", "Counter" })
            {
                var r = host.Runtime.Find($"/Canvas/HowToPanel/Pages/Page{page}/{part}")!.GetComponent<UiRect>()!.Rect;
                Assert.False(Overlap(r, prev) || Overlap(r, next), $"page {page} {part} {r} meets an arrow ({prev}, {next}) at {width}x{height}");
                // Only the left and right edges are held against the card; its top and bottom are
                // not checked.
                Assert.True(r.X >= card.X && r.Right <= card.Right, $"page {page} {part} leaves the card");
            }
            // Turns to the page that the next round looks up by number. The press after the fifth
            // page has no check behind it.
            host.Press("/Canvas/HowToPanel/Next");
            host.Frame();
        }
    }

    // An escape pays the level reward whether or not the chores were done: the page about getting out names
    // it, and the chores page promises no gold of its own.
    [Fact]
    public void HowToPagesTellTheRewardAsTheLevelPaysIt()
    {
        using var host = GameHost.Start(1);
        host.Frame();
        var all = host.Runtime.Scenes.Active!.AllObjects().ToList(); // the pages are hidden until the panel opens
        // Searches the objects by path because Find skips hidden ones. Single throws if a page
        // part is missing or its path occurs twice.
        string Page(int n, string part) => all.Single(o => o.Path == $"/Canvas/HowToPanel/Pages/Page{n}/{part}").GetComponent<UiText>()!.Text;
        var pages = Enumerable.Range(0, 5).Select(n => (heading: Page(n, "Heading"), text: Page(n, "Text"))).ToList();
        // Built from the constant that the game pays out, so changing the reward without changing
        // the page's text fails here.
        var reward = $"{GamePlayManager.LevelReward} gold";
        Assert.Contains(reward, pages.Single(p => p.heading == "Get out of the house").text);
        var chores = pages.Single(p => p.heading == "Chores").text;
        // The bare number is looked for, without "gold", so the chores page cannot promise the
        // amount in other words either.
        Assert.DoesNotContain(GamePlayManager.LevelReward.ToString(System.Globalization.CultureInfo.InvariantCulture), chores);
        Assert.Contains("done or not", chores);
    }
}

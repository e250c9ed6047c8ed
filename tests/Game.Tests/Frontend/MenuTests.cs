/*
 * Tests MenuManager on a scene made of bare objects, so that each panel, button face and audio
 * source can be inspected directly. Start writes the preferences and sets the network state,
 * creates the optional ad and analytics fakes, then adds the menu with its references filled in
 * and runs one frame. Tests call the menu's public methods as its buttons would and check object
 * states, stored values, recorded service calls and opened links. The objects are kept by name in
 * a dictionary that On reads.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

public sealed class MenuTests : IDisposable
{
    private StepByStepHost _host = null!;
    private MenuManager _menu = null!;
    private readonly Dictionary<string, SceneObject> _o = new();
    private AudioSource _music = null!, _ui = null!;
    private UiText _gold = null!;
    /// <summary>
    /// Both fakes stay null unless Start is called with services.
    /// </summary>
    private RecordingAds? _ads;
    private FakeAnalytics? _analytics;

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Preferences have to be written before the scene runs, because the menu reads them as it
    /// starts. The services are created ahead of the menu so that it can find them on entry.
    /// </summary>
    private StepByStepHost Start(Action<PreferencesStore>? prefs = null, bool services = false, bool network = true)
    {
        _host = GameHost.Empty();
        // Locked on purpose, so a test can see that entering the menu frees the cursor.
        _host.Runtime.CursorLocked = true;
        prefs?.Invoke(_host.Runtime.Prefs);
        _host.Runtime.App.ReachabilityOverride = network;
        _host.Runtime.App.Web = new AnsweringWebClient(_ => new WebResult { Success = true, StatusCode = 200 }); // never a real request
        _host.Run(s =>
        {
            if (services)
            {
                _ads = s.CreateObject("Ads").AddComponent<RecordingAds>();
                _analytics = s.CreateObject("Analytics").AddComponent<FakeAnalytics>();
            }
            foreach (var n in new[] { "MainMenuPanel", "ExitPanel", "SettingPanel", "LoadingPanel", "MusicOn", "MusicOff", "SoundON", "SoundOff", "Good", "Best" })
                _o[n] = s.CreateObject(n);
            // The other objects start active, so a panel found hidden was hidden by the menu; this
            // one starts hidden, so that Play can be seen to show it.
            _o["LoadingPanel"].SetActive(false);
            _music = s.CreateObject("Music").AddComponent<AudioSource>();
            _ui = s.CreateObject("Ui").AddComponent<AudioSource>();
            _gold = s.CreateObject("Gold").AddComponent<UiText>();
            _menu = (MenuManager)s.CreateObject("Menu").AddComponent(new MenuManager
            {
                MainMenuPanel = _o["MainMenuPanel"], ExitPanel = _o["ExitPanel"], SettingPanel = _o["SettingPanel"], LoadingPanel = _o["LoadingPanel"],
                MusicOn = _o["MusicOn"], MusicOff = _o["MusicOff"], SoundON = _o["SoundON"], SoundOff = _o["SoundOff"], Good = _o["Good"], Best = _o["Best"],
                BgMusicSource = _music, SoundSource = _ui, ModeGoldText = _gold,
            });
        });
        _host.Frame();
        return _host;
    }

    /// <summary>
    /// Reads the object's own switch, which is enough because these objects have no parent.
    /// </summary>
    private bool On(string n) => _o[n].ActiveSelf;

    /// <summary>
    /// The stored values are inverted: 0 means on and 1 means off. Null leaves the key unwritten,
    /// which counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    public void EnteringShowsTheStoredSwitchesAndKeepsThem(int? click, int? music, bool soundOn, bool musicOn)
    {
        var host = Start(p =>
        {
            if (click is { } c) p.SetInt("click", c);
            if (music is { } m) p.SetInt("music", m);
            p.SetInt("Gold", 750); p.SetInt("FromGamePlay", 1);
        });
        var prefs = host.Runtime.Prefs;
        // The fallback of -1 tells a missing key from a stored 0, so this also proves that
        // entering writes 0 for a switch that was never stored.
        Assert.Equal((soundOn ? 0 : 1, musicOn ? 0 : 1), (prefs.GetInt("click", -1), prefs.GetInt("music", -1)));
        // FromGamePlay was set to 1 above and has to be cleared by entering, while the other two
        // are written as 0.
        Assert.Equal((0, 0, 0), (prefs.GetInt("SelectCar", -1), prefs.GetInt("CharacterSelect", -1), prefs.GetInt("FromGamePlay")));
        Assert.Equal((soundOn, musicOn), (_ui.Enabled, _music.Enabled));
        Assert.Equal((soundOn, !soundOn, musicOn, !musicOn), (On("SoundON"), On("SoundOff"), On("MusicOn"), On("MusicOff")));
        Assert.True(On("MainMenuPanel") && !On("SettingPanel") && !On("ExitPanel"));
        Assert.Equal("750", _gold.Text);
        Assert.Same(_menu, host.Runtime.Scenes.Active!.FindComponent<MenuManager>()); // the menu's parts find it in their scene
        Assert.False(host.Runtime.CursorLocked);

        // the first press switches from the stored state, not from a reset one
        _menu.SoundsFunction();
        // With sound on, the press stores 1 and mutes the effects; with sound off, it stores 0 and
        // unmutes them. The expected muting therefore equals the state before the press.
        Assert.Equal(soundOn ? 1 : 0, prefs.GetInt("click"));
        Assert.Equal(soundOn, AudioMixer.EffectsMuted);
    }

    [Fact]
    public void GoldShowsZeroWhenNeverWritten()
    {
        Start();
        Assert.Equal("0", _gold.Text);
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    public void SwitchTogglesItsSourceFacesAndStoredValue(string which)
    {
        var host = Start();
        // Has to follow Start, which creates the menu and the audio sources picked here.
        Action toggle = which == "sound" ? _menu.SoundsFunction : _menu.MusicFunction;
        var (source, onFace, offFace, key) = which == "sound" ? (_ui, "SoundON", "SoundOff", "click") : (_music, "MusicOn", "MusicOff", "music");
        toggle();
        Assert.False(source.Enabled);
        Assert.True(!On(onFace) && On(offFace));
        Assert.Equal(1, host.Runtime.Prefs.GetInt(key));
        toggle();
        Assert.True(source.Enabled);
        Assert.True(On(onFace) && !On(offFace));
        Assert.Equal(0, host.Runtime.Prefs.GetInt(key));
    }

    /// <summary>
    /// Level 0 has no face of its own: it shows Good, and the first press goes to 2.
    /// </summary>
    [Theory]
    [InlineData(2, "Best", 1, "Good")]
    [InlineData(1, "Good", 2, "Best")]
    [InlineData(0, "Good", 2, "Best")]
    public void QualitySwitchShowsTheRunningLevelAndSetsGoodToOneAndBestToTwo(int running, string face, int next, string nextFace)
    {
        // Uses the preferences callback only for its timing, to set the level before the menu
        // starts.
        var host = Start(_ => Graphics.QualityLevel = running);
        Assert.True(On(face) && !On(face == "Good" ? "Best" : "Good"));
        Assert.Equal(running, Graphics.QualityLevel);
        // Entering only displays the level; nothing is stored until the switch is pressed.
        Assert.False(host.Runtime.Prefs.HasKey("quality"));
        _menu.QualityFunction();
        Assert.True(On(nextFace) && !On(nextFace == "Good" ? "Best" : "Good"));
        Assert.Equal((next, next), (Graphics.QualityLevel, host.Runtime.Prefs.GetInt("quality")));
        _menu.QualityFunction();
        // Further presses alternate between 1 and 2, so a start at 0 goes to 2, then 1, and does
        // not return to 0.
        var back = next == 1 ? 2 : 1;
        Assert.Equal((back, back), (Graphics.QualityLevel, host.Runtime.Prefs.GetInt("quality")));
    }

    [Fact]
    public void PanelsSwitchAndExitQuestionQuitsOnYes()
    {
        var host = Start();
        _menu.SettingOn();
        Assert.True(On("SettingPanel") && !On("MainMenuPanel") && !On("ExitPanel"));
        _menu.MainMenuOn();
        _menu.ExitPanelOn();
        Assert.True(On("ExitPanel") && !On("MainMenuPanel") && !On("SettingPanel"));
        _menu.NoFunction();
        Assert.True(On("MainMenuPanel") && !On("ExitPanel"));
        // Opening the question and answering No must leave the game running; only Yes requests the
        // quit.
        Assert.False(host.Runtime.App.QuitRequested);
        _menu.ExitPanelOn();
        _menu.YesFuction();
        Assert.True(host.Runtime.App.QuitRequested);
    }

    [Fact]
    public void PlayShowsTheLoadingPanel()
    {
        var host = Start();
        _menu.Gameplay();
        Assert.True(On("LoadingPanel"));
        // A second press must leave the panel shown instead of toggling it. The panel is a bare
        // object without a LoadingScreen, so no scene replaces the menu during the wait.
        _menu.Gameplay();
        host.Seconds(3);
        Assert.True(On("LoadingPanel"));
    }

    /// <summary>
    /// The network decides only about the banners; the entry event is sent in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "ShowBannerLeft", "ShowBannerRight" })]
    [InlineData(false, new string[0])]
    public void BannersOnlyWithNetworkAndEventsWhenTheServicesExist(bool network, string[] banners)
    {
        Start(services: true, network: network);
        Assert.Equal(banners, _ads!.Calls);
        Assert.Equal(new[] { "MainMenu_" }, _analytics!.Events);
        _menu.ExitPanelOn();
        // Exit_ goes straight to the SDK, not through the wrapper
        Assert.Equal(new[] { "MainMenu_" }, _analytics.Events);
        Assert.Equal(new[] { "Exit_" }, Platform.Analytics.AnalyticsSdk.History);
        _menu.ShowInterstitial();
        Assert.Equal("showInterstitial", _ads.Calls[^1]);
    }

    /// <summary>
    /// Without the services, the exit question and the interstitial request must pass quietly and
    /// leave the analytics history empty.
    /// </summary>
    [Fact]
    public void NoServicesNoEventsAndStoreLinksAreBuiltFromSettings()
    {
        var host = Start();
        _menu.ExitPanelOn();
        _menu.ShowInterstitial();
        Assert.Empty(Platform.Analytics.AnalyticsSdk.History);
        _menu.RateUs(); _menu.MoreGames(); _menu.Privacy();
        // The host's opener records addresses instead of opening them, in the order of the three
        // calls above.
        var opened = ((RecordingUrlOpener)host.Runtime.App.UrlOpener).Opened;
        Assert.Equal(new[]
        {
            "https://play.google.com/store/apps/details?id=" + host.Runtime.App.Identifier,
            "https://play.google.com/store/apps/developer?id=Tovrin%20Games&hl=en&gl=US",
            _menu.PrivacyLink,
        }, opened);
    }
}

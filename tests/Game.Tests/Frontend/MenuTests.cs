using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

public sealed class MenuTests : IDisposable
{
    private HeadlessHost _host = null!;
    private MenuManager _menu = null!;
    private readonly Dictionary<string, SceneObject> _o = new();
    private AudioSource _music = null!, _ui = null!;
    private UiText _gold = null!;
    private RecordingAds? _ads;
    private RecordingAnalytics? _analytics;

    public void Dispose()
    {
        _host.Dispose();
        MediationHandler.Instance = null;
        FirebaseHandler.instance = null;
        MenuManager.instance = null;
    }

    private HeadlessHost Start(Action<PreferencesStore>? prefs = null, bool services = false, bool network = true)
    {
        _host = GameHost.Empty();
        _host.Runtime.CursorLocked = true;
        prefs?.Invoke(_host.Runtime.Prefs);
        _host.Runtime.App.ReachabilityOverride = network;
        _host.Run(s =>
        {
            if (services)
            {
                _ads = s.CreateObject("Ads").AddComponent<RecordingAds>();
                _analytics = s.CreateObject("Analytics").AddComponent<RecordingAnalytics>();
            }
            foreach (var n in new[] { "MainMenuPanel", "ExitPanel", "SettingPanel", "LoadingPanel", "MusicOn", "MusicOff", "SoundON", "SoundOff", "Good", "Best" })
                _o[n] = s.CreateObject(n);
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

    private bool On(string n) => _o[n].ActiveSelf;

    [Fact]
    public void EnteringSwitchesSoundAndMusicOnWhateverIsStoredAndShowsTheGold()
    {
        var host = Start(p => { p.SetInt("click", 1); p.SetInt("music", 1); p.SetInt("Gold", 750); p.SetInt("FromGamePlay", 1); });
        var prefs = host.Runtime.Prefs;
        Assert.Equal((0, 0, 0, 0, 0), (prefs.GetInt("click"), prefs.GetInt("music"), prefs.GetInt("SelectCar", -1), prefs.GetInt("CharacterSelect", -1), prefs.GetInt("FromGamePlay")));
        Assert.True(_ui.Enabled && _music.Enabled);
        Assert.True(On("SoundON") && !On("SoundOff") && On("MusicOn") && !On("MusicOff") && On("Good") && !On("Best"));
        Assert.True(On("MainMenuPanel") && !On("SettingPanel") && !On("ExitPanel"));
        Assert.Equal("750", _gold.Text);
        Assert.Equal(2, Graphics.QualityLevel);
        Assert.Same(_menu, MenuManager.instance);
        Assert.False(host.Runtime.CursorLocked);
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

    [Fact]
    public void QualitySwitchChangesOnlyTheFaceAndKeepsLevelTwo()
    {
        Start();
        Graphics.QualityLevel = 0;
        _menu.QualityFunction();
        Assert.True(On("Best") && !On("Good"));
        Assert.Equal(2, Graphics.QualityLevel);
        _menu.QualityFunction();
        Assert.True(On("Good") && !On("Best"));
        Assert.Equal(2, Graphics.QualityLevel);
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
        _menu.Gameplay();
        host.Seconds(3);
        Assert.True(On("LoadingPanel"));
    }

    [Theory]
    [InlineData(true, new[] { "ShowBannerLeft", "ShowBannerRight" })]
    [InlineData(false, new string[0])]
    public void BannersOnlyWithNetworkAndEventsWhenTheServicesExist(bool network, string[] banners)
    {
        Platform.Analytics.AnalyticsSdk.ClearHistory();
        Start(services: true, network: network);
        Assert.Equal(banners, _ads!.Calls);
        Assert.Equal(new[] { "MainMenu_" }, _analytics!.Events);
        _menu.ExitPanelOn();
        // Exit_ goes straight to the SDK, not through the wrapper
        Assert.Equal(new[] { "MainMenu_" }, _analytics.Events);
        Assert.Equal(new[] { "Exit_" }, Platform.Analytics.AnalyticsSdk.History);
        _menu.ShowIntersitial();
        Assert.Equal("showInterstitial", _ads.Calls[^1]);
    }

    [Fact]
    public void NoServicesNoEventsAndStoreLinksAreBuiltFromSettings()
    {
        Platform.Analytics.AnalyticsSdk.ClearHistory();
        var host = Start();
        _menu.ExitPanelOn();
        _menu.ShowIntersitial();
        Assert.Empty(Platform.Analytics.AnalyticsSdk.History);
        _menu.RateUs(); _menu.MoreGames(); _menu.Privacy();
        var opened = ((RecordingUrlOpener)host.Runtime.App.UrlOpener).Opened;
        Assert.Equal(new[]
        {
            "https://play.google.com/store/apps/details?id=" + host.Runtime.App.Identifier,
            "https://play.google.com/store/apps/developer?id=Tovrin%20Games&hl=en&gl=US",
            _menu.PrivacyLink,
        }, opened);
    }
}

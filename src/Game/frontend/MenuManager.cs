// Front end: the main menu. Shows the gold balance, switches between the main panel, the settings and the
// exit question, holds the sound, music and graphics-quality switches, starts a level through the loading
// panel, opens the store and privacy pages and asks the ad service for the menu banners.
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Game;

public sealed class MenuManager : Component
{
    public static MenuManager? instance;

    public SceneObject? MainMenuPanel;
    public SceneObject? ExitPanel;
    public SceneObject? SettingPanel;
    public SceneObject? LoadingPanel;
    public SceneObject? MusicOn, MusicOff;
    public SceneObject? SoundON, SoundOff;
    public SceneObject? Good, Best;
    public AudioSource? BgMusicSource;
    public AudioSource? SoundSource;
    private bool sound = true;
    private bool music = true;
    private bool quality = true;
    private MediationHandler? mediation;
    public UiText? ModeGoldText;
    /// <summary>The how-to-play pages, opened from the main panel.</summary>
    public SceneObject? HowToPanel;

    /// <summary>Address of the store the links lead to.</summary>
    public string StoreAddress = "https://play.google.com";
    /// <summary>The developer's name on the store's developer page, with its language and country codes.</summary>
    public string DeveloperName = "Tovrin Games";
    public string LanguageCode = "en";
    public string CountryCode = "US";
    public string PrivacyLink = "https://tovrin-games.example/privacy";

    // Both faces of the quality switch run at this level; the switch only changes which face shows.
    private const int QualityLevel = 2;

    protected override void OnBecameActive()
    {
        GameTime.Scale = 1f;
        // Coming home from a level that held the mouse for looking: the menu is worked with the pointer.
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        mediation = SceneObject.FindComponent<MediationHandler>();
        Prefs.SetInt("SelectCar", 0);
        Prefs.SetInt("CharacterSelect", 0);
        SoundsFunction();
        MusicFunction();
        QualityFunction();
        MainMenuOn();
        if (HowToPanel.Alive()) HowToPanel.SetActive(false);
        Need(ModeGoldText).Text = Prefs.GetInt("Gold", 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Prefs.SetInt("FromGamePlay", 0);
        if (mediation.Alive() && App.IsNetworkReachable)
        {
            mediation.ShowBannerLeft();
            mediation.ShowBannerRight();
        }
        var analytics = FirebaseHandler.instance;
        if (analytics.Alive()) analytics.LogEvent("MainMenu_");
    }

    protected override void OnFirstFrame() => instance = this;

    public void Gameplay() => StartRoutine(LoadingAds());

    public IEnumerator<Wait> LoadingAds()
    {
        Need(LoadingPanel).SetActive(true);
        yield return Wait.Seconds(2f);
    }

    public void MainMenuOn()
    {
        Need(MainMenuPanel).SetActive(true);
        Need(SettingPanel).SetActive(false);
        Need(ExitPanel).SetActive(false);
    }

    public void SettingOn()
    {
        Need(SettingPanel).SetActive(true);
        Need(MainMenuPanel).SetActive(false);
        Need(ExitPanel).SetActive(false);
    }

    public void ExitPanelOn()
    {
        Need(ExitPanel).SetActive(true);
        Need(MainMenuPanel).SetActive(false);
        Need(SettingPanel).SetActive(false);
        if (FirebaseHandler.instance.Alive()) Platform.Analytics.AnalyticsSdk.LogEvent("Exit_");
    }

    /// <summary>Opens the how-to-play pages over the menu.</summary>
    public void HowToPlayOn()
    {
        Need(HowToPanel).SetActive(true);
        Need(MainMenuPanel).SetActive(false);
    }

    public void HowToPlayOff()
    {
        Need(HowToPanel).SetActive(false);
        MainMenuOn();
    }

    public void YesFuction() => App.Quit();

    public void NoFunction()
    {
        Need(ExitPanel).SetActive(false);
        MainMenuOn();
    }

    public void SoundsFunction()
    {
        var source = Need(SoundSource);
        if (sound)
        {
            source.Enabled = true;
            Need(SoundON).SetActive(true);
            Need(SoundOff).SetActive(false);
            sound = false;
            Prefs.SetInt("click", 0);
        }
        else
        {
            source.Enabled = false;
            Need(SoundON).SetActive(false);
            Need(SoundOff).SetActive(true);
            sound = true;
            Prefs.SetInt("click", 1);
        }
    }

    public void MusicFunction()
    {
        var source = Need(BgMusicSource);
        if (music)
        {
            source.Enabled = true;
            Need(MusicOn).SetActive(true);
            Need(MusicOff).SetActive(false);
            music = false;
            Prefs.SetInt("music", 0);
        }
        else
        {
            source.Enabled = false;
            Need(MusicOn).SetActive(false);
            Need(MusicOff).SetActive(true);
            music = true;
            Prefs.SetInt("music", 1);
        }
    }

    public void QualityFunction()
    {
        Graphics.QualityLevel = QualityLevel;
        if (quality)
        {
            Need(Good).SetActive(true);
            Need(Best).SetActive(false);
            quality = false;
        }
        else
        {
            Need(Best).SetActive(true);
            Need(Good).SetActive(false);
            quality = true;
        }
    }

    public void RateUs() => App.OpenUrl(StoreLinks.Build(StoreAddress, "/store/apps/details", ("id", App.Identifier)));

    public void MoreGames() => App.OpenUrl(StoreLinks.Build(StoreAddress, "/store/apps/developer", ("id", DeveloperName), ("hl", LanguageCode), ("gl", CountryCode)));

    public void Privacy() => App.OpenUrl(PrivacyLink);

    public void ShowIntersitial()
    {
        if (mediation.Alive()) mediation.showInterstitial();
    }

    /// <summary>The interface click, bound beside each button's action; silent while sound is switched off.</summary>
    public void PlayClick()
    {
        if (SoundSource.Alive() && SoundSource.IsActiveAndEnabled) SoundSource.Play();
    }

    // A missing scene reference stops the operation at the step that needs it; earlier steps stay done.
    private static T Need<T>(T? value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(value))] string field = "") where T : EngineObject
        => value.Alive() ? value : throw new InvalidOperationException($"{field} is not set");
}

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
    public UiText? ModeGoldText;
    /// <summary>The how-to-play pages, opened from the main panel.</summary>
    public SceneObject? HowToPanel;
    /// <summary>The consent card reopened from the settings ("Privacy choices"); carries a <see cref="PrivacyChoices"/>.</summary>
    public SceneObject? PrivacyPanel;
    /// <summary>The options pages, opened from the settings; carries an <see cref="Game.OptionsPanel"/>.</summary>
    public SceneObject? OptionsPanel;
    /// <summary>The house-select screen Play opens once a second house is unlocked; carries a <see cref="HouseSelect"/>.</summary>
    public SceneObject? HouseSelectPanel;

    /// <summary>Address of the store the links lead to.</summary>
    public string StoreAddress = "https://play.google.com";
    /// <summary>The developer's name on the store's developer page, with its language and country codes.</summary>
    public string DeveloperName = "Tovrin Games";
    public string LanguageCode = "en";
    public string CountryCode = "US";
    public string PrivacyLink = "https://tovrin-games.example/privacy";

    protected override void OnBecameActive()
    {
        GameTime.Scale = 1f;
        // Coming home from a level that held the mouse for looking: the menu is worked with the pointer.
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        Prefs.SetInt("SelectCar", 0);
        Prefs.SetInt("CharacterSelect", 0);
        // The switches show what is stored (and in force since the start) and write it back as it is, so the
        // keys are there from the first visit on: entering the menu changes no setting.
        var soundOn = GameSettings.SoundOn(Prefs.Store);
        var musicOn = GameSettings.MusicOn(Prefs.Store);
        ShowSound(soundOn);
        GameSettings.SetSound(Prefs.Store, soundOn);
        ShowMusic(musicOn);
        GameSettings.SetMusic(Prefs.Store, musicOn);
        ShowQuality(Graphics.QualityLevel >= GameSettings.Best);
        MainMenuOn();
        if (HowToPanel.Alive()) HowToPanel.SetActive(false);
        if (PrivacyPanel.Alive()) PrivacyPanel.SetActive(false);
        if (OptionsPanel.Alive()) OptionsPanel.SetActive(false);
        if (HouseSelectPanel.Alive()) HouseSelectPanel.SetActive(false);
        // after the last house's Next the player chooses where to go on
        if (Campaign.Of(Runtime!) is { ShowHouseSelect: true } campaign)
        {
            campaign.ShowHouseSelect = false;
            HouseSelectOn();
        }
        Need(ModeGoldText).Text = Prefs.GetInt("Gold", 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Prefs.SetInt("FromGamePlay", 0);
        if (AdService.Of(Runtime) is { } mediation && App.IsNetworkReachable)
        {
            mediation.ShowBannerLeft();
            mediation.ShowBannerRight();
        }
        AnalyticsService.Of(Runtime)?.LogEvent("MainMenu_");
    }

    /// <summary>The keyboard: Esc goes back a step (from the main panel it asks the exit question), Enter on the main panel plays.</summary>
    protected override void OnFrameTick()
    {
        if (LoadingPanel.Alive() && LoadingPanel.ActiveSelf) return;
        // a control being rebound takes every key, Esc included (the options page gives up on it)
        if (IsShown(OptionsPanel) && OptionsPanel!.GetComponent<OptionsPanel>() is { Capturing: true }) return;
        if (Input.WasPressed(Key.Escape))
        {
            if (GoBack()) PlayClick();
        }
        else if (Input.WasPressed(Key.Enter) && !Input.IsHeld(Key.LeftAlt) && !Input.IsHeld(Key.RightAlt)
                 && IsShown(MainMenuPanel) && !IsShown(HowToPanel) && !IsShown(ExitPanel))
        {
            // Alt+Enter is the window's fullscreen switch, not a press of Play
            Gameplay();
            PlayClick();
        }
    }

    private bool GoBack()
    {
        if (IsShown(PrivacyPanel)) PrivacyPanel!.GetComponent<PrivacyChoices>()?.Close();
        else if (IsShown(OptionsPanel)) OptionsOff();
        else if (IsShown(ExitPanel)) NoFunction();
        else if (IsShown(HouseSelectPanel)) HouseSelectOff();
        else if (IsShown(HowToPanel)) HowToPlayOff();
        else if (IsShown(SettingPanel)) MainMenuOn();
        else if (IsShown(MainMenuPanel)) ExitPanelOn();
        else return false;
        return true;
    }

    private static bool IsShown(SceneObject? panel) => panel.Alive() && panel.ActiveSelf;

    /// <summary>"Privacy choices" in the settings: the consent card again, with the box as last answered.</summary>
    public void PrivacyChoicesOn()
    {
        var card = Need(PrivacyPanel);
        Need(SettingPanel).SetActive(false);
        var choices = card.GetComponent<PrivacyChoices>() ?? throw new InvalidOperationException("PrivacyPanel has no PrivacyChoices");
        choices.Open();
    }

    /// <summary>
    /// Play: a player with only the first house unlocked goes straight into it, as on the first run; once a
    /// second house is open, Play opens the house-select screen.
    /// </summary>
    public void Gameplay()
    {
        var campaign = Campaign.Of(Runtime!);
        if (campaign is not null && HouseSelectPanel.Alive() && CampaignProgress.Unlocked(Prefs.Store, campaign.Count) > 1)
        {
            HouseSelectOn();
            return;
        }
        campaign?.Select(Runtime!, 1);
        StartLoading();
    }

    /// <summary>Loads the House scene (the campaign's chosen house) behind the loading panel.</summary>
    public void StartLoading()
    {
        if (HouseSelectPanel.Alive()) HouseSelectPanel.SetActive(false);
        StartRoutine(LoadingAds());
    }

    public void HouseSelectOn()
    {
        Need(MainMenuPanel).SetActive(false);
        Need(HouseSelectPanel).SetActive(true);
    }

    public void HouseSelectOff()
    {
        Need(HouseSelectPanel).SetActive(false);
        MainMenuOn();
    }

    public IEnumerator<Wait> LoadingAds()
    {
        Need(LoadingPanel).SetActive(true);
        yield return Wait.Seconds(2f);
    }

    /// <summary>"More options" in the settings: the options pages in place of the settings card.</summary>
    public void OptionsOn()
    {
        var panel = Need(OptionsPanel);
        Need(SettingPanel).SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>Back from the options pages to the settings card, whose switches show what the pages may have changed.</summary>
    public void OptionsOff()
    {
        Need(OptionsPanel).SetActive(false);
        ShowQuality(Graphics.QualityLevel >= GameSettings.Best);
        SettingOn();
    }

    public void MainMenuOn()
    {
        if (OptionsPanel.Alive()) OptionsPanel.SetActive(false);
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
        if (AnalyticsService.Of(Runtime) is not null) Platform.Analytics.AnalyticsSdk.LogEvent("Exit_");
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

    /// <summary>The sound switch: every effect and interface sound on or off, stored for later runs.</summary>
    public void SoundsFunction()
    {
        var on = sound;
        ShowSound(on);
        GameSettings.SetSound(Prefs.Store, on);
    }

    /// <summary>The music switch: music on or off in every scene, stored for later runs.</summary>
    public void MusicFunction()
    {
        var on = music;
        ShowMusic(on);
        GameSettings.SetMusic(Prefs.Store, on);
    }

    /// <summary>The graphics switch: GOOD runs quality level 1, BEST level 2; the choice is stored and applied at every start.</summary>
    public void QualityFunction()
    {
        var best = !quality;
        ShowQuality(best);
        GameSettings.SetQuality(Prefs.Store, best ? GameSettings.Best : GameSettings.Good);
    }

    // `sound`, `music` and `quality` hold what the next press switches to: true means the next press turns sound
    // (music) on, or shows GOOD.
    private void ShowSound(bool on)
    {
        Need(SoundSource).Enabled = on;
        Need(SoundON).SetActive(on);
        Need(SoundOff).SetActive(!on);
        sound = !on;
    }

    private void ShowMusic(bool on)
    {
        Need(BgMusicSource).Enabled = on;
        Need(MusicOn).SetActive(on);
        Need(MusicOff).SetActive(!on);
        music = !on;
    }

    private void ShowQuality(bool best)
    {
        Need(Best).SetActive(best);
        Need(Good).SetActive(!best);
        quality = best;
    }

    public void RateUs() => App.OpenUrl(StoreLinks.Build(StoreAddress, "/store/apps/details", ("id", App.Identifier)));

    public void MoreGames() => App.OpenUrl(StoreLinks.Build(StoreAddress, "/store/apps/developer", ("id", DeveloperName), ("hl", LanguageCode), ("gl", CountryCode)));

    public void Privacy() => App.OpenUrl(PrivacyLink);

    public void ShowInterstitial()
    {
        AdService.Of(Runtime)?.showInterstitial();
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

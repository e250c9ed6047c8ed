// Front end: the first screen of the game. The first run asks for ad consent; once it is given, and on
// every later run at once, the splash shows (its loading component brings up the main menu) and an
// app-open ad is requested a few seconds later. The consent lives in the preferences store.
using Engine;

namespace Game;

public sealed class AdsConsentFirstController : Component
{
    public SceneObject? consentad_untickpanel;
    public SceneObject? consenttad_tickpanel;
    public SceneObject? UserSplash;
    public string PrivacyLink = "https://tovrin-games.example/privacy";
    /// <summary>Address of the store the links lead to.</summary>
    public string StoreAddress = "https://play.google.com";
    /// <summary>The developer's identifier on the store's developer page.</summary>
    public string DeveloperId = "Tovrin Games";

    public const string ConsentKey = "ConsentAd";
    /// <summary>1: the player allows personalised ads (the box was ticked); 0: he refuses them. Read by the ad service.</summary>
    public const string PersonalizedKey = "AdsPersonalized";
    // The splash should have been on screen a while before a full-screen ad may cover it.
    private const float AppOpenDelay = 7f;

    protected override void OnBecameActive()
    {
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    protected override void OnFirstFrame()
    {
        if (Prefs.GetInt(ConsentKey, 0) != 0)
        {
            SetActive(consentad_untickpanel, false);
            SetActive(UserSplash, true);
            StartRoutine(WaitForMainMenu());
        }
        else
        {
            Consent1Load();
        }
        GameTime.Scale = 1f;
    }

    public void On_tickbutton()
    {
        SetActive(consenttad_tickpanel, true);
        SetActive(consentad_untickpanel, false);
    }

    public void On_Untickbutton()
    {
        SetActive(consenttad_tickpanel, false);
        SetActive(consentad_untickpanel, true);
    }

    /// <summary>
    /// OK on either consent panel: the question counts as answered ("ConsentAd" 1, so the card does not come back)
    /// and the answer is the box as shown: ticked allows personalised ads, unticked refuses them. Then the splash starts.
    /// </summary>
    public void Okbutton()
    {
        var personalised = consenttad_tickpanel.Alive() && consenttad_tickpanel.ActiveSelf;
        SetActive(UserSplash, true);
        SetActive(consentad_untickpanel, false);
        SetActive(consenttad_tickpanel, false);
        StoreAnswer(personalised);
        StartRoutine(WaitForMainMenu());
    }

    /// <summary>Stores an answer to the consent question: answered, and whether personalised ads are allowed.</summary>
    public static void StoreAnswer(bool personalised)
    {
        Prefs.SetInt(ConsentKey, 1);
        Prefs.SetInt(PersonalizedKey, personalised ? 1 : 0);
    }

    /// <summary>Withdraws the consent: the card comes back at the next start, and until it is answered again no personalised ads.</summary>
    public void On_withdraw()
    {
        Prefs.SetInt(ConsentKey, 0);
        Prefs.SetInt(PersonalizedKey, 0);
    }

    public void On_consentokMainbutton() => Prefs.SetInt(ConsentKey, 1);

    public void Consent1Load() => SetActive(UserSplash, false);

    /// <summary>Shows the unticked consent panel shortly after start when no consent is stored.</summary>
    public IEnumerator<Wait> loadConsent1_Image()
    {
        yield return Wait.Seconds(0.1f);
        if (Prefs.GetInt(ConsentKey, 0) == 0) SetActive(consentad_untickpanel, true);
    }

    /// <summary>The store's page of all of the developer's games; needs a network connection.</summary>
    public void MoreApps()
    {
        if (!App.IsNetworkReachable) return;
        App.OpenUrl(StoreLinks.Build(StoreAddress, "/store/apps/dev", ("id", DeveloperId)));
    }

    public void PrivacyOpen() => App.OpenUrl(PrivacyLink);

    private IEnumerator<Wait> WaitForMainMenu()
    {
        yield return Wait.Seconds(AppOpenDelay);
        if (AdService.Of(Runtime) is { } ads && App.IsNetworkReachable) ads.ShowAppOpen();
    }

    // A missing panel stops the handler at the step that needs it; the steps before it stay done.
    private static void SetActive(SceneObject? o, bool active, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(o))] string field = "")
    {
        if (!o.Alive()) throw new InvalidOperationException($"{field} is not set");
        o.SetActive(active);
    }
}

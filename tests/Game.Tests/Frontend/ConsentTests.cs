/*
 * Checks the consent screen's controller on a small hand-built scene: the stored answer, the
 * panels it shows and when it asks for the app-open ad. Start builds the scene in a new host over
 * the same data folder, so calling it twice in a test plays a first run and a later one.
 * RecordingAds and the recording URL opener note the calls, so no ad or browser is involved.
 */
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the folder is private to a test but shared by
    /// its Start calls; that is how a stored answer reaches the next run.
    /// </summary>
    private readonly string _data = TempDir.Create();
    private StepByStepHost? _host;
    private AdsConsentFirstController _consent = null!;
    private SceneObject _untick = null!, _tick = null!, _splash = null!;
    private RecordingAds _ads = null!;

    public void Dispose()
    {
        _host?.Dispose();
        TempDir.Remove(_data);
    }

    /// <summary>Starts the consent screen as the scene lays it out: unticked panel shown, ticked panel and splash hidden.</summary>
    private StepByStepHost Start(bool network = true)
    {
        // The earlier run is ended before the next one opens the same data folder.
        _host?.Dispose();
        _host = GameHost.Empty(dataDir: _data);
        _host.Runtime.App.ReachabilityOverride = network;
        _host.Runtime.App.Web = new AnsweringWebClient(_ => new WebResult { Success = true, StatusCode = 200 }); // never a real request
        // Locked on purpose, so that a test can see the consent screen free the cursor.
        _host.Runtime.CursorLocked = true;
        _host.Run(s =>
        {
            _ads = s.CreateObject("Ads").AddComponent<RecordingAds>();
            _untick = s.CreateObject("consentad_untickpanel");
            _tick = s.CreateObject("consenttad_tickpanel"); _tick.SetActive(false);
            _splash = s.CreateObject("UserSplash"); _splash.SetActive(false);
            var c = new AdsConsentFirstController { consentad_untickpanel = _untick, consenttad_tickpanel = _tick, UserSplash = _splash };
            _consent = (AdsConsentFirstController)s.CreateObject("Consent").AddComponent(c);
        });
        _host.Frame();
        return _host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OkStoresTheAnswerAsTheBoxShowsAndStartsTheSplash(bool ticked)
    {
        var host = Start();
        Assert.False(_splash.ActiveSelf);
        Assert.True(_untick.ActiveSelf);
        if (ticked) { _consent.On_tickbutton(); Assert.True(_tick.ActiveSelf); Assert.False(_untick.ActiveSelf); }
        _consent.Okbutton();
        // answered either way; personalised ads only with the box ticked
        Assert.Equal((1, ticked ? 1 : 0), (host.Runtime.Prefs.GetInt("ConsentAd"), host.Runtime.Prefs.GetInt("AdsPersonalized", -1)));
        Assert.True(_splash.ActiveSelf);
        Assert.False(_untick.ActiveSelf);
        Assert.False(_tick.ActiveSelf);
    }

    [Fact]
    public void TickingAndUntickingAgainBeforeOkRefuses()
    {
        var host = Start();
        _consent.On_tickbutton();
        _consent.On_Untickbutton();
        _consent.Okbutton();
        Assert.Equal(0, host.Runtime.Prefs.GetInt("AdsPersonalized", -1));
    }

    [Fact]
    public void StoredConsentSkipsThePanelAndWithdrawalBringsItBack()
    {
        Start();
        _consent.On_tickbutton();
        _consent.Okbutton();
        Start();
        Assert.True(_splash.ActiveSelf);
        Assert.False(_untick.ActiveSelf);

        _consent.On_withdraw();
        // Withdrawal resets both values, so the next start counts as unanswered and shows the
        // panel again.
        Assert.Equal((0, 0), (_host!.Runtime.Prefs.GetInt("ConsentAd"), _host.Runtime.Prefs.GetInt("AdsPersonalized", -1)));
        Start();
        Assert.False(_splash.ActiveSelf);
        Assert.True(_untick.ActiveSelf);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(_host.Runtime.CursorLocked);
    }

    [Fact]
    public void TickButtonsSwitchPanelsBothWays()
    {
        Start();
        _consent.On_tickbutton();
        _consent.On_Untickbutton();
        Assert.True(_untick.ActiveSelf);
        Assert.False(_tick.ActiveSelf);
    }

    [Fact]
    public void AppOpenIsRequestedSevenSecondsAfterOkNotEarlier()
    {
        var host = Start();
        // Two seconds pass before OK, so a delay counted from the start of the screen would fire 5
        // seconds after OK and fail the check at 6.9.
        host.Seconds(2);
        _consent.Okbutton();
        var okAt = GameTime.Now;
        host.Seconds(6.9);
        Assert.Empty(_ads.Calls);
        host.Seconds(0.2);
        Assert.Equal(new[] { "ShowAppOpen" }, _ads.Calls);
        // The call may come up to one frame (1/60 s) after the 7 second mark; the extra 1e-4 on
        // both sides allows for float rounding.
        Assert.InRange(_ads.CallTimes[0] - okAt, 7f - 1e-4f, 7f + 1f / 60f + 1e-4f);
        // Ten more seconds show that the request is made once and does not repeat.
        host.Seconds(10);
        Assert.Single(_ads.Calls);
    }

    [Fact]
    public void LaterRunRequestsAppOpenSevenSecondsAfterStartAndOnlyWithNetwork()
    {
        Start();
        _consent.Okbutton();
        // With the answer already stored, the 7 seconds run from this start and no button is
        // pressed.
        var host = Start();
        host.Seconds(6.9);
        Assert.Empty(_ads.Calls);
        host.Seconds(0.2);
        Assert.Equal(new[] { "ShowAppOpen" }, _ads.Calls);

        host = Start(network: false);
        host.Seconds(8);
        Assert.Empty(_ads.Calls);
    }

    [Fact]
    public void LinksOpenThroughTheSafeOpenerAndMoreAppsNeedsNetwork()
    {
        var host = Start();
        var opener = (RecordingUrlOpener)host.Runtime.App.UrlOpener;
        _consent.DeveloperId = "Tovrin Games&x=1";
        _consent.MoreApps();
        _consent.PrivacyOpen();
        // The space, & and = in the id must arrive escaped; left raw, "&x=1" would become a second
        // query parameter.
        Assert.Equal(new[] { "https://play.google.com/store/apps/dev?id=Tovrin%20Games%26x%3D1", _consent.PrivacyLink }, opener.Opened);

        host.Runtime.App.ReachabilityOverride = false;
        _consent.MoreApps();
        _consent.PrivacyOpen();
        // Offline, the two calls add a single entry, 2 + 1 = 3: the privacy page still opens, the
        // store page does not.
        Assert.Equal(3, opener.Opened.Count);
    }
}

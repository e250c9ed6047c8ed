/*
 * Checks what the analytics service sends and logs, when its connectivity probe may go out, and
 * that a level still completes and pays when ads or analytics are missing or failing. The probe
 * tests install a web client that notes each address and returns a chosen answer, then step the
 * host past FirebaseHandler.InitDelay and compare the requests with LastProbeResult. The level
 * tests start a real game scene, call GamePlayManager directly and read the gold from the
 * preferences. Fakes and failures are set before the step that is meant to meet them.
 */
using Engine;
using Engine.UI;
using Game.Tests.Support;
using Platform.Analytics;
using Xunit;

namespace Game.Tests.Services;

public class AnalyticsServiceTests
{
    [Fact]
    public void LogEventSendsTheEventAndWritesItsKelvaneLine()
    {
        using var f = new ServicesFixture();
        f.Host.Frame();
        f.Analytics.LogEvent("MainMenu_");
        Assert.Contains("Kelvane_MainMenu_", f.Lines);
        // The newest event is read from the end of the list, so nothing else may be logged between
        // the call and this check.
        Assert.Equal("MainMenu_", f.Events[^1].Name);
        Assert.Equal("analytics", f.Events[^1].Sdk);
        // a refused name reaches the caller and writes no line
        Assert.Throws<ArgumentException>(() => f.Analytics.LogEvent("bad name!"));
        Assert.DoesNotContain("Kelvane_bad name!", f.Lines);
    }

    [Fact]
    public void TheMenusExitEventGoesStraightToTheSdkWithoutALine()
    {
        var lines = new List<string>();
        void On(LogLevel l, string s) => lines.Add(s);
        // The event is shared by the whole process; without the removal in the finally block this
        // handler would go on collecting lines from later tests.
        Log.LineWritten += On;
        try
        {
            using var host = GameHost.Start(1, configure: rt => rt.IsDevelopment = true);
            host.Frame();
            host.Press("/Canvas/MainMenuPanel/Exit");
            host.Frame();
            Assert.Contains(ServiceEventLog.Of(host.Runtime).Recent, e => e.Name == "Exit_");
        }
        finally { Log.LineWritten -= On; }
        // This line proves that capturing worked, which gives the missing Exit_ line below its
        // meaning.
        Assert.Contains("Kelvane_MainMenu_", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Exit_"));
    }

    /// <summary>
    /// The status code itself decides, not the client's success flag: 204 arrives with Success true
    /// and still counts as offline.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(204, false)]
    [InlineData(301, false)]
    [InlineData(404, false)]
    [InlineData(503, false)]
    public void TheProbeCountsOnlyA200(int status, bool online)
    {
        using var f = new ServicesFixture(online: true);
        var asked = new List<string>();
        // Installed before the first frame so that the probe at the end of the delay already meets
        // it.
        f.Rt.App.Web = new AnsweringWebClient(a => { asked.Add(a.OriginalString); return new WebResult { Success = status < 300, StatusCode = status }; });
        f.Host.Frame();
        f.Host.Seconds(FirebaseHandler.InitDelay + 0.1);
        // Comparing the whole list also checks that the probe went out exactly once.
        Assert.Equal(new[] { f.Analytics.ProbeAddress }, asked);
        Assert.Equal(online, f.Analytics.LastProbeResult);
        // the answer comes later: two calls in a row both see the last result
        Assert.Equal(online, f.Analytics.CheckInternet());
        Assert.Equal(online, f.Analytics.CheckInternet());
    }

    [Fact]
    public void WithoutANetworkTheProbeFailsWithoutContactingAnyAndNoCheckRuns()
    {
        using var f = new ServicesFixture(online: false);
        // A failing result is planted so that a check that ran against the rule would show itself
        // through a warning.
        AnalyticsSdk.Of(f.Rt).CheckResult = DependencyStatus.UnavilableMissing;
        f.Host.Frame();
        f.Host.Seconds(FirebaseHandler.InitDelay + 0.5);
        Assert.False(f.Analytics.LastProbeResult);
        Assert.DoesNotContain(f.Warnings, w => w.Contains("dependencies"));
    }

    [Fact]
    public void ADependencyCheckThatFailsWritesOneErrorAndEventsStillGo()
    {
        using var f = new ServicesFixture(online: true);
        f.Rt.App.Web = new AnsweringWebClient(_ => new WebResult { Success = true, StatusCode = 200 });
        AnalyticsSdk.Of(f.Rt).CheckResult = DependencyStatus.UnavailableUpdaterequired;
        f.Host.Frame();
        f.Host.Seconds(FirebaseHandler.InitDelay + 0.1);
        // the check completes on a worker thread; with other tests running beside it that can take a while
        for (var i = 0; i < 2000 && !f.Warnings.Any(w => w.Contains("dependencies")); i++) Thread.Sleep(10);
        // The loop above gives up after 2000 sleeps of 10 ms, about 20 seconds of real time, so a
        // warning that never comes fails here instead of hanging.
        Assert.Single(f.Warnings, w => w.Contains("dependencies: UnavailableUpdaterequired"));
        f.Analytics.LogEvent("Tovrin_Pause");
        Assert.Equal("Tovrin_Pause", f.Events[^1].Name);
    }
}

/// <summary>
/// Covers the level's end when its services cannot help: the reward must be paid and the player
/// must be able to go on.
/// </summary>
public class LevelWithoutServicesTests
{
    [Theory]
    [InlineData("none")]
    [InlineData("off")]
    [InlineData(null)]
    public void TheLevelPlaysCompletesAndPaysWithoutVideosAndTheButtonsSaySo(string? ads)
    {
        using var host = GameHost.Start(2, configure: rt =>
        {
            // Set while the run is configured, before the scene starts, so the consent card is
            // already answered.
            rt.Prefs.SetInt("ConsentAd", 1);
            if (ads is not null) ServicesSetup.Configure(rt, ads, null);
        });
        if (ads is null) host.Runtime.Find("/Services")!.Destroy(); // no services at all
        host.Seconds(3);
        var gm = GamePlayManager.Of(host.Runtime)!;
        gm.CompleteShow();
        host.Frame();
        Assert.Equal(250, host.Runtime.Prefs.GetInt("Gold"));
        Assert.NotNull(host.Runtime.Find("/Panels/CompletePanel"));
        foreach (var b in new[] { "DoubleLevel", "DoubleTotal", "DoubleAds" })
        {
            Assert.Equal(RewardOfferText.NoVideo, host.Runtime.Find($"/Panels/CompletePanel/Box/{b}/Label")!.GetComponent<UiText>()!.Text);
            host.Press($"/Panels/CompletePanel/Box/{b}");
        }
        // Leaves time for a late video or reward to turn up before the balance is read again.
        host.Seconds(20);
        Assert.Equal(250, host.Runtime.Prefs.GetInt("Gold"));
        Assert.Null(host.Runtime.Find("/Ads/FullScreen"));
    }

    [Fact]
    public void AnAnalyticsFailureNeverStrandsThePlayer()
    {
        using var host = GameHost.Start(2);
        host.Frames(2);
        // Set after two frames, so the level has started normally and the failure strikes in the
        // completion path.
        AnalyticsSdk.Of(host.Runtime).FailWith = new InvalidOperationException("analytics is down");
        var gm = GamePlayManager.Of(host.Runtime)!;
        gm.CompleteShow();
        host.Frame();
        Assert.NotNull(host.Runtime.Find("/Panels/CompletePanel"));
        Assert.Equal(250, host.Runtime.Prefs.GetInt("Gold"));
        // The scene is kept because the index is 2 before and after; only a different scene object
        // shows that a level was really loaded.
        var level = host.Runtime.Scenes.Active;
        gm.GameCompleteNext();
        host.Frame();
        Assert.Equal(2, host.Runtime.Scenes.ActiveIndex);
        Assert.NotSame(level, host.Runtime.Scenes.Active);
    }
}

public class RewardOfferCaptionTests
{
    /// <summary>
    /// {double} is twice the balance, held at int.MaxValue, where plain 32-bit doubling would wrap
    /// to -2. {plus} is the balance plus 250, so 1000 gives 1250.
    /// </summary>
    [Theory]
    [InlineData("Double all gold (video)\n{gold} → {double}", 250, "Double all gold (video)\n250 → 500")]
    [InlineData("x2 {gold} → {double}", 0, "x2 0 → 0")]
    [InlineData("{gold} → {double}", int.MaxValue, "2147483647 → 2147483647")]
    [InlineData("+250 gold (video): {plus}", 1000, "+250 gold (video): 1250")]
    public void TheOfferNamesTheBalanceBeforeAndAfter(string offer, int gold, string caption) => Assert.Equal(caption, RewardOfferText.Caption(offer, gold));
}

public class ConnectivityProbeTests
{
    /// <summary>
    /// Each row has its own reason for silence: in the first the consent is missing, in the second
    /// it is given but the run is a replay.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // a first start: the card not answered yet
    [InlineData(true, true)]   // a replay, whatever the consent
    public void TheProbeWaitsForTheConsentCardAndNeverGoesOutInAReplay(bool answered, bool replay)
    {
        using var f = new ServicesFixture(consent: answered, online: true);
        var asked = new List<string>();
        f.Rt.App.Web = new TestSupport.AnsweringWebClient(a => { asked.Add(a.AbsoluteUri); return new WebResult { Success = true, StatusCode = 200 }; });
        f.Rt.App.RequestsOffline = replay;
        f.Host.Frame();
        // Well past the normal delay, so an empty list means the probe was held back and not
        // merely late.
        f.Host.Seconds(FirebaseHandler.InitDelay + 3);
        Assert.Empty(asked);
        Assert.False(f.Analytics.LastProbeResult);

        // the card is answered: the probe goes out then, unless the run is a replay
        f.Rt.Prefs.SetInt("ConsentAd", 1);
        f.Host.Seconds(1);
        // Only the first row gets its request now; answering the card does not release a replay.
        Assert.Equal(replay ? Array.Empty<string>() : new[] { f.Analytics.ProbeAddress }, asked);
        Assert.Equal(!replay, f.Analytics.LastProbeResult);
    }
}

/*
 * Tests LoadingScreen, which fills a bar at a fixed rate while a scene loads and lets that scene
 * take over once the bar is full and the load is far enough along. Start builds a small scene with
 * the panel, bar and percent text, and registers "Target" as the scene to reach. Tests then
 * advance time and read the bar, the active scene name and the calls recorded by the fake ad
 * service. One test swaps the real load for SlowLoad to set its progress by hand.
 */
using Engine;
using Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Frontend;

public sealed class LoadingTests : IDisposable
{
    /// <summary>A load whose progress the test sets, to stand for a scene that takes long to build.</summary>
    private sealed class SlowLoad : IBackgroundLoad
    {
        public float Progress { get; set; }
        public bool IsDone { get; set; }
        /// <summary>
        /// Starts as true, so finding it false later proves that the loading screen held the scene
        /// back.
        /// </summary>
        public bool AllowTakeOver { get; set; } = true;
    }

    /// <summary>
    /// Filled while a test builds its scene. Dispose uses the host without a null check, so each
    /// test has to create one.
    /// </summary>
    private StepByStepHost _host = null!;
    private SceneObject _panel = null!;
    private UiSlider _bar = null!;
    private UiText _text = null!;

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Only "Target" is registered; another scene name gives a load that cannot start. The panel's
    /// component is added last, when the bar and text it refers to exist.
    /// </summary>
    private StepByStepHost Start(bool isAd = false, bool withAds = false, string scene = "Target")
    {
        _host = GameHost.Empty();
        _host.Runtime.Scenes.List.Add("Target", s => s.CreateObject("Arrived"));
        _host.Run(s =>
        {
            if (withAds) s.CreateObject("Ads").AddComponent<RecordingAds>();
            _panel = s.CreateObject("LoadingPanel");
            _bar = s.CreateObject("Bar", _panel).AddComponent<UiSlider>();
            _text = s.CreateObject("Percent", _panel).AddComponent<UiText>();
            _panel.AddComponent(new LoadingScreen { SliderBar = _bar, loadingText = _text, GameScene = scene, isAd = isAd });
        });
        return _host;
    }

    /// <summary>
    /// Two seconds give 0.24 at either rate: 120 frames of 0.002, or 50 frames of 0.0048.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 25f)]
    public void BarGainsTwelveHundredthsASecondWhateverTheFrameRate(float step)
    {
        GameSetup.RegisterAssemblies();
        // Builds its own host because the frame step has to be set in the options.
        _host = new StepByStepHost(new RuntimeOptions { Systems = GameSetup.Systems(), FixedStep = step });
        _host.Runtime.Scenes.List.Add("Target", s => s.CreateObject("Arrived"));
        _host.Run(s =>
        {
            _panel = s.CreateObject("LoadingPanel");
            _bar = s.CreateObject("Bar", _panel).AddComponent<UiSlider>();
            _text = s.CreateObject("Percent", _panel).AddComponent<UiText>();
            _panel.AddComponent(new LoadingScreen { SliderBar = _bar, loadingText = _text, GameScene = "Target" });
        });
        _host.Frame(); // the routine waits one frame before it starts the load
        _host.Seconds(2);
        Assert.Equal(0.24f, _bar.Value, 2);
    }

    [Fact]
    public void ShowsFiftyPercentAfterAboutFourPointTwoSecondsAndTakesOverWhenTheBarIsFull()
    {
        var host = Start();
        // 4.2 seconds at 0.12 a second is 0.504, which is shown as 50%.
        host.Seconds(4.2);
        Assert.Equal("<size=25>50%</size>", _text.Text);
        Assert.Equal(1f, GameTime.Scale);
        // the load itself is long done (held at 0.9); only the bar keeps the screen up
        var frames = 0;
        // The frame limit makes a screen that never hands over fail the test instead of hanging
        // it.
        while (host.Runtime.Scenes.ActiveName == "test" && frames < 1000)
        {
            Assert.True(_bar.Value < 1f, "the bar was full a frame before the take-over");
            host.Frame();
            frames++;
        }
        Assert.Equal("Target", host.Runtime.Scenes.ActiveName);
        // A full bar takes 1 / 0.12, about 8.33 seconds. The sum of the time before the loop, the
        // frames in it and the time since the new scene loaded may exceed that by 0.1 seconds at
        // most.
        Assert.InRange(GameTime.SinceSceneLoad + 4.2f + frames / 60f, 1f / 0.12f, 1f / 0.12f + 0.1f);
    }

    [Fact]
    public void FullBarWaitsAtHundredPercentUntilTheLoadReachesNinetyPercent()
    {
        var load = new SlowLoad();
        var host = Start();
        LoadingScreen.StartLoad = _ => load; // read when the loading routine starts, a frame in
        // Ten seconds would add up to 1.2, so the bar must also stop at 1.
        host.Seconds(10);
        Assert.Equal(1f, _bar.Value);
        Assert.Equal("<size=25>100%</size>", _text.Text);
        Assert.False(load.AllowTakeOver);
        load.Progress = 0.89f;
        host.Frame();
        Assert.False(load.AllowTakeOver);
        // The limit is inclusive: 0.89 still holds the scene back, 0.9 releases it, although
        // IsDone stays false throughout.
        load.Progress = 0.9f;
        host.Frame();
        Assert.True(load.AllowTakeOver);
    }

    [Fact]
    public void UnknownSceneLeavesTheBarWhereItWas()
    {
        var host = Start(scene: "Nowhere");
        // With a known scene the bar would stand near 0.36 by now.
        host.Seconds(3);
        Assert.Equal(0f, _bar.Value);
        Assert.Equal("test", host.Runtime.Scenes.ActiveName);
    }

    /// <summary>
    /// The request needs both the panel's own setting and an existing ad service; the last row
    /// shows that a missing service is tolerated.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void SwitchingOffRequestsAnInterstitialWhenAskedAndTheServiceExists(bool isAd, bool withAds, int expected)
    {
        var host = Start(isAd, withAds);
        host.Seconds(1);
        _panel.SetActive(false);
        // Null when no service was created, which the count below turns into 0.
        var ads = MediationHandler.Instance as RecordingAds;
        Assert.Equal(expected, ads?.Calls.Count(c => c == "showInterstitial") ?? 0);
        // hidden early, the held-back load never takes over
        host.Seconds(10);
        Assert.Equal("test", host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void TakeOverSwitchesTheComponentOffAndAsksForTheInterstitial()
    {
        var host = Start(isAd: true, withAds: true);
        host.Seconds(9);
        Assert.Equal("Target", host.Runtime.Scenes.ActiveName);
        // Comparing the whole list also proves that the take-over asks only once.
        Assert.Equal(new[] { "showInterstitial" }, ((RecordingAds)MediationHandler.Instance!).Calls);
    }
}

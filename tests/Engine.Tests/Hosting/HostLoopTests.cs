using Xunit;

namespace Engine.Tests.Hosting;

/// <summary>The shared loop with a window on a made-up clock: steps follow real time, capped per drawn frame.</summary>
public sealed class HostLoopTests
{
    /// <summary>
    /// The optional function gets the index of the picture being drawn, from 0, and returns seconds
    /// to add to it; that is how a stall is staged.
    /// </summary>
    private sealed class FakeWindow(double frameSeconds, int frames, Func<int, double>? extra = null) : IHostWindow
    {
        private double _now;
        public int Drawn;
        public readonly List<long> StepsAtDraw = new();
        public bool CloseRequested => Drawn >= frames;
        public double Now => _now;
        public void BeginFrame(GameRuntime runtime) { }
        public void DrawFrame(GameRuntime runtime, bool last)
        {
            // Recorded before the clock moves, so the difference between two neighbouring entries
            // is the number of steps run between those two pictures.
            StepsAtDraw.Add(runtime.FrameCount);
            _now += frameSeconds + (extra?.Invoke(Drawn) ?? 0);
            Drawn++;
        }
    }

    private static (long steps, FakeWindow w, HostSettings s) Run(double frameSeconds, int frames, Func<int, double>? extra = null)
    {
        using var host = new StepByStepHost();
        host.Run(_ => { });
        var w = new FakeWindow(frameSeconds, frames, extra);
        var settings = new HostSettings();
        new HostLoop(host.Runtime, settings, w).Run();
        // The tuple is built before the host is disposed, so FrameCount is read from a live
        // runtime.
        return (host.Runtime.FrameCount, w, settings);
    }

    // A window that, like the real one, adds its drawing figures to the benchmark's series every frame.
    private sealed class SamplingWindow(int frames) : IHostWindow
    {
        private double _now;
        private int _drawn;
        public bool CloseRequested => _drawn >= frames;
        public double Now => _now;
        public void BeginFrame(GameRuntime runtime) { }
        public void DrawFrame(GameRuntime runtime, bool last)
        {
            _now += 1.0 / 60;
            _drawn++;
        }
        public void AddSamples(FrameStats into) { for (var i = 0; i < 8; i++) into.AddSample(SeriesNames[i], _drawn); }
    }
    private static readonly string[] SeriesNames = { "a", "b", "c", "d", "e", "f", "g", "h" };

    [Fact]
    public void TheBenchmarksOwnSeriesAreNotCountedAsTheGamesAllocation()
    {
        using var host = new StepByStepHost();
        host.Run(_ => { });
        var stats = new FrameStats { WarmupFrames = 200 };
        // the series are made when first sampled: that is the benchmark's bookkeeping, not a frame of the game
        // (counted on this thread only: the other tests allocate on theirs meanwhile)
        var settings = new HostSettings { Stats = stats, AllocatedBytes = GC.GetAllocatedBytesForCurrentThread };
        new HostLoop(host.Runtime, settings, new SamplingWindow(4600)).Run();
        Assert.Equal(0L, (long)stats.ToJson()["alloc"]!["max"]!);
    }

    [Theory]
    [InlineData(1.0 / 20, 60)]   // 20 fps: three steps a picture
    [InlineData(1.0 / 60, 120)]
    [InlineData(1.0 / 144, 300)]
    [InlineData(1.0 / 300, 600)] // 300 fps: most pictures run no step
    public void StepsKeepRealTime(double frameSeconds, int frames)
    {
        var (steps, w, settings) = Run(frameSeconds, frames);
        // the clock at the last picture's start, from the end of the first picture (its uploads are not play)
        var real = frameSeconds * (frames - 2);
        Assert.InRange(settings.Elapsed, real - 1.0 / 60 - 1e-6, real + 1.0 / 60 + 1e-6);
        Assert.Equal(frames, w.Drawn); // one picture per displayed frame
        var perPicture = w.StepsAtDraw.Zip(w.StepsAtDraw.Skip(1), (a, b) => b - a).ToList();
        Assert.All(perPicture, n => Assert.InRange(n, 0, (long)Math.Ceiling(frameSeconds * 60) + 1));
    }

    [Fact]
    public void ASlowFrameSlowsTheGameInsteadOfPilingUpSteps()
    {
        // every tenth frame stalls for half a second
        var (_, w, settings) = Run(1.0 / 60, 100, i => i % 10 == 5 ? 0.5 : 0);
        var perPicture = w.StepsAtDraw.Zip(w.StepsAtDraw.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(settings.MaxStepsPerFrame, perPicture.Max());
        // Pictures 5, 15 and so on to 95 stall, ten in all, so real time is about 1.67 + 5 = 6.67
        // s. A stalled picture makes about 31 steps due, and those above the cap are dropped
        // rather than caught up later.
        var real = 100 / 60.0 + 10 * 0.5;
        Assert.True(settings.Elapsed < real - 1, $"game time {settings.Elapsed} should fall behind real time {real}");
    }

    [Fact]
    public void TheFirstPicturesUploadIsNotSteppedAtTheNextPicture()
    {
        // the first picture takes half a second (the scene's uploads), the others a sixtieth
        var (_, w, _) = Run(1.0 / 60, 20, i => i == 0 ? 0.5 : 0);
        var perPicture = w.StepsAtDraw.Zip(w.StepsAtDraw.Skip(1), (a, b) => b - a).ToList();
        Assert.All(perPicture, n => Assert.InRange(n, 0, 2));
    }

    [Fact]
    public void TheWindowlessHostPreparesBeforeItStartsAndAPreparationFaultComesOutOfRun()
    {
        var order = new List<string>();
        // The block disposes this runtime before the next one is made, since GameRuntime.Current
        // is reached statically.
        using (var rt = new GameRuntime())
        {
            var settings = new HostSettings
            {
                Frames = 2,
                Prepare = () => order.Add($"prepare (scene {(GameRuntime.Current?.Scenes.Active is null ? "none" : "set")})"),
                Started = _ => order.Add("started"),
                AfterFrame = r => { order.Add($"frame {r.FrameCount}"); return true; },
            };
            Assert.Equal(0, new WindowlessHost().Run(rt, settings));
        }
        Assert.Equal(new[] { "prepare (scene none)", "started", "frame 1", "frame 2" }, order);

        using var failing = new GameRuntime();
        var bad = new HostSettings { Frames = 1, Prepare = () => throw new InvalidOperationException("broken scene") };
        // The fault must arrive unwrapped, with its own type and message, so that a caller sees
        // the real cause.
        var e = Assert.Throws<InvalidOperationException>(() => new WindowlessHost().Run(failing, bad));
        Assert.Equal("broken scene", e.Message);
    }
}

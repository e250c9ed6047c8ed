// Engine hosting: what a host (headless or windowed) is asked to do, and the frame statistics it records.
namespace Engine;

public sealed class HostSettings
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Windowed: draw at most this many frames per second (measuring; vsync is then off).</summary>
    public int? MaxFps { get; set; }
    /// <summary>The window's mode, size or frame rate came from the command line: the game's stored display waits for its next change.</summary>
    public bool DisplayGiven { get; set; }
    /// <summary>
    /// Most steps one drawn frame may run to catch up with the real clock; a frame that took longer
    /// slows the game down instead of piling up steps (at 60 steps a second, 8 keep real time down to 7.5 fps).
    /// </summary>
    public int MaxStepsPerFrame { get; set; } = 8;
    /// <summary>Window title; empty uses the application's product name.</summary>
    public string Title { get; set; } = "";
    /// <summary>Window icon, if the game draws one.</summary>
    public Engine.Rendering.PixelImage? Icon { get; set; }
    /// <summary>Quit after this much game time (unscaled seconds), if set.</summary>
    public double? Seconds { get; set; }
    /// <summary>Quit after this many frames, if set.</summary>
    public long? Frames { get; set; }
    /// <summary>Windowed: write the last frame as PNG here at exit.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Set by the host when the screenshot could not be written (why, in a few words).</summary>
    public string? ScreenshotProblem { get; set; }
    /// <summary>When set, the host records frame costs into it.</summary>
    public FrameStats? Stats { get; set; }
    /// <summary>
    /// The allocation counter of the frame figures; by default the bytes allocated by every thread of the process
    /// (the game's workers count as much as its main loop). Tests that run beside others count their own thread.
    /// </summary>
    public Func<long>? AllocatedBytes { get; set; }
    /// <summary>
    /// Work to be done before the host attaches its devices (loading the first scene). A window host runs it
    /// on another thread while its window opens, and waits for it before anything else touches the game;
    /// a fault in it comes out of the host's Run.
    /// </summary>
    public Action? Prepare { get; set; }
    /// <summary>Called once by the host after it has attached its devices, before the first frame.</summary>
    public Action<GameRuntime>? Started { get; set; }
    /// <summary>Called after every frame's logic (replay checks, dumps); return false to stop.</summary>
    public Func<GameRuntime, bool>? AfterFrame { get; set; }

    private double _elapsed;
    private volatile bool _stopRequested;

    /// <summary>
    /// Asks the host to stop after the frame it is in, as when the window is closed (any thread may call it:
    /// a signal handler does). The host returns normally, so that the run's files are written.
    /// </summary>
    public void RequestStop() => _stopRequested = true;

    public bool StopRequested => _stopRequested;

    /// <summary>Unscaled game seconds the host has stepped so far.</summary>
    public double Elapsed => _elapsed;

    /// <summary>Hosts call this after each frame with the frame's unscaled seconds; true means stop now.</summary>
    public bool ShouldStop(GameRuntime rt, double frameSeconds)
    {
        _elapsed += frameSeconds;
        if (AfterFrame is not null && !AfterFrame(rt)) return true;
        if (rt.App.QuitRequested || _stopRequested) return true;
        if (Frames is { } f && rt.FrameCount >= f) return true;
        if (Seconds is { } s && _elapsed + 1e-9 >= s) return true;
        return false;
    }
}

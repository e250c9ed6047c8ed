// Engine rendering: one runtime's drawing area, kept up to date by the host (1280 × 720 headless).
namespace Engine.Rendering;

/// <summary>One runtime's drawing area (the <see cref="Screen"/> facade reads the running one's).</summary>
public sealed class ScreenState : EngineSystem
{
    /// <summary>Drawing area in pixels.</summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Pixels per logical pixel (HiDPI screens report 2).</summary>
    public float DpiScale { get; set; } = 1f;

    private bool _fullscreen;
    /// <summary>Setting it asks the host to switch; the host reports the actual state back.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set { if (_fullscreen == value) return; _fullscreen = value; FullscreenRequested?.Invoke(value); }
    }

    /// <summary>For the host: records the actual fullscreen state without raising a request.</summary>
    public void SetFullscreenState(bool value) => _fullscreen = value;

    public event Action<bool>? FullscreenRequested;

    /// <summary>The display the game asked for last (window mode, resolution, vsync, frame cap); null until it asks.</summary>
    public DisplayRequest? Display { get; private set; }

    /// <summary>Asks the host for a display; a window host applies it at once, a run without a window only keeps it.</summary>
    public void RequestDisplay(DisplayRequest request)
    {
        if (Display == request) return;
        Display = request;
        DisplayRequested?.Invoke(request);
    }

    public event Action<DisplayRequest>? DisplayRequested;

    private readonly List<(int Width, int Height)> _modes = new();
    /// <summary>The resolutions the monitor offers, largest first; empty without a window.</summary>
    public IReadOnlyList<(int Width, int Height)> Modes => _modes;

    /// <summary>For the host: records the monitor's resolutions.</summary>
    public void SetModes(IEnumerable<(int Width, int Height)> modes)
    {
        _modes.Clear();
        _modes.AddRange(modes);
    }
}

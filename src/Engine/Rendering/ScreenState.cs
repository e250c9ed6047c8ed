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
}

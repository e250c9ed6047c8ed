// Engine rendering: the size of the window's drawing area, kept up to date by the host (1280 × 720 headless).
namespace Engine.Rendering;

public static class Screen
{
    /// <summary>Drawing area in pixels.</summary>
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    /// <summary>Pixels per logical pixel (HiDPI screens report 2).</summary>
    public static float DpiScale { get; set; } = 1f;

    private static bool s_fullscreen;
    /// <summary>Setting it asks the host to switch; the host reports the actual state back.</summary>
    public static bool Fullscreen
    {
        get => s_fullscreen;
        set { if (s_fullscreen == value) return; s_fullscreen = value; FullscreenRequested?.Invoke(value); }
    }

    /// <summary>For the host: records the actual fullscreen state without raising a request.</summary>
    public static void SetFullscreenState(bool value) => s_fullscreen = value;

    public static event Action<bool>? FullscreenRequested;
}

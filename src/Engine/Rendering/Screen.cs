// Engine rendering: the size of the window's drawing area, kept up to date by the host (1280 × 720 headless).
namespace Engine.Rendering;

/// <summary>The running runtime's drawing area.</summary>
public static class Screen
{
    private static ScreenState S => GameRuntime.Running.Subsystem<ScreenState>();

    /// <summary>Drawing area in pixels.</summary>
    public static int Width { get => S.Width; set => S.Width = value; }
    public static int Height { get => S.Height; set => S.Height = value; }
    /// <summary>Pixels per logical pixel (HiDPI screens report 2).</summary>
    public static float DpiScale { get => S.DpiScale; set => S.DpiScale = value; }
    /// <summary>Setting it asks the host to switch; the host reports the actual state back.</summary>
    public static bool Fullscreen { get => S.Fullscreen; set => S.Fullscreen = value; }
    /// <summary>For the host: records the actual fullscreen state without raising a request.</summary>
    public static void SetFullscreenState(bool value) => S.SetFullscreenState(value);
    /// <inheritdoc cref="ScreenState.RequestDisplay"/>
    public static void RequestDisplay(DisplayRequest request) => S.RequestDisplay(request);
    public static DisplayRequest? Display => S.Display;
    /// <inheritdoc cref="ScreenState.Modes"/>
    public static IReadOnlyList<(int Width, int Height)> Modes => S.Modes;
    public static event Action<bool>? FullscreenRequested { add => S.FullscreenRequested += value; remove => S.FullscreenRequested -= value; }
}

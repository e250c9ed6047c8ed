// Engine rendering: the display a game asks its window host for.
namespace Engine.Rendering;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>
/// Window mode, resolution (0 × 0: the monitor's own in borderless and fullscreen, the window as it is
/// when windowed), vsync, and the most frames drawn a second (0: no cap).
/// </summary>
public readonly record struct DisplayRequest(WindowMode Mode, int Width, int Height, bool VSync, int FrameCap);

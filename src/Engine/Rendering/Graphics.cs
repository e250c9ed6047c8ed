// Engine rendering: the graphics quality level (0 low, 1 medium, 2 high) and what it changes.
namespace Engine.Rendering;

/// <summary>The running runtime's graphics quality.</summary>
public static class Graphics
{
    private static GraphicsState G => GameRuntime.Running.Subsystem<GraphicsState>();

    /// <summary>Quality 0..2: anti-aliasing, shadow quality and draw distance. Values outside are clamped.</summary>
    public static int QualityLevel { get => G.QualityLevel; set => G.QualityLevel = value; }
    /// <summary>Raised when the level changes (the window host re-creates its shadow map).</summary>
    public static event Action<int>? QualityChanged { add => G.QualityChanged += value; remove => G.QualityChanged -= value; }
    /// <inheritdoc cref="GraphicsState.Multisample"/>
    public static bool Multisample { get => G.Multisample; set => G.Multisample = value; }
    public static int AntiAliasing => G.AntiAliasing;
    public static bool EdgeSmoothing => G.EdgeSmoothing;
    public static int ShadowMapSize => G.ShadowMapSize;
    /// <inheritdoc cref="GraphicsState.ShadowLevel"/>
    public static int ShadowLevel => G.ShadowLevel;
    public static float DrawDistanceFactor => G.DrawDistanceFactor;
}

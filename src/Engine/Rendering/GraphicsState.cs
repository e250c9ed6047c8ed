// Engine rendering: one runtime's graphics quality level (0 low, 1 medium, 2 high) and what it changes.
namespace Engine.Rendering;

/// <summary>One runtime's graphics quality (the <see cref="Graphics"/> facade reads the running one's).</summary>
public sealed class GraphicsState : EngineSystem
{
    private int _level = 2;

    /// <summary>Quality 0..2: anti-aliasing, shadow quality and draw distance. Values outside are clamped.</summary>
    public int QualityLevel
    {
        get => _level;
        set
        {
            var v = Math.Clamp(value, 0, 2);
            if (v == _level) return;
            _level = v;
            QualityChanged?.Invoke(v);
        }
    }

    /// <summary>Raised when the level changes (the window host re-creates its shadow map).</summary>
    public event Action<int>? QualityChanged;

    /// <summary>
    /// Asks for 4× multisampling at level 2 instead of the edge-smoothing pass (applies when the window opens).
    /// Off by default: on software renderers multisampling costs more than the rest of the frame together,
    /// while the smoothing pass over the finished picture costs a few milliseconds anywhere.
    /// </summary>
    public bool Multisample { get; set; }

    /// <summary>Multisample anti-aliasing samples: 4 at level 2 when <see cref="Multisample"/> is asked for, else 0.</summary>
    public int AntiAliasing => _level >= 2 && Multisample ? 4 : 0;

    /// <summary>Level 2 without multisampling smooths the edges of the drawn scene in one pass over the picture.</summary>
    public bool EdgeSmoothing => _level >= 2 && !Multisample;

    /// <summary>Side of the shadow map in texels; 0 means no shadows.</summary>
    public int ShadowMapSize => _level switch { 0 => 0, 1 => 1024, _ => 2048 };

    /// <summary>Fraction of a camera's far plane that is drawn (fog closes the view before it).</summary>
    public float DrawDistanceFactor => _level switch { 0 => 0.35f, 1 => 0.65f, _ => 1f };
}

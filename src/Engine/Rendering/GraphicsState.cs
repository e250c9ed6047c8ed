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

    private int? _shadows, _antiAliasing, _drawDistance;

    /// <summary>Shadow level 0..2 chosen on its own, or null to follow <see cref="QualityLevel"/>.</summary>
    public int? ShadowOverride
    {
        get => _shadows;
        set { var v = value is { } x ? Math.Clamp(x, 0, 2) : (int?)null; if (v == _shadows) return; _shadows = v; QualityChanged?.Invoke(_level); }
    }

    /// <summary>Anti-aliasing level 0 (off) or 2 (on) chosen on its own, or null to follow <see cref="QualityLevel"/>.</summary>
    public int? AntiAliasingOverride { get => _antiAliasing; set => _antiAliasing = value is { } x ? Math.Clamp(x, 0, 2) : null; }

    /// <summary>Draw-distance level 0..2 chosen on its own, or null to follow <see cref="QualityLevel"/>.</summary>
    public int? DrawDistanceOverride { get => _drawDistance; set => _drawDistance = value is { } x ? Math.Clamp(x, 0, 2) : null; }

    /// <summary>The shadow level in force: 0 none, 1 hard, 2 soft.</summary>
    public int ShadowLevel => _shadows ?? _level;
    private int AntiAliasLevel => _antiAliasing ?? _level;
    private int DrawDistanceLevel => _drawDistance ?? _level;

    /// <summary>Multisample anti-aliasing samples: 4 with anti-aliasing on when <see cref="Multisample"/> is asked for, else 0.</summary>
    public int AntiAliasing => AntiAliasLevel >= 2 && Multisample ? 4 : 0;

    /// <summary>Anti-aliasing on without multisampling smooths the edges of the drawn scene in one pass over the picture.</summary>
    public bool EdgeSmoothing => AntiAliasLevel >= 2 && !Multisample;

    /// <summary>Side of the shadow map in texels; 0 means no shadows.</summary>
    public int ShadowMapSize => ShadowLevel switch { 0 => 0, 1 => 1024, _ => 2048 };

    /// <summary>Fraction of a camera's far plane that is drawn (fog closes the view before it).</summary>
    public float DrawDistanceFactor => DrawDistanceLevel switch { 0 => 0.35f, 1 => 0.65f, _ => 1f };
}

// Engine UI: the root of an interface tree. Layout is in reference units (1280 × 720 by default, origin
// top-left, y down); the canvas scales uniformly so the reference area fits the window and stretches the
// rest, so anchored widgets stay at the window's edges on any aspect ratio.
namespace Engine.UI;

public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>Canvases with a higher order draw on top and receive the pointer first.</summary>
    public int SortOrder;

    /// <summary>Pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;
    /// <summary>The canvas's own rectangle in canvas units (the window, scaled).</summary>
    public UiRectangle Rect { get; internal set; } = new(0, 0, 1280, 720);

    protected internal override void OnBecameActive()
    {
        var sys = Runtime?.Subsystem<UiSystem>();
        if (sys is not null && !sys.Canvases.Contains(this)) sys.Canvases.Add(this);
    }

    protected internal override void OnBecameInactive() => Runtime?.FindSystem<UiSystem>()?.Canvases.Remove(this);

    /// <summary>Scale for a window of the given pixel size.</summary>
    public float ScaleFor(float width, float height)
        => MathF.Max(1e-3f, MathF.Min(width / MathF.Max(1, ReferenceResolution.X), height / MathF.Max(1, ReferenceResolution.Y)));
}

// Engine UI: the placement of an interface object inside its parent's rectangle. Anchors are fractions
// of the parent (0,0 top-left .. 1,1 bottom-right); with equal anchors Size is the size, with spread
// anchors it is added to the anchored span. Position moves the pivot from its anchored place.
namespace Engine.UI;

public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100, 100);

    /// <summary>The rectangle in canvas units from the last layout.</summary>
    public UiRectangle Rect { get; internal set; }
    /// <summary>Not drawn, with everything under it, yet still there for the pointer (a press on it counts).</summary>
    public bool Hidden;
    /// <summary>This object or one above it is <see cref="Hidden"/>, as of the last layout.</summary>
    public bool HiddenInTree { get; internal set; }
    /// <summary>The canvas this object was laid out under (null when outside any canvas).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Places this rectangle in <paramref name="parent"/>.</summary>
    public UiRectangle Compute(UiRectangle parent)
    {
        var aMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = aMax - aMin + Size;
        var pivotAt = aMin + (aMax - aMin) * Pivot + Position;
        var min = pivotAt - size * Pivot;
        return new UiRectangle(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Makes this rectangle fill its parent (with an inset margin on every side).</summary>
    public UiRect Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        Position = Vector2.Zero; Size = new Vector2(-2 * margin);
        return this;
    }
}

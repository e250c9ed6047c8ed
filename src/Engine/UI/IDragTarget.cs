// Engine UI: a slider with a value from 0 to 1, drawn as a filled bar (the image on the Fill child, or
// FillImage) and an optional handle. Dragging sets the value from the pointer's position.
namespace Engine.UI;

/// <summary>A widget that follows a held pointer (sliders, sticks, the look area).</summary>
public interface IDragTarget
{
    /// <summary>The pointer is held at <paramref name="point"/> (canvas units) over or after pressing the widget at <paramref name="rect"/>.</summary>
    void Drag(Vector2 point, UiRectangle rect);
}

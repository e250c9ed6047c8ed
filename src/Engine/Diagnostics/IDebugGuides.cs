// Engine diagnostics: a component that draws guides in the debug view (the window's F4 view) implements this.
namespace Engine;

public interface IDebugGuides
{
    /// <summary>Draws the component's guides with lines.</summary>
    void DrawGuides(IDebugLines d);
}

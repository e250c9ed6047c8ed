// Engine diagnostics: what logic hands to the window layer to draw debug views (colliders, triggers,
// navigation paths). The window layer implements it; logic never touches the renderer.
namespace Engine;

public interface IDebugLines
{
    /// <summary>A line segment in world space.</summary>
    void Line(Vector3 a, Vector3 b, Color color);
}

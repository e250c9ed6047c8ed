// Engine rendering: what the running runtime draws (its RenderLists), for the window host and game code.
namespace Engine.Rendering;

public static class RenderSet
{
    private static RenderLists L => GameRuntime.Running.Subsystem<RenderLists>();

    public static IReadOnlyList<Camera> Cameras => L.Cameras;
    public static IReadOnlyList<Light> Lights => L.Lights;
    public static IReadOnlyList<MeshRenderer> Renderers => L.Renderers;
    public static IReadOnlyList<Outline> Outlines => L.Outlines;
    public static IReadOnlyList<Room> Rooms => L.Rooms;
    public static IReadOnlyList<Portal> Portals => L.Portals;
    public static IReadOnlyList<Engine.Animation.SkinnedFigure> Skinned => L.Skinned;

    /// <summary>Colour of the light that reaches everything (sum of the active ambient lights; a dim grey when there is none).</summary>
    public static Color Ambient => L.Ambient;
}

// Engine rendering: one runtime's active cameras, lights, renderers and outlines, kept as plain lists so the
// window host walks them every frame without allocating. Components add themselves to their own runtime's
// lists while active, so two runtimes in one process never draw each other's objects.
namespace Engine.Rendering;

public sealed class RenderLists : EngineSystem
{
    internal readonly List<Camera> CamerasList = new();
    internal readonly List<Light> LightsList = new();
    internal readonly List<MeshRenderer> RenderersList = new();
    internal readonly List<Outline> OutlinesList = new();
    internal readonly List<Room> RoomsList = new();
    internal readonly List<Portal> PortalsList = new();
    internal readonly List<Engine.Animation.SkinnedFigure> SkinnedList = new();

    public IReadOnlyList<Camera> Cameras => CamerasList;
    public IReadOnlyList<Light> Lights => LightsList;
    public IReadOnlyList<MeshRenderer> Renderers => RenderersList;
    public IReadOnlyList<Outline> Outlines => OutlinesList;
    public IReadOnlyList<Room> Rooms => RoomsList;
    public IReadOnlyList<Portal> Portals => PortalsList;
    /// <summary>Active skinned characters.</summary>
    public IReadOnlyList<Engine.Animation.SkinnedFigure> Skinned => SkinnedList;

    /// <summary>The active camera tagged "MainCamera", else the first active camera; null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in CamerasList)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Owner.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Colour of the light that reaches everything (sum of the active ambient lights; a dim grey when there is none).</summary>
    public Color Ambient
    {
        get
        {
            float r = 0, g = 0, b = 0; var any = false;
            foreach (var l in LightsList)
            {
                if (l.Kind != LightKind.Ambient) continue;
                any = true; r += l.Color.R * l.Intensity; g += l.Color.G * l.Intensity; b += l.Color.B * l.Intensity;
            }
            return any ? new Color(r, g, b) : new Color(0.25f, 0.25f, 0.28f);
        }
    }

    /// <summary>The lists of the component's runtime (null for a component outside any runtime).</summary>
    internal static RenderLists? Of(Component c) => c.Owner?.Scene?.Runtime?.Subsystem<RenderLists>();

    internal static void Add<T>(List<T>? list, T item) { if (list is not null && !list.Contains(item)) list.Add(item); }
    internal static void Remove<T>(List<T>? list, T item)
    {
        if (list is null) return;
        // swap-remove keeps removal O(1); drawing order among renderers does not matter
        var i = list.IndexOf(item);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}

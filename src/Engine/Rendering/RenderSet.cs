// Engine rendering: the active cameras, lights, renderers, outlines and canvases, kept as plain lists so the
// window host walks them every frame without allocating. Components add themselves while active.
namespace Engine.Rendering;

public static class RenderSet
{
    internal static readonly List<Camera> CamerasList = new();
    internal static readonly List<Light> LightsList = new();
    internal static readonly List<MeshRenderer> RenderersList = new();
    internal static readonly List<Outline> OutlinesList = new();

    public static IReadOnlyList<Camera> Cameras => CamerasList;
    public static IReadOnlyList<Light> Lights => LightsList;
    public static IReadOnlyList<MeshRenderer> Renderers => RenderersList;
    public static IReadOnlyList<Outline> Outlines => OutlinesList;

    /// <summary>Colour of the light that reaches everything (sum of the active ambient lights; a dim grey when there is none).</summary>
    public static Color Ambient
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

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
    internal static void Remove<T>(List<T> list, T item)
    {
        // swap-remove keeps removal O(1); drawing order among renderers does not matter
        var i = list.IndexOf(item);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}

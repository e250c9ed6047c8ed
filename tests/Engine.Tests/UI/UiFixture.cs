/*
 * Gives the UI tests a window of known size, short builders for canvases and rects, and a pointer
 * moved by hand. Host installs the pointer as the input device; a test then sets its fields and
 * runs a frame to have them polled.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A pointer the tests move and press (stands in for the mouse).</summary>
public sealed class FakePointer : IInputDevice
{
    public Vector2 Position;
    public bool Down;
    public void Poll(InputFrame f) { f.MousePosition = Position; f.MouseButtons[(int)MouseButton.Left] = Down; }
}

public static class Ui
{
    public static SceneObject Canvas(Scene s, string name = "Canvas", int order = 0)
    {
        var o = s.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = order;
        return o;
    }

    public static SceneObject Rect(Scene s, SceneObject parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null, Color? image = null)
    {
        var o = s.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.Position = pos; r.Size = size;
        // Anchor and pivot share one value, so the offset is measured between matching points:
        // anchor (1, 1) with position (-10, -10) leaves 10 units to the right and bottom edges.
        if (anchor is { } a) { r.AnchorMin = r.AnchorMax = a; r.Pivot = a; }
        if (image is { } c) o.AddComponent<UiImage>().Color = c;
        return o;
    }

    /// <summary>A host whose window is 1280 × 720 with a fake mouse.</summary>
    public static (StepByStepHost host, FakePointer pointer) Host()
    {
        var h = new StepByStepHost();
        Screen.Width = 1280; Screen.Height = 720;
        var p = new FakePointer();
        h.Runtime.Input.Device = p;
        return (h, p);
    }

    public static void Press(StepByStepHost h, FakePointer p, Vector2 at)
    {
        // Down and up need a frame each, or the UI would never see the button held.
        p.Position = at; p.Down = true; h.Frame();
        p.Down = false; h.Frame();
    }
}

// The widgets the panels built in code are made of (the options pages, the house-select screen): a text
// box and a rounded button with its label, in the menu's look.
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// Builds menu widgets in code: each method creates a child of the given parent, sets up its
/// UiRect, adds the visible component and returns the component that callers go on to use. Button
/// calls Text for its label, which becomes a child of the button's own object.
/// </summary>
internal static class PanelWidgets
{
    public static readonly Color Ink = new(0.2f, 0.29f, 0.37f);
    public static readonly Color Dark = new(0.106f, 0.165f, 0.227f);

    public static UiText Text(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = scene.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.Position = position;
        rect.Size = size;
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        return t;
    }

    public static UiButton Button(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size, string label, float fontSize, Color color)
    {
        var o = scene.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.Position = position;
        rect.Size = size;
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.Rounding = 0.45f;
        // Both state colours are set before the component is attached to the object.
        var b = new UiButton { Hover = new Color(0.88f, 0.92f, 1f), Pressed = new Color(0.7f, 0.7f, 0.75f) };
        o.AddComponent(b);
        var l = Text(scene, o, "Label", Vector2.Zero, Vector2.Zero, label, fontSize, Color.White);
        // Never null here, because Text adds a UiRect to each object it creates.
        var lr = l.Owner.GetComponent<UiRect>()!;
        // Anchors from 0 to 1 tie the label to the button's full area, which is why Text was given
        // a zero position and size.
        lr.AnchorMin = Vector2.Zero;
        lr.AnchorMax = Vector2.One;
        return b;
    }
}

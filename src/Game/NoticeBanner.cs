// A one-line notice banner of the persistent scene (the save problem, a link with no browser): a rounded
// panel with one line of text, anchored to an edge of the screen, that takes no pointer presses.
using Engine;
using System.Numerics;
using Engine.UI;

namespace Game;

public static class NoticeBanner
{
    /// <summary>Builds the banner's panel under <paramref name="root"/>, hidden or shown as built; its rect and text are handed back.</summary>
    public static SceneObject Build(SceneObject root, float anchorY, Vector2 size, Color background, Color textColor, out UiRect rect, out UiText text)
    {
        var scene = root.Scene!;
        var panel = scene.CreateObject("Panel", root);
        rect = panel.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, anchorY);
        rect.Size = size;
        var bg = panel.AddComponent<UiImage>();
        bg.Color = background;
        bg.Rounding = 0.4f;
        bg.RaycastTarget = false;
        var label = scene.CreateObject("Text", panel);
        label.AddComponent<UiRect>().Stretch(4);
        text = label.AddComponent<UiText>();
        text.FontSize = 19;
        text.Color = textColor;
        text.RichText = false;
        text.Wrap = false;
        return panel;
    }
}

// Window host (raylib): draws the interface from the UI system's draw list (images, filled bars, rounded
// panels, built-in circle and ring shapes, textures from the content folder, and laid-out text).
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws the UI system's list in order, so later elements paint over earlier ones. Layout works in
/// canvas units, and each canvas's ScaleFactor turns them into the units passed to raylib just
/// before drawing. Image textures load on first use and stay cached until Dispose, so Draw and
/// Dispose both need the window's graphics context; the font cache is only borrowed and is not
/// disposed here.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontCache _fonts;
    /// <summary>
    /// A null value records a name that failed to load, so the disk is not searched and the warning
    /// not repeated on each frame.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly string? _contentDir;

    public UiRenderer(FontCache fonts, string? contentDir) { _fonts = fonts; _contentDir = contentDir; }

    public void Draw(UiSystem ui)
    {
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || r.Canvas is null || r.HiddenInTree) continue;
            var s = r.Canvas.ScaleFactor;
            var rect = r.Rect;
            // The image goes first so that text on the same object lands on top of it.
            if (r.Owner.GetComponent<UiImage>() is { IsActiveAndEnabled: true } img) DrawImage(img, rect, s);
            if (r.Owner.GetComponent<UiText>() is { IsActiveAndEnabled: true } text) DrawText(text, rect, s);
        }
    }

    private void DrawImage(UiImage img, UiRectangle rect, float s)
    {
        var col = img.DrawColor;
        if (col.A <= 0.001f) return;
        var f = img.FilledRect(rect);
        if (f.Width <= 0 || f.Height <= 0) return;
        var px = new Rectangle(f.X * s, f.Y * s, f.Width * s, f.Height * s);
        var rc = col.ToRl();
        switch (img.Texture)
        {
            case null or "":
                // raylib takes roundness as a proportion, not a length, so the unscaled size is
                // passed although px is scaled.
                if (img.Rounding > 0) Raylib.DrawRectangleRounded(px, img.RoundnessFor(f.Width, f.Height), 8, rc);
                else Raylib.DrawRectangleRec(px, rc);
                break;
            case "circle":
                // The shorter side sets the diameter: a 100 by 40 area gives a radius of 20,
                // centred. The area is the filled part, so a partial fill shrinks the circle
                // instead of cutting it.
                Raylib.DrawCircleV(new Vector2(px.X + px.Width / 2, px.Y + px.Height / 2), MathF.Min(px.Width, px.Height) / 2, rc);
                break;
            case "ring":
            {
                var rad = MathF.Min(px.Width, px.Height) / 2;
                Raylib.DrawRing(new Vector2(px.X + px.Width / 2, px.Y + px.Height / 2), rad * 0.85f, rad, 0, 360, 48, rc);
                break;
            }
            default:
                if (Texture(img.Texture) is { } tex)
                {
                    // the filled part shows the matching part of the texture
                    var full = rect;
                    // Offsets and sizes become fractions of the full rectangle, then texels: a 200
                    // wide bar filled to 50 from its left edge takes the first 16 texels of a 64
                    // wide texture.
                    var src = new Rectangle((f.X - full.X) / full.Width * tex.Width, (f.Y - full.Y) / full.Height * tex.Height, f.Width / full.Width * tex.Width, f.Height / full.Height * tex.Height);
                    Raylib.DrawTexturePro(tex, src, px, Vector2.Zero, 0, rc);
                }
                else Raylib.DrawRectangleRec(px, rc);
                break;
        }
    }

    private void DrawText(UiText t, UiRectangle rect, float s)
    {
        if (t.Text.Length == 0) return;
        var runs = t.Layout(rect.Width, rect.Height);
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var size = run.Size * s;
            // Only the atlas request grows with DPI; the drawn size does not. A run of 16 at scale
            // 1.5 and DPI 2 requests 48 and draws at 24.
            var font = _fonts.Get(size * MathF.Max(1f, Engine.Rendering.Screen.DpiScale)); // a HiDPI framebuffer gets a sharper atlas
            Raylib.DrawTextEx(font, run.Text, new Vector2((rect.X + run.X) * s, (rect.Y + run.Y) * s), size, 0, run.Color.ToRl());
        }
    }

    private Texture2D? Texture(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        t = null;
        // names are content-relative; a rooted path or one climbing out of the content folder is refused
        if (_contentDir is not null && !Path.IsPathRooted(name) && !name.Split('/', '\\').Contains(".."))
        {
            var path = Path.Combine(_contentDir, name);
            if (File.Exists(path))
            {
                var tex = Raylib.LoadTexture(path);
                if (tex.Id != 0) { Raylib.SetTextureFilter(tex, TextureFilter.Bilinear); t = tex; }
            }
        }
        if (t is null) Log.Warning($"UI texture '{name}' not found under the content folder; drawing a plain rectangle");
        _textures[name] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}

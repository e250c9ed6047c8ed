// Window host (raylib): the interface font (DejaVu Sans, committed with its licence under Assets/), loaded
// at each pixel size it is drawn at, because a font scaled from another size blurs.
using Raylib_cs;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

internal sealed class FontCache : IDisposable, Engine.UI.ITextMeasurer
{
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly string _path;
    private readonly int[] _codepoints;

    public FontCache(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"interface font not found: {path}", path);
        _path = path;
        _codepoints = Engine.UI.FontFileMeasurer.Codepoints.ToArray();
        _measurer = new Engine.UI.FontFileMeasurer(path);
    }

    // text is measured from the font file's advances, as headless runs measure it, so layouts agree
    private readonly Engine.UI.FontFileMeasurer _measurer;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf");

    /// <summary>The font at <paramref name="pixels"/> (sizes are bucketed so a few loads serve every text).</summary>
    public Font Get(float pixels)
    {
        var px = Bucket(pixels);
        if (_fonts.TryGetValue(px, out var f)) return f;
        f = Raylib.LoadFontEx(_path, px, _codepoints, _codepoints.Length);
        // raylib falls back to its built-in font silently when loading fails: check
        if (f.Texture.Id == 0 || f.GlyphCount < _codepoints.Length / 2) throw new InvalidOperationException($"could not load the font {_path} at {px} px");
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[px] = f;
        return f;
    }

    private static int Bucket(float pixels)
    {
        var p = (int)MathF.Round(pixels);
        if (p <= 24) return Math.Max(8, p);
        if (p <= 64) return (p + 1) / 2 * 2;
        return (p + 3) / 4 * 4;
    }

    public float Width(ReadOnlySpan<char> text, float size) => _measurer.Width(text, size);
    public float LineHeight(float size) => size * 1.2f;

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}

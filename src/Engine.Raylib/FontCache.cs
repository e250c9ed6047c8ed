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
    private const int MeasureSize = 32;

    public FontCache(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"interface font not found: {path}", path);
        _path = path;
        // Latin-1 plus the typographic marks texts use
        var cps = new List<int>();
        for (var c = 32; c < 127; c++) cps.Add(c);
        for (var c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2714, 0x2716 });
        _codepoints = cps.ToArray();
    }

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

    public float Width(ReadOnlySpan<char> text, float size) => Raylib.MeasureTextEx(Get(MeasureSize), text.ToString(), size, 0).X;
    public float LineHeight(float size) => size * 1.2f;

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}

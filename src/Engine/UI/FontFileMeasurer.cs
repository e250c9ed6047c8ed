// Engine UI: measures text with the glyph advances of a TrueType font file, read from its tables (cmap,
// hhea, hmtx) without a window. The widths are those the window's font gives: advances at a 32-pixel
// base size, rounded down to whole pixels, scaled to the size asked for; characters the window does not
// load measure as '?'. Headless runs and the window lay text out alike.
using System.Buffers.Binary;
using System.Text;

namespace Engine.UI;

public sealed class FontFileMeasurer : ITextMeasurer
{
    /// <summary>Pixel size the advances are taken at (the window measures with its font at this size).</summary>
    public const int BaseSize = 32;

    /// <summary>The characters the window loads: Latin-1 plus the typographic marks the texts use.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = BuildCodepoints();

    /// <summary>The interface font committed with the game (copied next to the executable).</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans.ttf");

    private readonly Dictionary<int, int> _advance = new(); // codepoint -> whole pixels at BaseSize
    private readonly int _fallback;

    public FontFileMeasurer(string path) : this(File.ReadAllBytes(path), path) { }

    public FontFileMeasurer(byte[] font, string name = "(font)")
    {
        try
        {
            var tables = ReadTables(font);
            var hhea = tables["hhea"];
            var ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
            var descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
            var metrics = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hhea + 34));
            var hmtx = tables["hmtx"];
            var cmap = ReadCmap(font, tables["cmap"]);
            var scale = BaseSize / (float)(ascent - descent); // the scale for a pixel height, as the window's font loader takes it
            foreach (var cp in Codepoints)
            {
                if (!cmap.TryGetValue(cp, out var glyph)) continue;
                var i = Math.Min(glyph, metrics - 1);
                var units = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hmtx + 4 * i));
                _advance[cp] = (int)(units * scale);
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{name} is not a TrueType font with cmap, hhea and hmtx tables", e);
        }
        _fallback = _advance.TryGetValue('?', out var q) ? q : BaseSize / 2;
    }

    /// <summary>Advance of one character in pixels at <see cref="BaseSize"/>.</summary>
    public int Advance(int codepoint) => _advance.TryGetValue(codepoint, out var a) ? a : _fallback;

    public float Width(ReadOnlySpan<char> text, float size)
    {
        // widest line, as the window measures a text with line breaks
        int widest = 0, line = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n') { widest = Math.Max(widest, line); line = 0; continue; }
            line += Advance(r.Value);
        }
        widest = Math.Max(widest, line);
        return widest * (size / BaseSize);
    }

    public float LineHeight(float size) => size * 1.2f;

    private static Dictionary<string, int> ReadTables(byte[] f)
    {
        var n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        var t = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < n; i++)
        {
            var rec = 12 + 16 * i;
            t[Encoding.ASCII.GetString(f, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
        }
        return t;
    }

    // the Unicode character map: a format 4 subtable (Windows Unicode BMP, or a Unicode platform one)
    private static Dictionary<int, int> ReadCmap(byte[] f, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rec));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rec + 2));
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(offset)) != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) { best = offset; if (platform == 3) break; }
        }
        if (best < 0) throw new KeyNotFoundException("no format 4 character map");
        var map = new Dictionary<int, int>();
        var segX2 = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(best + 6));
        var ends = best + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(starts + 2 * s));
            var delta = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(deltas + 2 * s));
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ranges + 2 * s));
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static int[] BuildCodepoints()
    {
        var cps = new List<int>();
        for (var c = 32; c < 127; c++) cps.Add(c);
        for (var c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2714, 0x2716 });
        return cps.ToArray();
    }
}

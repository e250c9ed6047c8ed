// Engine UI: rich-text parsing and line breaking for UiText.
using System.Globalization;

namespace Engine.UI;

public static class TextLayout
{
    private readonly record struct Piece(string Text, float Size, Color Color, bool LineBreak);

    /// <summary>Splits rich text into styled pieces (words with their trailing space, and line breaks).</summary>
    private static List<Piece> Parse(string text, float baseSize, Color baseColor, bool rich)
    {
        var pieces = new List<Piece>();
        var sizes = new Stack<float>(); var colors = new Stack<Color>();
        float size = baseSize; var color = baseColor;
        var word = new System.Text.StringBuilder();
        void Flush() { if (word.Length > 0) { pieces.Add(new Piece(word.ToString(), size, color, false)); word.Clear(); } }
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n') { Flush(); pieces.Add(new Piece("", size, color, true)); continue; }
            if (rich && ch == '<')
            {
                var end = text.IndexOf('>', i);
                if (end > i && TryTag(text.AsSpan(i + 1, end - i - 1), ref size, ref color, sizes, colors, baseSize, baseColor, Flush))
                { i = end; continue; }
            }
            word.Append(ch);
            if (ch == ' ') Flush();
        }
        Flush();
        return pieces;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, ref float size, ref Color color, Stack<float> sizes, Stack<Color> colors, float baseSize, Color baseColor, Action flush)
    {
        if (tag is "b" or "/b" or "i" or "/i") { return true; }
        if (tag.StartsWith("size=") && float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
        { flush(); sizes.Push(size); size = s; return true; }
        if (tag is "/size") { flush(); size = sizes.Count > 0 ? sizes.Pop() : baseSize; return true; }
        if (tag.StartsWith("color="))
        {
            var v = tag[6..].Trim('"').ToString();
            Color c;
            if (Color.TryParseHex(v, out c) || TryNamed(v, out c)) { flush(); colors.Push(color); color = c; return true; }
            return false;
        }
        if (tag is "/color") { flush(); color = colors.Count > 0 ? colors.Pop() : baseColor; return true; }
        return false;
    }

    private static bool TryNamed(string name, out Color c)
    {
        c = name switch
        {
            "white" => Color.White, "black" => Color.Black, "red" => Color.Red, "green" => Color.Green, "blue" => Color.Blue,
            "yellow" => Color.Yellow, "grey" or "gray" => Color.Gray, "orange" => new Color(1f, 0.65f, 0f), _ => Color.Clear,
        };
        return c != Color.Clear;
    }

    /// <summary>Removes the tags that <see cref="UiText"/> understands.</summary>
    public static string StripTags(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var p in Parse(text, 1, Color.White, true)) sb.Append(p.LineBreak ? "\n" : p.Text);
        return sb.ToString();
    }

    /// <summary>Lays out text: runs positioned inside a width × height box, aligned, wrapped at <paramref name="wrapWidth"/>.</summary>
    public static void Build(string text, float baseSize, Color baseColor, TextAlign align, float wrapWidth, float width, float height, bool rich, ITextMeasurer m, List<TextRun> into)
    {
        // One plain line (a clock, a counter, a caption): one run of the text itself, laid out without
        // splitting it into words, so a text that changes every second allocates nothing.
        if (text.Length > 0 && text[^1] != ' ' && text.IndexOf('\n') < 0 && (!rich || text.IndexOf('<') < 0))
        {
            var lw = m.Width(text, baseSize);
            if (lw <= wrapWidth)
            {
                var lh = m.LineHeight(baseSize);
                into.Add(new TextRun(text, AlignX(align, width, lw), AlignY(align, height, lh), baseSize, baseColor));
                return;
            }
        }
        var pieces = Parse(text, baseSize, baseColor, rich);
        var lines = new List<(List<(Piece p, float w)> items, float width, float height)>();
        var cur = new List<(Piece, float)>(); float curW = 0, curH = 0;
        void EndLine(float fallbackSize)
        {
            // trailing spaces do not count for alignment
            if (cur.Count > 0)
            {
                var (lp, lw) = cur[^1];
                var trimmed = lp.Text.TrimEnd(' ');
                if (trimmed.Length != lp.Text.Length) { var nw = m.Width(trimmed, lp.Size); curW -= lw - nw; cur[^1] = (lp with { Text = trimmed }, nw); }
            }
            lines.Add((cur, curW, curH > 0 ? curH : m.LineHeight(fallbackSize)));
            cur = new(); curW = 0; curH = 0;
        }
        foreach (var p in pieces)
        {
            if (p.LineBreak) { EndLine(p.Size); continue; }
            var w = m.Width(p.Text, p.Size);
            var visible = m.Width(p.Text.TrimEnd(' '), p.Size);
            if (cur.Count > 0 && curW + visible > wrapWidth + 0.01f) EndLine(p.Size);
            cur.Add((p, w)); curW += w; curH = MathF.Max(curH, m.LineHeight(p.Size));
        }
        if (cur.Count > 0 || lines.Count == 0) EndLine(baseSize);

        var total = 0f; foreach (var l in lines) total += l.height;
        var y = AlignY(align, height, total);
        foreach (var (items, lw, lh) in lines)
        {
            var x = AlignX(align, width, lw);
            // merge neighbouring pieces of one style into a single run (fewer draw calls)
            var i = 0;
            while (i < items.Count)
            {
                var (p, w) = items[i];
                var sb = new System.Text.StringBuilder(p.Text); var rw = w; var j = i + 1;
                while (j < items.Count && items[j].p.Size == p.Size && items[j].p.Color == p.Color) { sb.Append(items[j].p.Text); rw += items[j].w; j++; }
                var runH = m.LineHeight(p.Size);
                if (sb.Length > 0) into.Add(new TextRun(sb.ToString(), x, y + (lh - runH), p.Size, p.Color)); // runs share a baseline at the line's bottom
                x += rw; i = j;
            }
            y += lh;
        }
    }

    // where a line of width w (a block of height h) starts inside the box for the alignment's column (row)
    private static float AlignX(TextAlign align, float width, float w) => ((int)align % 3) switch { 0 => 0f, 1 => (width - w) * 0.5f, _ => width - w };
    private static float AlignY(TextAlign align, float height, float h) => ((int)align / 3) switch { 0 => 0f, 1 => (height - h) * 0.5f, _ => height - h };
}

/*
 * Checks how marked-up text becomes positioned runs, from tag parsing and word wrap to alignment,
 * and how UiText caches the result. The approximate measurer has fixed character widths, so
 * expected positions can be worked out by hand. Two tests also count allocated bytes on the
 * current thread; they lay text out beforehand, so that first-use allocations stay out of the
 * count.
 */
using Xunit;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // The approximate measurer: every character is 0.55 × size wide, lines are 1.2 × size high.
    private static List<TextRun> Lay(string text, float size = 20, float width = 1000, float height = 100, TextAlign align = TextAlign.UpperLeft, bool rich = true)
    {
        var runs = new List<TextRun>();
        // The width goes in twice, as wrap limit and as box width, so lines break at the edge they
        // are aligned to.
        TextLayout.Build(text, size, Color.White, align, width, width, height, rich, new ApproximateTextMeasurer(), runs);
        return runs;
    }

    [Fact]
    public void SizeTagMakesARunOfItsOwnSize()
    {
        var runs = Lay("Loading <size=25>42%</size>");
        Assert.Equal(new[] { ("Loading ", 20f), ("42%", 25f) }, runs.Select(r => (r.Text, r.Size)));
        // The first run has 8 characters with its trailing space, so the second starts at 8 × 0.55
        // × 20 = 88.
        Assert.Equal(8 * 0.55f * 20, runs[1].X, 3);
    }

    /// <summary>
    /// In the last row the size can't be read, so the opening tag stays as text while its closing
    /// tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("<size=25>50%</size>", "50%")]
    [InlineData("<color=#ff0000>red</color> and <b>bold</b>", "red and bold")]
    [InlineData("a < b and <nonsense> stays", "a < b and <nonsense> stays")]
    [InlineData("<size=abc>x</size>", "<size=abc>x")]
    public void TagsAreRemovedAndUnknownOnesShowAsWritten(string text, string plain)
        => Assert.Equal(plain, TextLayout.StripTags(text));

    [Fact]
    public void WrapsAtWordsAndAlignsLines()
    {
        // "aaaa bbbb cccc" at size 10: each word 22 wide (+5.5 for a space); 50 fits two words
        var runs = Lay("aaaa bbbb cccc", size: 10, width: 50, height: 100, align: TextAlign.MiddleCenter);
        // Two words need 22 + 5.5 + 22 = 49.5, just under 50. The space at the break belongs to
        // neither line.
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, runs.Select(r => r.Text));
        Assert.Equal(12f, runs[1].Y - runs[0].Y, 3);
        Assert.Equal((50 - 22) / 2f, runs[1].X, 3);          // centred
        Assert.Equal((100 - 24) / 2f, runs[0].Y, 3);         // two lines centred vertically
        Assert.Equal(new[] { "aaaa", "b" }, Lay("aaaa\nb").Select(r => r.Text));
    }

    [Fact]
    public void UiTextCachesItsLayoutUntilSomethingChanges()
    {
        var t = new UiText { Text = "one", FontSize = 20 };
        // The copy keeps the old runs apart from the list the widget hands out, so the last check
        // can't compare that list with itself.
        var first = t.Layout(200, 50).ToList();
        Assert.Same(t.Layout(200, 50), t.Layout(200, 50));
        t.Text = "<size=25>two</size>";
        Assert.Equal(25f, t.Layout(200, 50)[0].Size);
        Assert.NotEqual(first[0].Text, t.Layout(200, 50)[0].Text);
    }

    [Fact]
    public void AColourChangeRecoloursTheRunsWithoutLayingOutAgain()
    {
        var t = new UiText { Text = "plain <color=#ff0000>red</color> plain", FontSize = 20, RichText = true, Color = Color.White };
        var runs = t.Layout(400, 50);
        Assert.Contains(runs, r => r.Color == new Color(1, 0, 0, 1));
        for (var a = 20; a >= 15; a--) { t.Color = new Color(1, 1, 1, a / 20f); t.Layout(400, 50); } // warm
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The last alpha is 1 / 20, which the check on the plain runs expects.
        for (var a = 14; a >= 1; a--) { t.Color = new Color(1, 1, 1, a / 20f); t.Layout(400, 50); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var faded = t.Layout(400, 50);
        Assert.Same(runs, faded);
        Assert.All(faded.Where(r => r.Text.Contains("plain")), r => Assert.Equal(new Color(1, 1, 1, 1 / 20f), r.Color));
        Assert.Contains(faded, r => r.Color == new Color(1, 0, 0, 1)); // a colour of its own stays
    }

    /// <summary>
    /// At size 20 a character is 11 wide, so in the 60 wide row no two neighbouring words fit
    /// together: even "for the" needs 77.
    /// </summary>
    [Theory]
    [InlineData("00:31", TextAlign.UpperLeft, 1000f)]
    [InlineData("00:31", TextAlign.MiddleCenter, 1000f)]
    [InlineData(" Gold 250", TextAlign.LowerRight, 1000f)]
    [InlineData("two words", TextAlign.MiddleRight, 1000f)]
    [InlineData("too long for the box", TextAlign.UpperLeft, 60f)] // wraps: laid out word by word
    public void APlainLineIsLaidOutAsTheWordByWordLayoutWouldAndWithoutAllocating(string text, TextAlign align, float wrap)
    {
        var m = new ApproximateTextMeasurer();
        var plain = new List<TextRun>(); var tagged = new List<TextRun>();
        TextLayout.Build(text, 20, Color.White, align, wrap, 300, 80, true, m, plain);
        TextLayout.Build("<b>" + text + "</b>", 20, Color.White, align, wrap, 300, 80, true, m, tagged); // a tag takes the long way
        Assert.Equal(tagged.Select(r => r.Text), plain.Select(r => r.Text));
        for (var k = 0; k < plain.Count; k++)
        {
            Assert.Equal(tagged[k].X, plain[k].X, 3); Assert.Equal(tagged[k].Y, plain[k].Y, 3);
            Assert.Equal(tagged[k].Size, plain[k].Size); Assert.Equal(tagged[k].Color, plain[k].Color);
        }
        // The allocation check is meant for text that stays on one line, so the wrapped row stops
        // here.
        if (wrap < 1000f) return;
        var into = new List<TextRun>(4);
        TextLayout.Build(text, 20, Color.White, align, wrap, 300, 80, true, m, into);
        // Clear keeps the list's capacity, so the measured build below has no need to grow it.
        into.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        TextLayout.Build(text, 20, Color.White, align, wrap, 300, 80, true, m, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

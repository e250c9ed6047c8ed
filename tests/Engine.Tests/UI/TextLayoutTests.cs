using Xunit;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // The approximate measurer: every character is 0.55 × size wide, lines are 1.2 × size high.
    private static List<TextRun> Lay(string text, float size = 20, float width = 1000, float height = 100, TextAlign align = TextAlign.UpperLeft, bool rich = true)
    {
        var runs = new List<TextRun>();
        TextLayout.Build(text, size, Color.White, align, width, width, height, rich, new ApproximateTextMeasurer(), runs);
        return runs;
    }

    [Fact]
    public void SizeTagMakesARunOfItsOwnSize()
    {
        var runs = Lay("Loading <size=25>42%</size>");
        Assert.Equal(new[] { ("Loading ", 20f), ("42%", 25f) }, runs.Select(r => (r.Text, r.Size)));
        Assert.Equal(8 * 0.55f * 20, runs[1].X, 3);
    }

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
        var first = t.Layout(200, 50).ToList();
        Assert.Same(t.Layout(200, 50), t.Layout(200, 50));
        t.Text = "<size=25>two</size>";
        Assert.Equal(25f, t.Layout(200, 50)[0].Size);
        Assert.NotEqual(first[0].Text, t.Layout(200, 50)[0].Text);
    }
}

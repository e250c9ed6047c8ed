// Engine UI: text with wrapping, alignment and rich-text tags: <size=25>…</size>, <color=#rrggbb>…</color>,
// <b>…</b> and <i>…</i> (bold and italic are accepted and drawn plain). An unknown or malformed tag shows as
// written. Lines are laid out here (testable headless) with a measurer the window host provides.
namespace Engine.UI;

/// <summary>Headless stand-in: every character is 0.55 of the size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Width(ReadOnlySpan<char> text, float size) => text.Length * size * 0.55f;
    public float LineHeight(float size) => size * 1.2f;
}

// Engine UI: text with wrapping, alignment and rich-text tags: <size=25>…</size>, <color=#rrggbb>…</color>,
// <b>…</b> and <i>…</i> (bold and italic are accepted and drawn plain). An unknown or malformed tag shows as
// written. Lines are laid out here (testable headless) with a measurer the window host provides.
namespace Engine.UI;

/// <summary>Measures text in the font the host draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/> (canvas units).</summary>
    float Width(ReadOnlySpan<char> text, float size);
    /// <summary>Height of a line at <paramref name="size"/>.</summary>
    float LineHeight(float size);
}

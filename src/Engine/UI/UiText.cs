// Engine UI: text with wrapping, alignment and rich-text tags: <size=25>…</size>, <color=#rrggbb>…</color>,
// <b>…</b> and <i>…</i> (bold and italic are accepted and drawn plain). An unknown or malformed tag shows as
// written. Lines are laid out here (testable headless) with a measurer the window host provides.
namespace Engine.UI;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A piece of one style on a laid-out line; X and Y are offsets from the text's rectangle.</summary>
public readonly record struct TextRun(string Text, float X, float Y, float Size, Color Color);

public sealed class UiText : Component
{
    public string Text = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.MiddleCenter;
    public bool Wrap = true;
    public bool RichText = true;
    /// <summary>Text does not block the pointer unless asked (a button's label passes presses to the button).</summary>
    public bool RaycastTarget;

    private static readonly ApproximateTextMeasurer s_approximate = new();

    /// <summary>The running runtime's <see cref="UiSystem.TextMeasurer"/>.</summary>
    public static ITextMeasurer Measurer
    {
        get => GameRuntime.Running.Subsystem<UiSystem>().TextMeasurer;
        set => GameRuntime.Running.Subsystem<UiSystem>().TextMeasurer = value;
    }

    private UiSystem? _ui;

    private readonly List<TextRun> _runs = new();
    private string? _lText; private float _lSize, _lWidth, _lHeight; private Color _lColor; private TextAlign _lAlign; private bool _lWrap, _lRich;
    private ITextMeasurer? _lMeasurer;

    /// <summary>The runs of the text laid out in a rectangle of the given size (cached until something changes).</summary>
    public IReadOnlyList<TextRun> Layout(float width, float height)
    {
        // the measurer of the text's own runtime (a text outside any run is measured with the approximation)
        if (_ui is null && Runtime is { } rt) _ui = rt.FindSystem<UiSystem>();
        var measurer = _ui?.TextMeasurer ?? s_approximate;
        if (_lText == Text && _lSize == FontSize && _lWidth == width && _lHeight == height && _lAlign == Align && _lWrap == Wrap && _lRich == RichText && ReferenceEquals(_lMeasurer, measurer))
        {
            // only the colour changed (a fading card sets it every frame): recolour the runs that wore the old
            // colour in place instead of laying the text out again
            if (_lColor != Color)
            {
                for (var i = 0; i < _runs.Count; i++)
                    if (_runs[i].Color == _lColor) _runs[i] = _runs[i] with { Color = Color };
                _lColor = Color;
            }
            return _runs;
        }
        _lText = Text; _lSize = FontSize; _lWidth = width; _lHeight = height; _lColor = Color; _lAlign = Align; _lWrap = Wrap; _lRich = RichText; _lMeasurer = measurer;
        _runs.Clear();
        TextLayout.Build(Text, FontSize, Color, Align, Wrap ? width : float.PositiveInfinity, width, height, RichText, measurer, _runs);
        return _runs;
    }

    /// <summary>The text without rich-text tags.</summary>
    public string PlainText => RichText ? TextLayout.StripTags(Text) : Text;
}

// The HUD's line for the book chore, which has no button: looking at the book stand says how to read, and
// while the boy reads a bar fills until the book is ticked off. It only shows the book corner's state.
using Engine;
using Engine.UI;

namespace Game;

public class ReadingPrompt : Component
{
    public const string HowTo = "Read a book: stand here in the book corner for 2 s";
    public const string ReadingNow = "Reading... stay in the corner";
    public const string ReadDone = "Book read!";

    /// <summary>The sight ray, for the book stand in view.</summary>
    public RayCastChecker? checker;
    /// <summary>The book corner whose state is shown.</summary>
    public BookCorner? corner;
    /// <summary>The panel shown and hidden.</summary>
    public SceneObject? box;
    public UiText? text;
    /// <summary>The progress bar's fill, as wide as the reading done (its parent is the bar's track).</summary>
    public UiImage? bar;
    /// <summary>How long "Book read!" stays after the book is ticked off.</summary>
    public float doneSeconds = 2f;

    private float _doneFor = -1f;
    private BookCornerState _last = BookCornerState.Unread;

    protected override void OnFirstFrame()
    {
        if (!corner.Alive()) corner = SceneObject.FindComponent<BookCorner>();
        if (box.Alive()) box.SetActive(false);
    }

    protected override void OnFrameTick()
    {
        if (!corner.Alive()) return;
        var state = corner.State;
        if (state == BookCornerState.Read && _last != BookCornerState.Read) _doneFor = 0f;
        _last = state;
        string? line = null;
        if (state == BookCornerState.Reading) line = ReadingNow;
        else if (state == BookCornerState.Read && _doneFor >= 0f && _doneFor < doneSeconds) line = ReadDone;
        else if (state == BookCornerState.Unread && checker.Alive() && checker.Target == corner) line = HowTo;
        if (_doneFor >= 0f) _doneFor += GameTime.Delta;

        var show = line is not null;
        if (box.Alive() && box.ActiveSelf != show) box.SetActive(show);
        if (!show) return;
        if (text is not null && !ReferenceEquals(text.Text, line)) text.Text = line!;
        if (bar is not null)
        {
            // the bar only while there is reading to show
            var track = bar.Owner.Parent ?? bar.Owner;
            var reading = state != BookCornerState.Unread;
            if (track.ActiveSelf != reading) track.SetActive(reading);
            var fill = reading ? corner.Progress : 0f;
            if (bar.FillAmount != fill) bar.FillAmount = fill;
        }
    }
}

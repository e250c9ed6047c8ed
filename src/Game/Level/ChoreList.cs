// The chores card of the HUD: brushing, reading and the shower, each ticked off once done. It only reports;
// the chores give no reward. Done means: the brush held a couple of seconds (in one go or several),
// the book open for a few seconds, the shower taken.
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game;

public class ChoreList : Component
{
    private SceneRef<GamePlayManager> _level;
    public UiText? brushLine;
    public UiText? bookLine;
    public UiText? showerLine;
    /// <summary>Seconds of brushing that make the teeth clean.</summary>
    public float brushSeconds = 2f;
    /// <summary>Seconds the book has to lie open.</summary>
    public float readSeconds = 2f;
    public Color todoColor = new(0.85f, 0.88f, 0.92f);
    public Color doneColor = new(0.49f, 1f, 0.54f);

    public const string Todo = "\u2022  ";
    public const string Done = "\u2714  ";

    private float _brushed, _read;
    private string _brushLabel = "", _bookLabel = "", _showerLabel = "";

    public bool BrushDone { get; private set; }
    public bool ReadDone { get; private set; }
    public bool ShowerDone { get; private set; }
    /// <summary>The book lies open and the reading is not done yet.</summary>
    public bool Reading { get; private set; }
    /// <summary>How much of the reading is done, 0 to 1.</summary>
    public float ReadProgress => ReadDone ? 1f : readSeconds > 0f ? MathEx.Clamp01(_read / readSeconds) : 0f;

    protected override void OnFirstFrame()
    {
        _brushLabel = LabelOf(brushLine);
        _bookLabel = LabelOf(bookLine);
        _showerLabel = LabelOf(showerLine);
        Show(brushLine, _brushLabel, false);
        Show(bookLine, _bookLabel, false);
        Show(showerLine, _showerLabel, false);
    }

    protected override void OnFrameTick()
    {
        var gm = _level.Of(Owner);
        if (!gm.Alive()) return;
        var dt = GameTime.Delta;
        if (!BrushDone && gm.BrushCoroutine)
        {
            _brushed += dt;
            if (_brushed >= brushSeconds) { BrushDone = true; Show(brushLine, _brushLabel, true); }
        }
        Reading = !ReadDone && gm.Book.Alive() && gm.Book.ActiveInHierarchy
            && gm.Book.GetComponent<AnimationController>() is { CurrentStateName: "BookOpen" };
        if (Reading)
        {
            _read += dt;
            if (_read >= readSeconds) { ReadDone = true; Reading = false; Show(bookLine, _bookLabel, true); }
        }
        if (!ShowerDone && gm.BathCutscene.Alive() && gm.BathCutscene.ActiveInHierarchy)
        {
            ShowerDone = true;
            Show(showerLine, _showerLabel, true);
        }
    }

    // the scene gives each line its words; the mark in front is this component's
    private static string LabelOf(UiText? line)
    {
        if (line is null) return "";
        var t = line.Text;
        return t.StartsWith(Todo, StringComparison.Ordinal) || t.StartsWith(Done, StringComparison.Ordinal) ? t[Todo.Length..] : t;
    }

    private void Show(UiText? line, string label, bool done)
    {
        if (line is null) return;
        line.Text = (done ? Done : Todo) + label;
        line.Color = done ? doneColor : todoColor;
    }
}

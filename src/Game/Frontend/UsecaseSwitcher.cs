// Front end: shows one child of its object at a time (pages of a how-to-play panel) and steps through
// them with the right and left arrow keys, or with on-screen arrows bound to ShowNext / ShowPrevious.
using Engine;

namespace Game;

public sealed class UsecaseSwitcher : Component
{
    private SceneObject? currentSelected;

    /// <summary>The child that is shown (none before the first frame or when the object has no children).</summary>
    public SceneObject? CurrentSelected => currentSelected;

    protected override void OnFirstFrame()
    {
        var n = Owner.ChildCount;
        for (var i = 0; i < n; i++) Owner.GetChild(i).SetActive(i == 0);
        currentSelected = n > 0 ? Owner.GetChild(0) : null;
    }

    protected override void OnFrameTick()
    {
        // Right first, then left: both in one frame step forward and back again.
        if (Input.WasPressed(Key.Right)) ShowNext();
        if (Input.WasPressed(Key.Left)) ShowPrevious();
    }

    /// <summary>Shows the next child, wrapping from the last to the first.</summary>
    public void ShowNext() => Step(+1);

    /// <summary>Shows the previous child, wrapping from the first to the last.</summary>
    public void ShowPrevious() => Step(-1);

    private void Step(int direction)
    {
        var n = Owner.ChildCount;
        if (n == 0) return;
        var i = IndexOfCurrent();
        if (i >= 0)
        {
            Owner.GetChild(i).SetActive(false);
            i += direction;
            if (i >= n) i = 0;
            if (i < 0) i = n - 1;
        }
        else i = 0; // nothing shown yet, or the shown page was removed: start again at the first
        currentSelected = Owner.GetChild(i);
        currentSelected.SetActive(true);
    }

    private int IndexOfCurrent()
    {
        if (!currentSelected.Alive()) return -1;
        var n = Owner.ChildCount;
        for (var i = 0; i < n; i++) if (Owner.GetChild(i) == currentSelected) return i;
        return -1;
    }
}

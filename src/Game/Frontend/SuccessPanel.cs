// Front end: a message panel (a reward or "saved" notice) that hides itself a few seconds after it shows.
using Engine;

namespace Game;

public sealed class SuccessPanel : Component
{
    // Long enough to read a short line, short enough that the panel never covers the next choice.
    private const float ShowSeconds = 4f;

    protected override void OnBecameActive()
    {
        // Deactivation cancels the pending wait, so showing the panel again always gives it the full time.
        StartRoutine(DisablePanel());
    }

    /// <summary>Shows the panel (buttons bind to this; the panel is hidden while they are pressed).</summary>
    public void Show() => Owner.SetActive(true);

    private IEnumerator<Wait> DisablePanel()
    {
        yield return Wait.Seconds(ShowSeconds);
        Owner.SetActive(false);
    }
}

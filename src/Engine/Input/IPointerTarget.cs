// Engine input: pointer presses on interface widgets, addressed by object so replays can repeat them
// independent of window size.
namespace Engine;

/// <summary>A widget that pointer presses reach (buttons, held buttons, on-screen controls).</summary>
public interface IPointerTarget
{
    void PointerDown();
    void PointerUp();
    /// <summary>A full press: down then up on the widget.</summary>
    void Click();
}

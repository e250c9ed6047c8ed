// Engine UI: on-screen controls for touch screens, also usable with the mouse: a movement stick, a look
// area and action buttons. They feed the input system's virtual controls, so game code reads actions only.
namespace Engine.UI;

/// <summary>An on-screen button holding an action (use, jump, crouch, fire...) while pressed.</summary>
public sealed class TouchButton : Component, IPointerTarget
{
    public string Action = "";

    public bool IsHeld { get; private set; }

    public void PointerDown() { IsHeld = true; Runtime?.Input.SetVirtual(Action, true); }
    public void PointerUp() { IsHeld = false; Runtime?.Input.SetVirtual(Action, false); }
    public void Click() { }

    protected internal override void OnBecameInactive() { if (IsHeld) PointerUp(); }
}

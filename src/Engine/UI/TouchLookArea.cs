// Engine UI: on-screen controls for touch screens, also usable with the mouse: a movement stick, a look
// area and action buttons. They feed the input system's virtual controls, so game code reads actions only.
namespace Engine.UI;

/// <summary>A screen area that turns the view: dragging feeds degrees per frame to <see cref="Action"/>.</summary>
public sealed class TouchLookArea : Component, IPointerTarget, IDragTarget
{
    public string Action = "";
    /// <summary>Degrees of turn per canvas unit dragged.</summary>
    public float Sensitivity = 0.25f;

    private Vector2? _last;
    private bool _movedThisFrame, _turning;

    public void PointerDown() { _last = null; }
    public void PointerUp() { _last = null; if (_turning) { Runtime?.Input.SetVirtualAxis(Action, Vector2.Zero); _turning = false; } }
    public void Click() { }

    public void Drag(Vector2 point, UiRectangle rect)
    {
        if (_last is { } l)
        {
            var d = point - l;
            if (d != Vector2.Zero)
            {
                Runtime?.Input.SetVirtualAxis(Action, new Vector2(d.X, -d.Y) * Sensitivity);
                _movedThisFrame = _turning = true;
            }
        }
        _last = point;
    }

    /// <summary>Called by the UI system at the start of each pointer pass: no drag means no turn.</summary>
    internal void BeginFrame()
    {
        if (!_movedThisFrame && _turning) { Runtime?.Input.SetVirtualAxis(Action, Vector2.Zero); _turning = false; }
        _movedThisFrame = false;
    }

    protected internal override void OnBecameInactive() => PointerUp();
}

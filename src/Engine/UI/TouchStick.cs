// Engine UI: on-screen controls for touch screens, also usable with the mouse: a movement stick, a look
// area and action buttons. They feed the input system's virtual controls, so game code reads actions only.
namespace Engine.UI;

/// <summary>A thumb stick: dragging from its centre feeds a -1..1 vector (up is +y) to <see cref="Action"/>.</summary>
public sealed class TouchStick : Component, IPointerTarget, IDragTarget
{
    public string Action = "";
    /// <summary>Travel in canvas units for full deflection (0: half the stick's width).</summary>
    public float Radius;
    /// <summary>The knob that follows the thumb (else the child named "Knob").</summary>
    public UiRect? Knob;

    public Vector2 Value { get; private set; }

    protected internal override void OnCreated() => Knob ??= Owner.FindChild("Knob")?.GetComponent<UiRect>();

    public void PointerDown() { }
    public void PointerUp() => Set(Vector2.Zero);
    public void Click() { }

    public void Drag(Vector2 point, UiRectangle rect)
    {
        var r = Radius > 0 ? Radius : rect.Width * 0.5f;
        var d = (point - rect.Center) / MathF.Max(1e-3f, r);
        if (d.LengthSquared() > 1) d = Vector2.Normalize(d);
        Set(new Vector2(d.X, -d.Y));
    }

    private void Set(Vector2 v)
    {
        if (v == Value) return;
        Value = v;
        Runtime?.Input.SetVirtualAxis(Action, v);
        if (Knob.Alive() && Owner.GetComponent<UiRect>() is { } own)
        {
            var r = Radius > 0 ? Radius : own.Rect.Width * 0.5f;
            Knob.Position = new Vector2(v.X, -v.Y) * r;
        }
    }

    protected internal override void OnBecameInactive() { if (Value != Vector2.Zero) Set(Vector2.Zero); }
}

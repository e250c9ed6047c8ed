// Engine input: current and previous frame of raw input, named axes and the action table.
namespace Engine;

public sealed class InputSystem
{
    private InputFrame _cur = new(), _prev = new();
    private readonly Dictionary<string, VirtualControl> _virtual = new(StringComparer.Ordinal);

    private sealed class VirtualControl { public bool Held, PrevHeld; public Vector2 Axis; }

    public IInputDevice Device { get; set; } = new NoInputDevice();
    public ActionTable Actions { get; } = new();
    public InputFrame Current => _cur;
    public InputFrame Previous => _prev;
    /// <summary>Look sensitivity: degrees of view turn per pixel of mouse movement.</summary>
    public float LookDegreesPerPixel { get; set; } = 0.12f;

    internal void BeginFrame()
    {
        (_prev, _cur) = (_cur, _prev);
        _cur.CopyFrom(_prev);
        _cur.ClearMotion();
        Device.Poll(_cur);
        foreach (var v in _virtual.Values) v.PrevHeld = v.Held;
    }

    public bool IsHeld(Key k) => _cur.Keys[(int)k];
    public bool WasPressed(Key k) => _cur.Keys[(int)k] && !_prev.Keys[(int)k];
    public bool WasReleased(Key k) => !_cur.Keys[(int)k] && _prev.Keys[(int)k];
    public bool IsHeld(MouseButton b) => _cur.MouseButtons[(int)b];
    public bool WasPressed(MouseButton b) => _cur.MouseButtons[(int)b] && !_prev.MouseButtons[(int)b];
    public bool WasReleased(MouseButton b) => !_cur.MouseButtons[(int)b] && _prev.MouseButtons[(int)b];
    public bool IsHeld(GamepadButton b) => _cur.PadButtons[(int)b];
    public bool WasPressed(GamepadButton b) => _cur.PadButtons[(int)b] && !_prev.PadButtons[(int)b];
    public float Axis(GamepadAxis a) => _cur.PadAxes[(int)a];

    /// <summary>
    /// Named axes: "Mouse Scroll Wheel" (wheel notches this frame), "Mouse X" / "Mouse Y" (pixels),
    /// "Horizontal" / "Vertical" (keys, stick and on-screen stick, -1..1).
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse Scroll Wheel" => _cur.Wheel,
        "Mouse X" => _cur.MouseDelta.X,
        "Mouse Y" => -_cur.MouseDelta.Y,
        "Horizontal" => ActionVector(GameAction.Move).X,
        "Vertical" => ActionVector(GameAction.Move).Y,
        _ => 0f,
    };

    // ---------------------------------------------------------------- actions

    /// <summary>Held now (keyboard, mouse, gamepad or on-screen control).</summary>
    public bool ActionHeld(string action) => Actions.IsHeld(this, action) || (_virtual.TryGetValue(action, out var v) && v.Held);
    public bool ActionPressed(string action) => ActionHeld(action) && !ActionHeldPrev(action);
    public bool ActionReleased(string action) => !ActionHeld(action) && ActionHeldPrev(action);
    private bool ActionHeldPrev(string action) => Actions.WasHeld(this, action) || (_virtual.TryGetValue(action, out var v) && v.PrevHeld);

    /// <summary>A two-axis action (move, look): keys and sticks combined, plus the on-screen control, clamped to length 1 for move.</summary>
    public Vector2 ActionVector(string action)
    {
        var v = Actions.Vector(this, action);
        if (_virtual.TryGetValue(action, out var vc)) v += vc.Axis;
        if (action == GameAction.Move && v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        return v;
    }

    /// <summary>View turn this frame in degrees (x: right, y: up) from the mouse, the right stick and the look area.</summary>
    public Vector2 LookDelta(float dt)
    {
        var m = _cur.MouseDelta * LookDegreesPerPixel;
        var pad = new Vector2(_cur.PadAxes[(int)GamepadAxis.RightX], -_cur.PadAxes[(int)GamepadAxis.RightY]) * 150f * dt;
        var v = _virtual.TryGetValue(GameAction.Look, out var vc) ? vc.Axis : Vector2.Zero;
        return new Vector2(m.X, -m.Y) + pad + v;
    }

    /// <summary>On-screen controls feed actions here: a held button, or a stick / look-area value.</summary>
    public void SetVirtual(string action, bool held)
    {
        if (!_virtual.TryGetValue(action, out var v)) _virtual[action] = v = new VirtualControl();
        if (v.Held == held) return;
        v.Held = held;
        VirtualChanged?.Invoke(action, held);
    }

    public void SetVirtualAxis(string action, Vector2 value)
    {
        if (!_virtual.TryGetValue(action, out var v)) _virtual[action] = v = new VirtualControl();
        if (v.Axis == value) return;
        v.Axis = value;
        VirtualAxisChanged?.Invoke(action, value);
    }

    /// <summary>An on-screen control changed an action (the replay recorder listens).</summary>
    public event Action<string, bool>? VirtualChanged;
    public event Action<string, Vector2>? VirtualAxisChanged;

    public void ResetVirtual() => _virtual.Clear();
}

// Engine input: current and previous frame of raw input, named axes and the action table.
namespace Engine;

public sealed class InputSystem
{
    private InputFrame _cur = new(), _prev = new();
    private readonly Dictionary<string, VirtualControl> _virtual = new(StringComparer.Ordinal);

    // ReleaseAtEnd: let go before any step saw the press; the press holds through the coming step's end.
    private sealed class VirtualControl { public bool Held, PrevHeld, EndHeld, ReleaseAtEnd; public Vector2 Axis; }

    public IInputDevice Device { get; set; } = new NoInputDevice();
    public ActionTable Actions { get; } = new();
    public InputFrame Current => _cur;
    public InputFrame Previous => _prev;
    /// <summary>Look sensitivity: degrees of view turn per pixel of mouse movement.</summary>
    public float LookDegreesPerPixel { get; set; } = 0.12f;
    /// <summary>The player's mouse sensitivity, a factor on <see cref="LookDegreesPerPixel"/> (0.1 to 5).</summary>
    public float MouseSensitivity { get => _mouseSensitivity; set => _mouseSensitivity = Math.Clamp(value, 0.1f, 5f); }
    private float _mouseSensitivity = 1f;
    /// <summary>The player's gamepad look sensitivity, a factor on the right stick's turn rate (0.1 to 5).</summary>
    public float PadLookSensitivity { get => _padSensitivity; set => _padSensitivity = Math.Clamp(value, 0.1f, 5f); }
    private float _padSensitivity = 1f;
    /// <summary>The game's two-axis action that the named axes "Horizontal" and "Vertical" read.</summary>
    public string? MoveAxesAction { get; set; }
    /// <summary>The game's action whose on-screen control (a look area) adds to <see cref="LookDelta"/>.</summary>
    public string? LookAction { get; set; }
    /// <summary>Pushing the mouse or the stick forward looks down instead of up.</summary>
    public bool InvertLookY { get; set; }
    /// <summary>Degrees a second of view turn at the right stick's full tilt, before the player's factor.</summary>
    public const float PadDegreesPerSecond = 150f;

    private readonly InputFrame _raw = new();
    private readonly bool[] _swallowed = new bool[(int)Key.Count];
    private bool _swallowing;

    internal void BeginFrame()
    {
        (_prev, _cur) = (_cur, _prev);
        _cur.CopyFrom(_raw);
        _cur.ClearMotion();
        Device.Poll(_cur);
        _raw.CopyFrom(_cur);
        foreach (var v in _virtual.Values) v.PrevHeld = v.EndHeld;
        if (ModalRoot.Alive())
        {
            // A modal layer (a full-screen ad) owns the devices: the game sees nothing but the pointer's place.
            Array.Clear(_cur.Keys); Array.Clear(_cur.PadButtons); Array.Clear(_cur.PadAxes);
            _cur.ClearMotion();
            foreach (var v in _virtual.Values) { v.Held = false; v.PrevHeld = false; v.EndHeld = false; v.ReleaseAtEnd = false; v.Axis = Vector2.Zero; }
            _swallowing = true;
            Array.Copy(_raw.Keys, _swallowed, _swallowed.Length);
        }
        else if (_swallowing)
        {
            // Keys still held from the modal layer (the Esc that closed it) reach the game only after a release.
            var any = false;
            for (var i = 0; i < _swallowed.Length; i++)
            {
                if (!_swallowed[i]) continue;
                if (_cur.Keys[i]) { _cur.Keys[i] = false; any = true; }
                else _swallowed[i] = false;
            }
            _swallowing = any;
        }
    }

    /// <summary>
    /// While set, a modal layer owns the input: the game reads no keys, buttons, sticks or motion, and
    /// pointer presses reach only widgets under this object. Keys held when it ends count once released.
    /// </summary>
    public SceneObject? ModalRoot { get; set; }

    /// <summary>True while a replay drives this runtime's widgets: the real pointer is then ignored by the UI.</summary>
    public bool ReplayDriven { get; set; }

    /// <summary>Raised for every press a widget of this runtime receives from the pointer (the recorder listens).</summary>
    public event Action<SceneObject, PointerKind>? PointerDelivered;

    internal void OnPointerDelivered(SceneObject target, PointerKind kind) => PointerDelivered?.Invoke(target, kind);

    /// <summary>This frame's devices as polled, before any modal layer took them (the modal layer reads these).</summary>
    public InputFrame Raw => _raw;
    /// <summary>True in the frame a key went down on the devices, whoever owns the input.</summary>
    public bool RawPressed(Key k) => _raw.Keys[(int)k] && !_rawPrevKeys[(int)k];
    private readonly bool[] _rawPrevKeys = new bool[(int)Key.Count];

    /// <summary>Called at the end of a frame's input stage bookkeeping: remembers this frame's raw keys.</summary>
    internal void EndFrame()
    {
        Array.Copy(_raw.Keys, _rawPrevKeys, _rawPrevKeys.Length);
        // An on-screen control's state at the end of a step is what the next step compares with: a press
        // between steps (or replayed as the step's input) then counts as a press of the next step, as the
        // recorder writes it, instead of being taken for a hold.
        foreach (var (action, v) in _virtual)
        {
            v.EndHeld = v.Held;
            if (!v.ReleaseAtEnd) continue;
            v.ReleaseAtEnd = false;
            v.Held = false;
            VirtualChanged?.Invoke(action, false);
        }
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
        "Horizontal" => MoveAxesAction is { } h ? ActionVector(h).X : 0f,
        "Vertical" => MoveAxesAction is { } v ? ActionVector(v).Y : 0f,
        _ => 0f,
    };

    // ---------------------------------------------------------------- actions

    /// <summary>Held now (keyboard, mouse, gamepad or on-screen control).</summary>
    public bool ActionHeld(string action) => Actions.IsHeld(this, action) || (_virtual.TryGetValue(action, out var v) && v.Held);
    public bool ActionPressed(string action) => ActionHeld(action) && !ActionHeldPrev(action);
    public bool ActionReleased(string action) => !ActionHeld(action) && ActionHeldPrev(action);
    private bool ActionHeldPrev(string action) => Actions.WasHeld(this, action) || (_virtual.TryGetValue(action, out var v) && v.PrevHeld);

    /// <summary>A two-axis action: keys and sticks combined, plus the on-screen control (held to length 1 when the action says so).</summary>
    public Vector2 ActionVector(string action)
    {
        var v = Actions.Vector(this, action);
        if (_virtual.TryGetValue(action, out var vc)) v += vc.Axis;
        if (v.LengthSquared() > 1f && Actions.HeldToUnitLength(action)) v = Vector2.Normalize(v);
        return v;
    }

    /// <summary>View turn this frame in degrees (x: right, y: up) from the mouse, the right stick and the look area.</summary>
    public Vector2 LookDelta(float dt) => LookDelta(dt, withMouse: true);

    /// <summary>View turn this frame; without the mouse while its pointer is free (moving it then only moves the pointer).</summary>
    public Vector2 LookDelta(float dt, bool withMouse)
    {
        var m = withMouse ? _cur.MouseDelta * (LookDegreesPerPixel * _mouseSensitivity) : Vector2.Zero;
        var pad = new Vector2(_cur.PadAxes[(int)GamepadAxis.RightX], -_cur.PadAxes[(int)GamepadAxis.RightY]) * (PadDegreesPerSecond * _padSensitivity * dt);
        var v = LookAction is { } look && _virtual.TryGetValue(look, out var vc) ? vc.Axis : Vector2.Zero;
        var turn = new Vector2(m.X, -m.Y) + pad;
        if (InvertLookY) turn.Y = -turn.Y;
        return turn + v;
    }

    /// <summary>
    /// On-screen controls feed actions here: a held button, or a stick / look-area value. A press let go
    /// again before a step has seen it (a quick tap between two steps, or within one step's input) still
    /// counts: the control stays held to the end of the coming step and is released after it.
    /// </summary>
    public void SetVirtual(string action, bool held)
    {
        if (!_virtual.TryGetValue(action, out var v)) _virtual[action] = v = new VirtualControl();
        if (held) v.ReleaseAtEnd = false;
        if (v.Held == held) return;
        if (!held && !v.EndHeld)
        {
            v.ReleaseAtEnd = true;
            return;
        }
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

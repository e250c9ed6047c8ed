// Window host (raylib): reads the keyboard, mouse and first gamepad into the engine's input frame, and
// applies the cursor lock and visibility the game asks for.
using Raylib_cs;
using EKey = Engine.Key;
using EMouse = Engine.MouseButton;
using EPad = Engine.GamepadButton;
using EAxis = Engine.GamepadAxis;

namespace Engine.Raylib;

// the namespace shares its last name with raylib's static class
using Raylib = Raylib_cs.Raylib;

public sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    private static readonly KeyboardKey[] s_keys = BuildKeyMap();
    private static readonly EKey[] s_fromRaylib = BuildReverseMap();
    private static readonly (EPad ours, Raylib_cs.GamepadButton theirs)[] s_pad =
    {
        (EPad.South, Raylib_cs.GamepadButton.RightFaceDown), (EPad.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EPad.West, Raylib_cs.GamepadButton.RightFaceLeft), (EPad.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EPad.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (EPad.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EPad.Back, Raylib_cs.GamepadButton.MiddleLeft), (EPad.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EPad.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (EPad.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (EPad.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (EPad.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EPad.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (EPad.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    private readonly GameRuntime _rt;
    /// <summary>
    /// The cursor state last applied to the window, compared in ApplyCursor so that raylib is
    /// called only on a change. The starting values stand for a free, visible cursor.
    /// </summary>
    private bool _locked, _visible = true;

    public RaylibInputDevice(GameRuntime runtime) { _rt = runtime; }

    public void Dispose() => _server.Dispose();

    // Presses the X server saw that raylib has not reported yet, per button (left, middle, right): raylib
    // keeps no trace of a click released in the batch of events that pressed it.
    private readonly ServerButtonPresses _server = new();
    private readonly int[] _serverPresses = new int[3];
    private readonly int[] _unreported = new int[3];
    private readonly bool[] _owedSinceLastSample = new bool[3];

    private static KeyboardKey[] BuildKeyMap()
    {
        var m = new KeyboardKey[(int)EKey.Count];
        // The offset arithmetic here and in the next two loops needs both enums to list the range
        // in the same unbroken order: EKey.A + 2 maps to KeyboardKey.A + 2.
        for (var k = EKey.A; k <= EKey.Z; k++) m[(int)k] = KeyboardKey.A + (k - EKey.A);
        for (var k = EKey.Digit0; k <= EKey.Digit9; k++) m[(int)k] = KeyboardKey.Zero + (k - EKey.Digit0);
        for (var k = EKey.F1; k <= EKey.F12; k++) m[(int)k] = KeyboardKey.F1 + (k - EKey.F1);
        m[(int)EKey.Space] = KeyboardKey.Space; m[(int)EKey.Enter] = KeyboardKey.Enter; m[(int)EKey.Escape] = KeyboardKey.Escape;
        m[(int)EKey.Tab] = KeyboardKey.Tab; m[(int)EKey.Backspace] = KeyboardKey.Backspace; m[(int)EKey.Insert] = KeyboardKey.Insert;
        m[(int)EKey.Delete] = KeyboardKey.Delete; m[(int)EKey.Left] = KeyboardKey.Left; m[(int)EKey.Right] = KeyboardKey.Right;
        m[(int)EKey.Up] = KeyboardKey.Up; m[(int)EKey.Down] = KeyboardKey.Down; m[(int)EKey.PageUp] = KeyboardKey.PageUp;
        m[(int)EKey.PageDown] = KeyboardKey.PageDown; m[(int)EKey.Home] = KeyboardKey.Home; m[(int)EKey.End] = KeyboardKey.End;
        m[(int)EKey.LeftShift] = KeyboardKey.LeftShift; m[(int)EKey.RightShift] = KeyboardKey.RightShift;
        m[(int)EKey.LeftControl] = KeyboardKey.LeftControl; m[(int)EKey.RightControl] = KeyboardKey.RightControl;
        m[(int)EKey.LeftAlt] = KeyboardKey.LeftAlt; m[(int)EKey.RightAlt] = KeyboardKey.RightAlt;
        m[(int)EKey.Minus] = KeyboardKey.Minus; m[(int)EKey.Equal] = KeyboardKey.Equal; m[(int)EKey.Comma] = KeyboardKey.Comma;
        m[(int)EKey.Period] = KeyboardKey.Period; m[(int)EKey.Slash] = KeyboardKey.Slash; m[(int)EKey.Semicolon] = KeyboardKey.Semicolon;
        m[(int)EKey.Apostrophe] = KeyboardKey.Apostrophe; m[(int)EKey.LeftBracket] = KeyboardKey.LeftBracket;
        m[(int)EKey.RightBracket] = KeyboardKey.RightBracket; m[(int)EKey.Backslash] = KeyboardKey.Backslash; m[(int)EKey.Grave] = KeyboardKey.Grave;
        return m;
    }

    private static EKey[] BuildReverseMap()
    {
        var max = 0;
        foreach (var k in s_keys) max = System.Math.Max(max, (int)k);
        var m = new EKey[max + 1];
        for (var i = 1; i < s_keys.Length; i++)
            if (s_keys[i] != KeyboardKey.Null) m[(int)s_keys[i]] = (EKey)i;
        return m;
    }

    // What the window reported since the last step: keys and buttons that went down count as held for
    // the next step even if they came up again before it; mouse motion and wheel add up until a step takes them.
    private readonly InputFrame _pending = new();
    /// <summary>
    /// Held state at the latest Sample, without the presses kept for a step; Poll restarts the
    /// pending frame from it.
    /// </summary>
    private readonly bool[] _keysNow = new bool[(int)EKey.Count];
    private readonly bool[] _buttonsNow = new bool[(int)EMouse.Count];

    /// <summary>Reads the window's devices once per displayed frame (the host calls it before the frame's steps).</summary>
    public void Sample()
    {
        ApplyCursor();
        var f = _pending;
        for (var i = 1; i < s_keys.Length; i++)
        {
            if (s_keys[i] == KeyboardKey.Null) continue;
            var down = Raylib.IsKeyDown(s_keys[i]);
            _keysNow[i] = down;
            if (down || Raylib.IsKeyPressed(s_keys[i])) f.Keys[i] = true;
        }
        // A tap whose press and release reached the window in one batch of events leaves the key up and
        // "pressed" false; only the window's queue of pressed keys still has it.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if ((uint)code < (uint)s_fromRaylib.Length && s_fromRaylib[code] != EKey.None) f.Keys[(int)s_fromRaylib[code]] = true;
        // Only clicks into this window: the pointer over it while it has the focus.
        Array.Clear(_serverPresses);
        _server.Drain(_serverPresses);
        if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) Array.Clear(_serverPresses);
        SampleButton(EMouse.Left, Raylib_cs.MouseButton.Left, 0);
        SampleButton(EMouse.Right, Raylib_cs.MouseButton.Right, 2);
        SampleButton(EMouse.Middle, Raylib_cs.MouseButton.Middle, 1);
        f.MousePosition = Raylib.GetMousePosition();
        f.MouseDelta += Raylib.GetMouseDelta();
        f.Wheel += Raylib.GetMouseWheelMove();
        f.TouchCount = 0; // desktop touch screens arrive as the mouse
        f.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (f.GamepadConnected)
        {
            foreach (var (ours, theirs) in s_pad) f.PadButtons[(int)ours] = Raylib.IsGamepadButtonDown(0, theirs);
            f.PadAxes[(int)EAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            f.PadAxes[(int)EAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            f.PadAxes[(int)EAxis.RightX] = DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
            f.PadAxes[(int)EAxis.RightY] = DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
            f.PadAxes[(int)EAxis.LeftTrigger] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger);
            f.PadAxes[(int)EAxis.RightTrigger] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger);
        }
        else
        {
            Array.Clear(f.PadButtons);
            Array.Clear(f.PadAxes);
        }
    }

    private void SampleButton(EMouse ours, Raylib_cs.MouseButton theirs, int server)
    {
        var down = Raylib.IsMouseButtonDown(theirs);
        var pressed = Raylib.IsMouseButtonPressed(theirs);
        _buttonsNow[(int)ours] = down;
        if (down || pressed) _pending.MouseButtons[(int)ours] = true;
        // A press the server saw may reach raylib one batch later (events that came in between raylib's
        // poll and ours), so one missing for two samples running is taken for a click raylib lost: held for
        // the next step, released after it.
        var unreported = System.Math.Max(0, _unreported[server] + _serverPresses[server] - (pressed ? 1 : 0));
        if (unreported > 0 && !down && _owedSinceLastSample[server])
        {
            _pending.MouseButtons[(int)ours] = true;
            unreported--;
        }
        _unreported[server] = unreported;
        _owedSinceLastSample[server] = unreported > 0;
    }

    /// <summary>Hands one step what was sampled since the last step (the first step of a frame takes all the motion).</summary>
    public void Poll(InputFrame f)
    {
        // Must come before the resets below, which discard what this step is owed.
        f.CopyFrom(_pending);
        _pending.ClearMotion();
        // Drops keys already released but keeps those still down, so a second step in the same
        // frame sees them held.
        Array.Copy(_keysNow, _pending.Keys, _keysNow.Length);
        Array.Copy(_buttonsNow, _pending.MouseButtons, _buttonsNow.Length);
    }

    /// <summary>
    /// Cuts off without rescaling: -0.1 becomes 0, while 0.12 passes unchanged.
    /// </summary>
    private static float DeadZone(float v) => MathF.Abs(v) < 0.12f ? 0 : v;

    private void ApplyCursor()
    {
        if (_rt.CursorLocked != _locked)
        {
            _locked = _rt.CursorLocked;
            if (_locked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            // Raylib hides the cursor when disabling it and shows it when enabling it, so this
            // records that side effect. Unlocking while the game wants it hidden sets this to
            // true, and the check below then hides it again.
            _visible = !_locked;
        }
        var wantVisible = _rt.CursorVisible && !_locked;
        if (wantVisible != _visible)
        {
            _visible = wantVisible;
            if (_visible) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
    }
}

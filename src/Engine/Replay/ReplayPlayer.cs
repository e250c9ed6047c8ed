// Engine replays: plays a script back as the runtime's input device and checks its expectations.
namespace Engine;

/// <summary>
/// Plays a script by sorting its events into three queues, each read once from front to back by its
/// own cursor. Poll applies raw input, OnFrameStarting delivers widget presses and pauses, and
/// CheckAfterFrame tests expectations, which its caller must run after each frame. Each queue is
/// measured against the runtime's FrameCount, and a cursor stops at the first event of a later
/// frame, so script events must be in ascending frame order. Unmet expectations and undeliverable
/// presses gather in Failures while playback goes on. Constructing the player hooks it into the
/// runtime; Detach unhooks it.
/// </summary>
public sealed class ReplayPlayer : IInputDevice
{
    private readonly ReplayScript _script;
    private readonly GameRuntime _rt;
    private int _next;          // next input event
    private int _nextExpect;    // next expectation
    private readonly List<ReplayEvent> _inputs = new(), _expects = new(), _widgets = new();
    private int _nextWidget;

    public ReplayPlayer(GameRuntime rt, ReplayScript script)
    {
        _rt = rt; _script = script;
        foreach (var e in script.Events)
        {
            // Pauses share the widget queue, so they keep their script order among the presses.
            // The expectation test below is a range over ReplayOp, so it depends on the order in
            // which that enum declares its members.
            if (e.Op is ReplayOp.Click or ReplayOp.PointerDown or ReplayOp.PointerUp or ReplayOp.AppPaused or ReplayOp.AppResumed) _widgets.Add(e);
            else if (e.Op is >= ReplayOp.ExpectActive and <= ReplayOp.ExpectText) _expects.Add(e);
            else if (e.Op != ReplayOp.End) _inputs.Add(e);
        }
        rt.Input.Device = this;
        rt.FrameStarting += OnFrameStarting;
        rt.Input.ReplayDriven = true;
    }

    /// <summary>Unmet expectations and missing widgets, as readable lines.</summary>
    public List<string> Failures { get; } = new();
    public long EndFrame => _script.EndFrame;
    public bool Finished => _rt.FrameCount >= EndFrame;

    // Keys and buttons that went down and up again on one frame: the press counts on that frame, and the
    // release takes effect on the next, as a press between two steps does in the window.
    private readonly List<Key> _keysUpNext = new();
    private readonly List<MouseButton> _buttonsUpNext = new();
    /// <summary>
    /// Marks keys pressed by an event within the current Poll, which lets a KeyUp tell a one-frame
    /// tap from the release of a key held since earlier.
    /// </summary>
    private readonly bool[] _keyDownNow = new bool[(int)Key.Count];
    private readonly bool[] _buttonDownNow = new bool[(int)MouseButton.Count];

    public void Poll(InputFrame f)
    {
        var frame = _rt.FrameCount; // already counts the frame being polled
        // Postponed releases go in before this frame's events, so a fresh KeyDown for the same key
        // on this frame wins.
        foreach (var k in _keysUpNext) f.Keys[(int)k] = false;
        foreach (var b in _buttonsUpNext) f.MouseButtons[(int)b] = false;
        _keysUpNext.Clear();
        _buttonsUpNext.Clear();
        Array.Clear(_keyDownNow);
        Array.Clear(_buttonDownNow);
        while (_next < _inputs.Count && _inputs[_next].Frame <= frame)
        {
            var e = _inputs[_next++];
            // Input from a frame already past is consumed but not applied: at frame 10, an event
            // for frame 8 is dropped.
            if (e.Frame < frame) continue;
            switch (e.Op)
            {
                case ReplayOp.KeyDown:
                {
                    // The argument must be the exact enum member name, as ReplayRecorder writes
                    // it; Enum.Parse throws on an unknown one.
                    var k = Enum.Parse<Key>(e.Arg);
                    f.Keys[(int)k] = true;
                    _keyDownNow[(int)k] = true;
                    // Down, up, down on one frame leaves the key held, because the second press
                    // cancels the pending release.
                    _keysUpNext.Remove(k);
                    break;
                }
                case ReplayOp.KeyUp:
                {
                    var k = Enum.Parse<Key>(e.Arg);
                    // With down and up both on frame 30, the key stays true for frame 30 and turns
                    // false in the poll of frame 31. Clearing it at once would hide the press from
                    // the game.
                    if (_keyDownNow[(int)k]) _keysUpNext.Add(k);
                    else f.Keys[(int)k] = false;
                    break;
                }
                case ReplayOp.MouseDown:
                {
                    var b = Enum.Parse<MouseButton>(e.Arg);
                    f.MouseButtons[(int)b] = true;
                    _buttonDownNow[(int)b] = true;
                    _buttonsUpNext.Remove(b);
                    break;
                }
                case ReplayOp.MouseUp:
                {
                    var b = Enum.Parse<MouseButton>(e.Arg);
                    if (_buttonDownNow[(int)b]) _buttonsUpNext.Add(b);
                    else f.MouseButtons[(int)b] = false;
                    break;
                }
                // Several moves on one frame add up: (3, 0) and (2, 1) contribute (5, 1).
                case ReplayOp.Look: f.MouseDelta += new Vector2(e.X, e.Y); break;
                case ReplayOp.Wheel: f.Wheel += e.X; break;
                case ReplayOp.ActionDown: _rt.Input.SetVirtual(e.Arg, true); break;
                case ReplayOp.ActionUp: _rt.Input.SetVirtual(e.Arg, false); break;
                case ReplayOp.Axis: _rt.Input.SetVirtualAxis(e.Arg, new Vector2(e.X, e.Y)); break;
            }
        }
    }

    // Widget presses go in after input is read and before any component runs, like a pointer event would.
    private void OnFrameStarting(GameRuntime rt)
    {
        var frame = rt.FrameCount;
        // Unlike raw input, an overdue press or pause is still delivered, on the first frame that
        // starts after it was due.
        while (_nextWidget < _widgets.Count && _widgets[_nextWidget].Frame <= frame)
        {
            var e = _widgets[_nextWidget++];
            if (e.Op is ReplayOp.AppPaused or ReplayOp.AppResumed) { rt.SetPaused(e.Op == ReplayOp.AppPaused); continue; }
            // The lookup waits until delivery, so it sees what earlier presses in this same loop
            // have changed.
            var o = rt.Find(e.Arg);
            if (o is null) { Failures.Add($"{_script.Source}:{e.Line}: frame {frame}: no active object '{e.Arg}' to {e.Op}"); continue; }
            var kind = e.Op switch { ReplayOp.PointerDown => PointerKind.Down, ReplayOp.PointerUp => PointerKind.Up, _ => PointerKind.Click };
            if (!UiPointer.Deliver(o, kind)) Failures.Add($"{_script.Source}:{e.Line}: frame {frame}: '{e.Arg}' has no widget to press");
        }
    }

    /// <summary>Checks the expectations due after the frame that just ran.</summary>
    public void CheckAfterFrame()
    {
        var frame = _rt.FrameCount;
        while (_nextExpect < _expects.Count && _expects[_nextExpect].Frame <= frame)
        {
            var e = _expects[_nextExpect++];
            var where = $"{_script.Source}:{e.Line}: frame {e.Frame}";
            switch (e.Op)
            {
                case ReplayOp.ExpectActive:
                    if (_rt.Find(e.Arg) is not { ActiveInHierarchy: true }) Failures.Add($"{where}: expected '{e.Arg}' active"); break;
                // An object that Find does not return passes here, whereas ExpectActive fails on
                // it.
                case ReplayOp.ExpectInactive:
                    if (_rt.Find(e.Arg) is { ActiveInHierarchy: true }) Failures.Add($"{where}: expected '{e.Arg}' inactive"); break;
                case ReplayOp.ExpectPref:
                    var want = int.Parse(e.Text, System.Globalization.CultureInfo.InvariantCulture);
                    var has = _rt.Prefs.HasKey(e.Arg) ? _rt.Prefs.GetInt(e.Arg).ToString(System.Globalization.CultureInfo.InvariantCulture) : "(absent)";
                    // HasKey is asked first, so an absent key fails even when the wanted value is
                    // 0.
                    if (!_rt.Prefs.HasKey(e.Arg) || _rt.Prefs.GetInt(e.Arg) != want) Failures.Add($"{where}: expected preference {e.Arg} = {want}, found {has}"); break;
                case ReplayOp.ExpectScene:
                    // The argument may be either the scene's name or its index written as a
                    // number; matching one is enough.
                    if (_rt.Scenes.ActiveName != e.Arg && _rt.Scenes.ActiveIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) != e.Arg)
                        Failures.Add($"{where}: expected scene {e.Arg}, running {_rt.Scenes.ActiveName}"); break;
                case ReplayOp.ExpectText:
                    var text = ReadText(_rt.Find(e.Arg));
                    if (text != e.Text) Failures.Add($"{where}: expected text '{e.Text}' on '{e.Arg}', found '{text ?? "(no text)"}'"); break;
            }
        }
    }

    /// <summary>The text shown by the first component on the object with a public text member named "Text".</summary>
    private static string? ReadText(SceneObject? o)
    {
        if (o is null) return null;
        foreach (var c in o.Components)
        {
            var t = c.GetType();
            var f = t.GetField("Text");
            // Reflection finds the member without knowing the component's type. A Text that is not
            // a string is passed over, and the first string one decides the result even if its
            // value is null.
            if (f?.FieldType == typeof(string)) return (string?)f.GetValue(c);
            var p = t.GetProperty("Text");
            if (p?.PropertyType == typeof(string)) return (string?)p.GetValue(c);
        }
        return null;
    }

    public void Detach()
    {
        _rt.FrameStarting -= OnFrameStarting;
        _rt.Input.ReplayDriven = false;
        // The device is replaced only while it is still this player, so one installed later stays
        // in place. The device from before playback was not kept, hence the empty one.
        if (_rt.Input.Device == this) _rt.Input.Device = new NoInputDevice();
    }
}

// The phone's on-screen controls (the joystick, the touch buttons and the on-screen crouch button) cover
// the desktop view: in one run the joystick hid the very drawer that held the key. They are drawn only
// once this run has seen them used — a touch on the screen, or a press on one of them (a click, or a
// replay's press by name) — and are hidden again by keyboard play (a key while the mouse looks) or by the
// gamepad. The "On-screen controls" option can hold them always shown or never. Hidden controls still
// take presses: a click where one sits works and brings them back.
using Engine;
using Engine.UI;

namespace Game;

public sealed class TouchControlsVisibility : EngineSystem
{
    private readonly List<UiRect> _controls = new();
    private readonly List<SceneObject> _objects = new();
    private bool _used, _hooked;
    private static readonly FrameStage[] s_stages = { FrameStage.Input };

    /// <summary>The controls are drawn now.</summary>
    public bool Shown { get; private set; }
    /// <summary>The objects counted as on-screen controls in the running scene.</summary>
    public IReadOnlyList<SceneObject> Controls => _objects;

    public override IEnumerable<FrameStage> Stages => s_stages;

    public override void OnSceneStarted(Scene scene)
    {
        _controls.Clear();
        _objects.Clear();
        foreach (var o in scene.AllObjects())
        {
            if (!IsControl(o) || o.GetComponent<UiRect>() is not { } rect) continue;
            _controls.Add(rect);
            _objects.Add(o);
        }
        Apply();
    }

    public override void OnSceneEnding(Scene scene)
    {
        _controls.Clear();
        _objects.Clear();
    }

    // the joystick and the touch buttons, and the buttons that stand in for the crouch key
    private static bool IsControl(SceneObject o)
    {
        if (o.GetComponent<TouchStick>() is not null || o.GetComponent<TouchButton>() is not null) return true;
        return o.GetComponent<UiButton>() is { } b && b.OnClick.Any(c => c is { Method: "ToggleCrouch" });
    }

    public override void Step(FrameStage stage, float dt)
    {
        if (!_hooked)
        {
            // the run's pointer presses, by name or by pointer alike
            _hooked = true;
            UiPointer.Delivered += OnDelivered;
            // a replay's action-down and axis lines stand for the on-screen buttons and stick
            Runtime.Input.VirtualChanged += (_, held) => { if (held) _used = true; };
            Runtime.Input.VirtualAxisChanged += (action, value) => { if (value != System.Numerics.Vector2.Zero && action != Runtime.Input.LookAction) _used = true; };
        }
        var input = Runtime.Input;
        var f = input.Current;
        if (f.TouchCount > 0) _used = true;
        else if (KeyboardOrPadPlay(input)) _used = false;
        Apply();
    }

    private bool KeyboardOrPadPlay(InputSystem input)
    {
        var f = input.Current;
        for (var b = 0; b < (int)GamepadButton.Count; b++) if (f.PadButtons[b] && !input.Previous.PadButtons[b]) return true;
        for (var a = 0; a < (int)GamepadAxis.Count; a++) if (MathF.Abs(f.PadAxes[a]) > 0.3f) return true;
        if (input.WasPressed(Key.Tab)) { _used = true; return false; } // Tab frees the mouse for the on-screen buttons
        if (!Runtime.CursorLocked) return false; // keys on a panel or with the mouse freed are no sign of keyboard play
        for (var k = 1; k < (int)Key.Count; k++) if (f.Keys[k] && !input.Previous.Keys[k]) return true;
        return false;
    }

    private void OnDelivered(SceneObject target, PointerKind kind)
    {
        for (var o = target; o is not null; o = o.Parent)
            if (_objects.Contains(o)) { _used = true; return; }
    }

    private void Apply()
    {
        var mode = PlayerOptions.Of(Runtime).TouchControls;
        var shown = mode switch { TouchControlsMode.Always => true, TouchControlsMode.Never => false, _ => _used };
        Shown = shown;
        foreach (var r in _controls) r.Hidden = !shown;
    }
}

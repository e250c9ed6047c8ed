// The player rig's input: reads the action table (keyboard, mouse, gamepad) and the on-screen controls,
// which feed the same actions, once per frame into plain values that the rig's other parts read.
using System.Numerics;
using Engine;

namespace Platform.FirstPerson;

// Reads the step's input before anything acts on it (docs/frame-order.md).
[TickOrder(-300)]
public class FpsInput : Component
{
    /// <summary>Sideways (x) and forward (y) move input, -1..1.</summary>
    public Vector2 moveInput { get; private set; }
    /// <summary>View turn this frame in degrees (x: right, y: up).</summary>
    public Vector2 lookInput { get; private set; }
    public bool jumpPress { get; private set; }
    public bool crouchPress { get; private set; }
    /// <summary>The crouch control was let go this frame (held crouching stands up on it).</summary>
    public bool crouchRelease { get; private set; }
    /// <summary>Sprinting is asked for: the control held, or with toggled sprinting latched by a press until the boy stops or presses again.</summary>
    public bool sprintHold { get; private set; }
    private bool _sprintLatched;
    private long _latchFrame = -1;
    public bool usePress { get; private set; }
    public bool pausePress { get; private set; }
    public bool fireHold { get; private set; }
    /// <summary>The camera-toggle button, held and pressed this frame (read by the camera controller).</summary>
    public bool toggleCameraHold { get; private set; }
    public bool toggleCameraPress { get; private set; }
    // Aiming down the sights, throwing a grenade and a melee strike have no binding in the house: they
    // read false until a level with weapons binds them.
    public bool zoomHold { get; private set; }
    public bool grenadeHold { get; private set; }
    public bool meleePress { get; private set; }

    /// <summary>Set by the host while a menu or panel owns the pointer: every input of the rig stops.</summary>
    public bool blocked;

    /// <summary>
    /// Set by the host while the mouse pointer is free for the on-screen buttons: mouse motion then only moves
    /// the pointer. The right stick and the on-screen look area still turn the view.
    /// </summary>
    public bool pointerFree;

    /// <summary>The rig takes no input now: blocked by the host, held still by the level it is placed in, or dead.</summary>
    public bool Blocked => blocked || LevelHooks.InputBlocked?.Invoke() == true || (GetComponent<FpsPlayer>() is { IsDead: true });

    protected override void OnFrameTick() => Read();

    /// <summary>Reads this frame's input (the rig reads it in its own ticks; calling twice a frame is harmless).</summary>
    public void Read()
    {
        var s = Runtime!.Input;
        if (Blocked)
        {
            moveInput = Vector2.Zero;
            lookInput = Vector2.Zero;
            jumpPress = crouchPress = crouchRelease = sprintHold = usePress = pausePress = false;
            _sprintLatched = false;
            fireHold = toggleCameraHold = toggleCameraPress = false;
            return;
        }
        moveInput = s.ActionVector(FpsActions.Move);
        lookInput = s.LookDelta(Runtime!.Clock.UnscaledDelta, withMouse: !pointerFree);
        jumpPress = s.ActionPressed(FpsActions.Jump);
        crouchPress = s.ActionPressed(FpsActions.Crouch);
        crouchRelease = s.ActionReleased(FpsActions.Crouch);
        if (RigOptions.SprintToggle)
        {
            var frame = Runtime!.FrameCount;
            if (s.ActionPressed(FpsActions.Sprint) && frame != _latchFrame) { _sprintLatched = !_sprintLatched; _latchFrame = frame; }
            if (moveInput.LengthSquared() < 0.01f) _sprintLatched = false;
            sprintHold = _sprintLatched;
        }
        else sprintHold = s.ActionHeld(FpsActions.Sprint);
        usePress = s.ActionPressed(FpsActions.Use);
        pausePress = s.ActionPressed(FpsActions.Pause);
        fireHold = s.ActionHeld(FpsActions.Fire);
        toggleCameraHold = s.ActionHeld(FpsActions.ViewToggle);
        toggleCameraPress = s.ActionPressed(FpsActions.ViewToggle);
    }
}

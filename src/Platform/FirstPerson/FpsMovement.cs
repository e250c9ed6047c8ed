// Walking, sprinting, crouching and jumping of the player rig on the character mover. Movement follows the
// mouse-look heading; crouching lowers the body and the eyes and swaps the crouch button's two faces.
using System.Numerics;
using Engine;

namespace Platform.FirstPerson;

public class FpsMovement : Component
{
    public FpsInput? input;
    public FpsMouseLook? mouseLook;
    /// <summary>The camera pivot, raised to the eye height of the current stance.</summary>
    public SceneObject? cameraPivot;
    /// <summary>The object the player normally sits under (null: the top of the hierarchy).</summary>
    public SceneObject? mainObj;

    public float walkSpeed = 2.4f;
    public float sprintSpeed = 4.2f;
    public float crouchSpeed = 1.2f;
    public float jumpSpeed = 4.5f;
    /// <summary>Eye height above the body's feet, standing and crouched.</summary>
    public float standEyeHeight = 1.38f;
    public float crouchEyeHeight = 0.82f;
    /// <summary>Smoothing time of the eyes when the stance changes.</summary>
    public float eyeDampTime = 0.1f;

    // Values the camera reads (some stay at rest in this house: no leaning, swimming or lying prone).
    public float inputX { get; private set; }
    public float inputY { get; private set; }
    public float leanAmt;
    public float leanPos;
    /// <summary>The lean object (at the eyes, shifted by the lean) and its collider; NPCs look at it when the player leans.</summary>
    public SceneObject? leanObj;
    public Collider? leanCol;
    /// <summary>Game time the player last dropped a carried object.</summary>
    public float dropTime = -16f;
    public float capsuleHeight => _mover is not null ? _mover.CurrentHeight : 0f;
    public bool swimming;
    public bool prone;
    public float fallDistance => _mover is not null ? _mover.FallDistance : 0f;
    public bool jumping => _mover is not null && _mover.IsJumping;
    public bool sprintActive { get; private set; }
    public bool crouched { get; private set; }
    public bool moving { get; private set; }
    public bool grounded => _mover is not null && _mover.IsGrounded;
    /// <summary>Eye height the camera eases toward (relative to the feet).</summary>
    public float eyeHeight => crouched ? crouchEyeHeight : standEyeHeight;

    private CharacterMover? _mover;
    private float _eyeNow, _eyeVelocity;

    protected override void OnFirstFrame()
    {
        input ??= GetComponent<FpsInput>();
        mouseLook ??= Owner.GetComponentInChildren<FpsMouseLook>();
        _mover = GetComponent<CharacterMover>();
        _eyeNow = eyeHeight;
    }

    protected override void OnFrameTick()
    {
        var dt = Runtime!.Clock.Delta;
        if (dt <= 0f || _mover is null) return;
        var move = input.Alive() ? input.moveInput : Vector2.Zero;
        inputX = move.X;
        inputY = move.Y;
        moving = move.LengthSquared() > 0.01f;

        if (input.Alive())
        {
            // held crouching follows the control's changes only, so the on-screen button's toggle still holds
            if (!RigOptions.CrouchHold) { if (input.crouchPress) SetCrouched(!crouched); }
            else if (input.crouchPress) SetCrouched(true);
            else if (input.crouchRelease) SetCrouched(false);
        }
        sprintActive = !crouched && moving && move.Y > 0.1f && input.Alive() && input.sprintHold;
        if (input.Alive() && input.jumpPress && !crouched) _mover.Jump(jumpSpeed);

        var speed = crouched ? crouchSpeed : sprintActive ? sprintSpeed : walkSpeed;
        Vector3 forward, right;
        if (mouseLook.Alive()) { forward = mouseLook.FlatForward; right = mouseLook.FlatRight; }
        else
        {
            forward = MathEx.NormalizedOrZero(new Vector3(Owner.Forward.X, 0, Owner.Forward.Z));
            right = new Vector3(forward.Z, 0, -forward.X);
        }
        _mover.SimpleMove((forward * move.Y + right * move.X) * speed);

        _eyeNow = MathEx.SmoothDamp(_eyeNow, eyeHeight, ref _eyeVelocity, eyeDampTime, dt);
        if (cameraPivot is not null) cameraPivot.LocalPosition = new Vector3(0, _eyeNow, 0);
    }

    /// <summary>Crouches or stands up; swaps the crouch button's faces.</summary>
    public void SetCrouched(bool value)
    {
        if (value == crouched) return;
        crouched = value;
        if (!ApplyStance())
        {
            crouched = !value; // no room to stand up here
            return;
        }
        var sit = LevelHooks.CrouchSit?.Invoke();
        var stand = LevelHooks.CrouchStand?.Invoke();
        if (crouched)
        {
            if (stand.Alive()) stand.SetActive(true);
            if (sit.Alive() && sit.ActiveSelf) sit.SetActive(false);
        }
        else
        {
            if (sit.Alive()) sit.SetActive(true);
            if (stand.Alive() && stand.ActiveSelf) stand.SetActive(false);
        }
    }

    /// <summary>The crouch button: toggles the stance (not while the rig takes no input).</summary>
    public void ToggleCrouch()
    {
        if (input.Alive() && input.Blocked) return;
        SetCrouched(!crouched);
    }

    private bool ApplyStance()
    {
        _mover ??= GetComponent<CharacterMover>();
        if (_mover is null) return true;
        return _mover.TrySetStance(crouched ? Stance.Crouching : Stance.Standing);
    }
}

// The player's camera: first person at the boy's eyes (head bob, lean and strafe rolls, camera kicks and a
// landing dip) or third person orbiting behind him at a zoomable distance, pulled in front of walls. It is
// the camera half of the first-person rig: it reads the rig's movement, input, aiming and weapon state and
// writes into its mouse-look, gun-sway and aim-and-bob parts.
//
// It sits on the main camera, whose parent is the camera pivot (the object carrying the mouse look). It runs
// in the late frame tick, after movement and mouse look have run in the same step.
//
// Where this differs from a literal reading of the rules it follows, the sound behaviour is kept:
// - the camera never comes nearer the orbit centre than MinimumDistance, however hard a wall pushes;
// - sweep hits on "Usable" / "NoHitMark" objects are passed through to whatever lies behind them;
// - the boy's own layer never stops the camera; floors and ceilings do;
// - no weapon in hand reads as a weapon that does not zoom, is ready, fired long ago and has no melee
//   delay; no animation controller simply clears the kicks;
// - a tap is counted in steps since the press, so one slow step cannot turn a hold into a tap;
// - the toggle does nothing while the level holds the player's input, and a scope drop cancels a
//   pending switch back;
// - one wheel notch zooms by a tenth of the zoom range;
// - a crouched walk does not lift the third-person camera (the player object here never sinks);
// - in third person the mouse look's pitch is held to the orbit's limits (no dead travel past them);
// - a short sweep from the orbit centre keeps the camera in clear space in front of walls and floors.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Platform.FirstPerson;

namespace Game;

public class CameraControl : Component, IPlayerCamera
{
    /// <summary>Steps after a press within which a release is a tap.</summary>
    public const int TapSteps = 30;
    /// <summary>Seconds the toggle must be held before it orbits freely.</summary>
    public const float HoldSeconds = 0.2f;
    /// <summary>Nearest the third-person camera comes to the point it orbits, in metres.</summary>
    public const float MinimumDistance = 0.12f;
    /// <summary>The tags of colliders that never stop the camera.</summary>
    public const string UsableTag = "Usable", NoHitMarkTag = "NoHitMark";
    /// <summary>The scroll axis that zooms while orbiting.</summary>
    public const string ScrollAxis = "Mouse Scroll Wheel";
    /// <summary>The state of the camera's animation controller that times a kick.</summary>
    public const string KickState = "CameraKick";

    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    public SceneObject? myTransform;
    public FpsMovement? FPSWalkerComponent;
    public FpsAimBob? IronsightsComponent;
    public FpsMouseLook? MouseLookComponent;
    public FpsWorldRecenter? WorldRecenterComponent;
    public FpsPlayer? FPSPlayerComponent;
    public FpsInput? InputComponent;
    public FpsGunSway? GunSwayComponent;
    public FpsCameraAnims? CamAndWeapAnimsComponent;
    public AnimationController? AnimatorComponent;
    public FpsWeapons? PlayerWeaponsComponent;
    public FpsWeapon? CurrentWeaponBehaviorComponent;
    public FpsCharacterModel? PlayerCharacterComponent;
    public bool constantLooking;
    public Vector3 CameraAnglesAnim;
    public Quaternion tempCamAngles = Quaternion.Identity;
    public float deltaAmt;
    public float returnSpeedAmt = 4f;
    public bool landState;
    public float landStartTime;
    public float landTime = 0.35f;
    public float landAmt = 1f;
    public float landValue;
    public float gunDown;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public bool thirdPersonActive;
    public Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public SceneObject? playerObjTransform;
    public SceneObject? mainCameraTransform;
    public float movingTime;
    public Vector3 targetPos = Vector3.One;
    public Vector3 targetPos2;
    public Vector3 camPos;
    public Vector3 tempLerpPos = Vector3.One;
    public float rollAmt;
    public float lookRollAmt;
    public Vector2 offset;
    public Vector2 offsetAmt;
    public float minZoom = 1.45f;
    public float maxZoom = 10f;
    public float vertical;
    public float horizontal;
    public float verticalMin = -25f;
    public float verticalMax = 85f;
    public bool angleState;
    public bool tpState;
    public float tpPressTime;
    public bool tpPressState = true;
    public bool rotating;
    public bool idleRotating;
    public bool rotated;
    public float zoomDistance;
    public float previousZoomDist;
    public bool zoomState;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    public float smoothedDistance;
    public float targetDistance;
    public float currentDistance;
    public Vector3 direction;
    public Quaternion camRotation;
    public bool tpSwitching;
    public bool tpScopeState;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    public float distanceVelocity;
    public float dampVelocity;
    public float dampOrg;
    public float stancePos;
    public float stancePosAmt;
    public bool viewUnderwater;
    public int clipMask;

    // Steps counted since the last press of the toggle (for the tap window).
    private int _stepsSincePress = int.MaxValue / 2;
    private bool _started;

    // ---------------------------------------------------------------- package view

    bool IPlayerCamera.ThirdPersonActive => thirdPersonActive;
    bool IPlayerCamera.Rotating => rotating;
    float IPlayerCamera.ZoomDistance => zoomDistance;
    float IPlayerCamera.CurrentDistance => currentDistance;
    float IPlayerCamera.LerpSpeedAmt => lerpSpeedAmt;
    float IPlayerCamera.TpPressTime => tpPressTime;
    SceneObject? IPlayerCamera.WeaponObj => weaponObj;
    FpsMouseLook? IPlayerCamera.MouseLook => MouseLookComponent;
    bool IPlayerCamera.ConstantLooking { get => constantLooking; set => constantLooking = value; }
    Vector3 IPlayerCamera.CameraAnglesAnim { get => CameraAnglesAnim; set => CameraAnglesAnim = value; }
    public Vector3 ViewPosition => Owner.Position;

    /// <summary>The point the third-person camera turns around; in first person, the eyes.</summary>
    public Vector3 OrbitCentre => thirdPersonActive || tpState ? camPos + PlayerUp * offsetAmt.Y : EyePosition;

    /// <summary>The boy's eyes: the follow point raised to the eased eye height (no head bob).</summary>
    public Vector3 EyePosition
        => _started && playerObj.Alive() ? playerObj.Position + Vector3.UnitY * dampOrg : Owner.Position;

    /// <summary>Where the view looks: the mouse-look heading in first person, the camera's own in third.</summary>
    public Vector3 LookDirection
        => !thirdPersonActive && !tpState && MouseLookComponent.Alive() ? MouseLookComponent.Owner.Forward : Owner.Forward;

    public void Teleported(Vector3 position)
    {
        movingTime = GameTime.Now;
        targetPos = position;
        camPos = position;
        tempLerpPos = position;
        dampVel = Vector3.Zero;
    }

    // ---------------------------------------------------------------- set-up

    protected override void OnCreated()
    {
        if (FPSPlayerComponent is not null && FPSPlayerComponent.weaponObj is not null) weaponObj = FPSPlayerComponent.weaponObj;
    }

    private Camera? _camera;

    protected override void OnFirstFrame()
    {
        myTransform = Owner;
        playerObjTransform = playerObj;
        mainCameraTransform = Owner.Tag == "MainCamera" ? Owner : SceneObject.FindWithTag("MainCamera") ?? Owner;
        FPSPlayerComponent = playerObj?.GetComponent<FpsPlayer>();
        MouseLookComponent = Owner.Parent?.GetComponent<FpsMouseLook>();
        GunSwayComponent = weaponObj?.GetComponent<FpsGunSway>();
        FPSWalkerComponent = playerObj?.GetComponent<FpsMovement>();
        IronsightsComponent = playerObj?.GetComponent<FpsAimBob>();
        CamAndWeapAnimsComponent = Owner.Parent?.GetComponent<FpsCameraAnims>();
        PlayerWeaponsComponent = weaponObj?.GetComponent<FpsWeapons>();
        InputComponent = playerObj?.GetComponent<FpsInput>();
        WorldRecenterComponent = playerObj?.GetComponent<FpsWorldRecenter>();
        AnimatorComponent = Owner.GetComponent<AnimationController>();
        _camera = mainCameraTransform.GetComponent<Camera>();
        if (AnimatorComponent is not null && !AnimatorComponent.HasState(KickState))
        {
            // The kick state times a camera kick: a weapon plays it when it writes CameraAnglesAnim, and the
            // angles clear once it has played through.
            AnimatorComponent.AddState(KickState, new PoseClip(KickState, 0.25f, false));
            AnimatorComponent.Play(KickState);
        }
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
        // The boy's own colliders never stop the camera.
        if (playerObj is not null) clipMask &= ~(1 << playerObj.Layer);
        PlayerCharacterComponent ??= playerObj?.GetComponentInChildren<FpsCharacterModel>(includeInactive: true);
        dampOrg = EyeRest;
        _started = true;
    }

    // ---------------------------------------------------------------- frame tick

    protected override void OnLateFrameTick() => Step();

    /// <summary>One step of the camera (the late frame tick).</summary>
    public void Step()
    {
        var now = GameTime.Now;
        var dt = GameTime.Delta;
        var sdt = GameTime.SmoothDelta;
        var scale = GameTime.Scale;
        if (!(scale <= 0f || dt <= 0f || sdt <= 0f || now <= 0f) && playerObj.Alive() && Owner.Parent is not null)
        {
            CurrentWeaponBehaviorComponent = PlayerWeaponsComponent.Alive() ? PlayerWeaponsComponent.currentWeapon : null;
            if (CurrentWeaponBehaviorComponent is not null && !CurrentWeaponBehaviorComponent.Alive()) CurrentWeaponBehaviorComponent = null;
            if (_stepsSincePress < int.MaxValue / 2) _stepsSincePress++;
            if (allowThirdPerson) ViewToggle(now);
            ScopeRule(now);
            if (AnimatorComponent is null || !AnimatorComponent.Alive() || AnimatorComponent.NormalizedTime > 0.99f) CameraAnglesAnim = Vector3.Zero;
            FollowTarget();
            FollowPoint(now, dt, sdt, scale);
            dampOrg = MathEx.SmoothDamp(dampOrg, EyeRest, ref dampVelocity, FPSWalkerComponent.Alive() ? FPSWalkerComponent.eyeDampTime : 0.1f, sdt);
            StanceOffset(dt);
            BasePoint();
            if (_camera is not null) _camera.FieldOfView = PlayerOptions.Current.FieldOfView;
            if (thirdPersonActive) ThirdPerson(now, dt, sdt, scale);
            else FirstPerson(now, dt, scale);
            KeepOutOfSolids();
        }
        LandingDip(now, dt);
    }

    // ---------------------------------------------------------------- rig values (absent parts read as rest)

    private float EyeRest => FPSWalkerComponent.Alive() ? FPSWalkerComponent.eyeHeight : 0f;
    private bool Zoomed => FPSPlayerComponent.Alive() && FPSPlayerComponent.zoomed;
    private bool Sprinting => FPSWalkerComponent.Alive() && FPSWalkerComponent.sprintActive;
    private bool Moving => FPSWalkerComponent.Alive() && FPSWalkerComponent.moving;
    private Vector3 PlayerUp => playerObj is null ? Vector3.UnitY : playerObj.Up;
    private Vector3 PlayerRight => playerObj is null ? Vector3.UnitX : playerObj.Right;
    private float SwitchTime => PlayerWeaponsComponent.Alive() ? PlayerWeaponsComponent.switchTime : float.NegativeInfinity;
    // No weapon in hand: it does not zoom, it is ready, it fired long ago and it has no melee delay.
    private bool WeaponZoomsToFirstPerson => CurrentWeaponBehaviorComponent is { } w && w.zoomsToFirstPerson;
    private float WeaponReadyTime => CurrentWeaponBehaviorComponent is { } w ? w.readyTime : 0f;
    private float WeaponFireReleaseTime => CurrentWeaponBehaviorComponent is { } w ? w.fireReleaseTime : float.NegativeInfinity;
    private float WeaponMeleeDelay => CurrentWeaponBehaviorComponent is { } w ? w.meleeSwingDelay : 0f;
    private bool InputBlocked => InputComponent.Alive() && InputComponent.Blocked;

    // ---------------------------------------------------------------- views

    private void ViewToggle(float now)
    {
        if (!InputComponent.Alive()) return;
        if (InputBlocked)
        {
            // A panel, the cutscene or the death fade holds the player: the toggle neither switches nor
            // orbits, and a press under way is used up.
            rotating = false;
            tpPressState = true;
            return;
        }
        if (InputComponent.toggleCameraPress)
        {
            tpPressTime = now;
            _stepsSincePress = 0;
            tpPressState = false;
            if (!thirdPersonActive) { thirdPersonActive = true; tpPressState = true; }
        }
        if (InputComponent.toggleCameraHold)
        {
            if (now > tpPressTime + HoldSeconds && !Zoomed) rotating = true;
        }
        else
        {
            if (_stepsSincePress < TapSteps && !tpPressState)
            {
                if (!thirdPersonActive) thirdPersonActive = true;
                else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
            }
            rotating = false;
            if (idleRotating) rotated = false;
            tpPressState = true;
        }
    }

    private void ScopeRule(float now)
    {
        if (!WeaponZoomsToFirstPerson) { tpScopeState = false; return; }
        if (Zoomed && thirdPersonActive && now > SwitchTime + WeaponReadyTime)
        {
            tpScopeState = true;
            thirdPersonActive = false;
            tpSwitching = false; // the drop replaces the switch back; it must not resume when third person returns
        }
        if (tpScopeState && !Zoomed)
        {
            thirdPersonActive = true;
            tpScopeState = false;
        }
    }

    private void FollowTarget()
    {
        targetPos = playerObj!.Position;
        if (!thirdPersonActive && FPSWalkerComponent.Alive()) targetPos += PlayerRight * FPSWalkerComponent.leanPos;
    }

    private void FollowPoint(float now, float dt, float sdt, float scale)
    {
        float st;
        if (WorldRecenterComponent.Alive() && now < WorldRecenterComponent.lastRecenterTime + scale * 0.1f)
        {
            tempLerpPos = playerObj!.Position;
            st = lerpSpeedAmt;
        }
        else if (now < movingTime + 0.75f)
        {
            lerpSpeedAmt = 0f;
            st = 0f;
        }
        else
        {
            var goal = InNormalParent() ? camSmoothSpeed : 0.01f;
            lerpSpeedAmt = MathF.Abs(goal - lerpSpeedAmt) <= dt ? goal : lerpSpeedAmt + MathF.Sign(goal - lerpSpeedAmt) * dt;
            st = lerpSpeedAmt;
        }
        tempLerpPos = st <= 0f ? targetPos : MathEx.SmoothDamp(tempLerpPos, targetPos, ref dampVel, st, sdt);
        if (st <= 0f) dampVel = Vector3.Zero;
    }

    private bool InNormalParent()
    {
        var parent = playerObj!.Parent;
        if (FPSPlayerComponent.Alive() && FPSPlayerComponent.removePrefabRoot) return parent is null;
        var main = FPSWalkerComponent.Alive() ? FPSWalkerComponent.mainObj : null;
        return parent == main;
    }

    private void StanceOffset(float dt)
    {
        var w = FPSWalkerComponent;
        var k = 0f;
        if (w.Alive())
        {
            // A crouched walk would lift the camera by half the shoulder height, making up for a player
            // object that sinks to the crouched body's centre. This rig's player object stands on its feet
            // in every stance, so the lift only pushed the camera up into the ceiling: it is left out.
            if (w.crouched && w.moving) k = 0f;
            else if (w.prone) k = -0.7f;
            else if (w.swimming && Zoomed) k = -0.3f;
        }
        stancePos = offsetAmt.Y * k;
        stancePosAmt += (stancePos - stancePosAmt) * MathEx.Clamp01(dt * 4f);
    }

    private void BasePoint()
    {
        if (thirdPersonActive)
        {
            camPos = tempLerpPos + PlayerUp * stancePosAmt;
            return;
        }
        var anim = (CamAndWeapAnimsComponent.Alive() ? CamAndWeapAnimsComponent.positionOffset : Vector2.Zero) * PlayerOptions.Current.BobScale;
        var bob = IronsightsComponent;
        float bx = bob.Alive() ? bob.bobPositionX : 0f, by = bob.Alive() ? bob.bobPositionY : 0f;
        camPos = tempLerpPos + PlayerRight * (anim.X * bx) + new Vector3(0f, dampOrg + anim.Y * by, 0f);
    }

    // ---------------------------------------------------------------- first person

    private void FirstPerson(float now, float dt, float scale)
    {
        var pivot = Owner.Parent!;
        var look = MouseLookComponent;
        if (tpState)
        {
            if (look.Alive())
            {
                look.lastMovedTime = now;
                look.Enabled = false;
            }
            pivot.Rotation = MathEx.Euler(-vertical, horizontal, 0f);
            Owner.Rotation = pivot.Rotation;
            if (look.Alive())
            {
                look.Enabled = true;
                look.yaw = horizontal;
                look.pitch = vertical;
                look.horizontalDelta = 0f;
                look.recoilX = 0f;
                look.recoilY = 0f;
                look.originalRotation = Quaternion.Identity;
                look.yawRotation = Quaternion.Identity;
                look.pitchRotation = Quaternion.Identity;
            }
            if (GunSwayComponent.Alive())
            {
                GunSwayComponent.Enabled = true;
                GunSwayComponent.sideOffset = 0f;
                GunSwayComponent.raiseOffset = 0f;
            }
            tpState = false;
        }

        pivot.Position = camPos;
        Owner.Position = camPos;
        if (look.Alive()) look.thirdPerson = false;

        var bob = IronsightsComponent;
        if (GameTime.SinceSceneLoad < 1f) returnSpeedAmt = 32f;
        else if (bob.Alive()) returnSpeedAmt = viewUnderwater ? bob.swimRollReturnSpeed : bob.rollReturnSpeed;

        if (bob.Alive())
        {
            if (Sprinting)
            {
                rollAmt = bob.sprintStrafeRoll;
                lookRollAmt = bob.slowLookRoll * (1f - scale) * -1000f;
            }
            else
            {
                rollAmt = bob.walkStrafeRoll;
                if (viewUnderwater) lookRollAmt = bob.swimLookRoll * -100f;
                else if (scale < 1f) lookRollAmt = bob.slowLookRoll * (1f - scale) * -500f;
                else lookRollAmt = bob.lookRoll * -100f;
            }
        }

        Owner.LocalRotation = MathEx.Slerp(Owner.LocalRotation, Quaternion.Identity, dt * returnSpeedAmt);
        deltaAmt = MathEx.Clamp01(dt) * 75f;

        var e = Owner.LocalEulerAngles;
        // the player's choice damps the walking sway, and the kicks and rolls with their own factor
        var options = PlayerOptions.Current;
        var a = (CamAndWeapAnimsComponent.Alive() ? CamAndWeapAnimsComponent.angleOffset : Vector3.Zero) * options.BobScale;
        Vector3 b = bob.Alive() ? new Vector3(bob.bobAngleX, bob.bobAngleY, bob.bobAngleZ) : Vector3.Zero;
        var k = CameraAnglesAnim * options.ShakeScale;
        var d = deltaAmt;
        var r = returnSpeedAmt;
        var w = FPSWalkerComponent;
        float lean = w.Alive() ? w.leanAmt : 0f, side = w.Alive() ? w.inputX : 0f, sideMove = bob.Alive() ? bob.sideMove : 0f;
        var x = e.X - a.Y * b.Y * d + d * k.X;
        var y = e.Y - a.X * b.X * d + d * k.Y;
        var sh = options.ShakeScale;
        var z = e.Z - a.Z * b.Z * d + d * k.Z - 3f * lean * dt * r * sh - side * rollAmt * dt * r * sh - sideMove * lookRollAmt * dt * r * sh;
        tempCamAngles = MathEx.Euler(x, y, z);
        Owner.LocalRotation = tempCamAngles;
    }

    // ---------------------------------------------------------------- third person

    private void ThirdPerson(float now, float dt, float sdt, float scale)
    {
        var pivot = Owner.Parent!;
        var look = MouseLookComponent;
        if (!tpState)
        {
            if (look.Alive())
            {
                look.lastMovedTime = now;
                look.yaw = pivot.EulerAngles.Y;
            }
            camRotation = pivot.Rotation;
            currentDistance = 0f;
            smoothedDistance = tpModeSwitchZoomDist - (Sprinting ? 0.35f : 0.2f);
            zoomDistance = maxZoom * 0.65f;
            if (GunSwayComponent.Alive()) GunSwayComponent.Enabled = false;
            tpState = true;
        }

        if (weaponObj.Alive()) weaponObj.Rotation = Owner.Rotation;
        if (look.Alive()) look.thirdPerson = true;

        if (look.Alive())
        {
            vertical = ClampAngle(look.pitch + look.recoilY, verticalMin, verticalMax);
            horizontal = ClampAngle(look.yaw, -360f, 360f);
            // The mouse look keeps its own, wider pitch range; held to the orbit's, a look past a limit
            // leaves no travel to undo before the camera answers again.
            if (look.pitch + look.recoilY != vertical) look.pitch = vertical - look.recoilY;
        }
        smoothedDistance += (zoomDistance - smoothedDistance) * MathEx.Clamp01(sdt * 9f);
        targetPos2 = camPos + PlayerUp * (offsetAmt.Y * 1.25f);
        camRotation = MathEx.Slerp(camRotation, MathEx.Euler(-vertical, horizontal, 0f), sdt * 0.35f * 60f / scale);
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(new Vector3(-offsetAmt.X / smoothedDistance, 0f, -1f), camRotation);

        var s6 = MathEx.Clamp01(sdt * 6f);
        if (tpSwitching)
        {
            offsetAmt.X += (0f - offsetAmt.X) * s6;
            offsetAmt.Y += (fpZoomHeadHeight - offsetAmt.Y) * s6;
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = MathEx.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, dt);
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                currentDistance = 0f;
                smoothedDistance = 0f;
                targetDistance = 0f;
                zoomDistance = 0f;
                if (PlayerCharacterComponent.Alive()) PlayerCharacterComponent.lastFirstPersonTime = now;
                var capsule = FPSWalkerComponent.Alive() ? FPSWalkerComponent.capsuleHeight : 0f;
                targetPos2 = camPos + PlayerUp * (offsetAmt.Y * capsule * 0.5f);
                thirdPersonActive = false;
                tpSwitching = false;
            }
        }
        else
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            var c = MathEx.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, dt);
            currentDistance = MathF.Min(c, targetDistance + 0.5f);
            offsetAmt.X += (offset.X - offsetAmt.X) * s6;
            offsetAmt.Y += (offset.Y - offsetAmt.Y) * s6;
            if (Zoomed)
            {
                if (!zoomState) { zoomState = true; previousZoomDist = zoomDistance; }
                if (now > SwitchTime + WeaponReadyTime && WeaponMeleeDelay == 0f) zoomDistance = minZoom;
            }
            else
            {
                if (zoomState) { zoomDistance = previousZoomDist; zoomState = false; }
                if (rotating) zoomDistance = MathEx.Clamp(zoomDistance - ZoomPerNotch * Input.GetAxis(ScrollAxis), minZoom, maxZoom);
            }
        }

        // Placement.
        var total = MathF.Max(smoothedDistance + currentDistance, MinimumDistance);
        var centre = camPos + PlayerUp * offsetAmt.Y;
        var p = Framed(centre, centre + direction * total, total);
        if (rotating || PlayerIdle(now))
        {
            if (angleState)
            {
                pivot.Rotation = Owner.Rotation;
                angleState = false;
            }
            if (rotating && MoveAxesNonZero()) { rotated = true; idleRotating = false; }
            else idleRotating = true;
            if (look.Alive()) look.idleOrbit = true;
            Owner.Rotation = camRotation;
            Owner.Position = p;
        }
        else
        {
            if (!angleState)
            {
                if (rotated)
                {
                    if (look.Alive()) look.yaw = pivot.EulerAngles.Y;
                    rotated = false;
                }
                Owner.Position = pivot.Position;
                Owner.Rotation = pivot.Rotation;
                angleState = true;
            }
            idleRotating = false;
            if (look.Alive()) look.idleOrbit = false;
            pivot.Rotation = camRotation;
            pivot.Position = p;
            // the camera rides on the pivot
            Owner.LocalPosition = Vector3.Zero;
            Owner.LocalRotation = Quaternion.Identity;
        }
        if (!Moving && IronsightsComponent.Alive())
        {
            IronsightsComponent.sideMove = 0f;
            IronsightsComponent.raiseMove = 0f;
        }
    }

    /// <summary>
    /// The clearance sweep starts above the orbit centre and the eased distance may trail it by half a unit,
    /// so on its own it can leave the camera touching or inside a wall or floor it passes close to. A short
    /// sweep from the orbit centre to the camera brings the camera back to clear space in front of it.
    /// </summary>
    private Vector3 KeepInFront(Vector3 centre, Vector3 wanted)
    {
        var reach = wanted - centre;
        var length = reach.Length();
        if (!(length > 1e-4f)) return wanted;
        var dir = reach / length;
        if (!Physics.World.SphereCast(centre, ClearRadius, dir, out var hit, length, clipMask, s_passThrough)) return wanted;
        return centre + dir * MathF.Min(length, hit.Distance);
    }

    /// <summary>
    /// The last word on where the camera stands, in either view: it may not end inside a wall, a floor or
    /// another body. The follow lag, a lean or the head bob can carry a first-person camera past the wall the
    /// boy stands against, and the third-person clearance lets NPC bodies through (they would make the camera
    /// jump at every passer-by); a sweep from the boy's own capsule, which is clear of both, out to the camera
    /// stops it in front of the walls that lie between. NPCs stop it only when one stands where the camera
    /// would end: a follower a step behind the boy must not pull the camera up to his head.
    /// </summary>
    private void KeepOutOfSolids()
    {
        if (!playerObj.Alive()) return;
        var wanted = Owner.Position;
        var mover = playerObj.GetComponent<CharacterMover>();
        var radius = mover is not null ? mover.CurrentRadius : 0.25f;
        var height = mover is not null ? MathF.Max(mover.CurrentHeight, 2f * radius) : 1.5f;
        var feet = playerObj.Position;
        // the point of the capsule's axis nearest the camera: inside the boy, so nothing solid is there
        var anchor = feet + Vector3.UnitY * Math.Clamp(wanted.Y - feet.Y, radius, height - radius);
        var reach = wanted - anchor;
        var length = reach.Length();
        if (!(length > 1e-4f)) return;
        var dir = reach / length;
        var clear = wanted;
        if (Physics.World.SphereCast(anchor, ClearRadius, dir, out var hit, length, clipMask, s_passThrough))
            clear = anchor + dir * MathF.Min(length, hit.Distance);
        if (InsideBody(clear) && Physics.World.SphereCast(anchor, ClearRadius, dir, out hit, Vector3.Distance(anchor, clear), SolidMask, s_passThrough))
            clear = anchor + dir * hit.Distance;
        if (clear == wanted) return;
        // a camera riding on the pivot moves with it (the pivot carries the view's rotation and the weapon)
        var pivot = Owner.Parent;
        if (pivot is not null && pivot.Position == wanted) pivot.Position = clear;
        Owner.Position = clear;
    }

    /// <summary>What the camera never enters: what its clearance stops at, and the NPCs' bodies.</summary>
    private int SolidMask => clipMask | (1 << Platform.Npc.NpcLayers.Npc);

    [ThreadStatic] private static List<Collider>? s_bodies;

    /// <summary>Whether the camera's room at <paramref name="at"/> reaches into an NPC's body.</summary>
    private static bool InsideBody(Vector3 at)
    {
        var hits = s_bodies ??= new List<Collider>();
        Physics.World.OverlapSphere(at, ClearRadius, hits, 1 << Platform.Npc.NpcLayers.Npc);
        var inside = false;
        foreach (var c in hits)
            if (!c.IsTrigger) { inside = true; break; }
        hits.Clear();
        return inside;
    }

    /// <summary>Room the camera keeps around itself (more than the near plane, so walls never cut the view).</summary>
    public const float ClearRadius = 0.1f;

    /// <summary>Nearer the orbit centre than this (metres), the camera starts moving to the shoulder.</summary>
    public const float CloseInDistance = 3f;
    /// <summary>Nearer than this (metres), it stands fully at the shoulder.</summary>
    public const float ShoulderDistance = 1.5f;
    /// <summary>How far to the side of the head the camera keeps, and how far below the orbit centre it stands right behind him.</summary>
    public const float ShoulderSide = 0.38f, ShoulderDrop = 0.3f;

    /// <summary>
    /// Where the third-person camera stands, clear of walls. A wall behind the boy pulls the camera in along
    /// its line to the orbit centre, and the side offset shrinks with it, until the camera stands right
    /// behind his head (a hallway, a doorway): the head then fills the middle of the view, with the sight dot
    /// on it and the doorway ahead hidden. Pulled in (from 3 m, fully at 1.5 m), the camera keeps a
    /// shoulder's width to the side of the head and drops below it, so the view passes beside it; farther
    /// out the placement is the usual one.
    /// </summary>
    private Vector3 Framed(Vector3 centre, Vector3 wanted, float total)
    {
        var right = Vector3.Transform(Vector3.UnitX, camRotation);
        right.Y = 0f;
        if (right.LengthSquared() < 1e-8f) return KeepInFront(centre, wanted);
        right = Vector3.Normalize(right);
        var close = MathEx.Clamp01((CloseInDistance - total) / (CloseInDistance - ShoulderDistance));
        if (close > 0f)
        {
            var side = offset.X > 0f ? -ShoulderSide : ShoulderSide; // the side the offset puts the camera on
            var now = Vector3.Dot(wanted - centre, right);
            if (MathF.Abs(now) < ShoulderSide) wanted += right * ((side - now) * close);
        }
        return KeepInFront(centre, wanted - PlayerUp * (ShoulderDrop * close));
    }

    /// <summary>Distance one wheel notch moves the camera: a tenth of the zoom range.</summary>
    private float ZoomPerNotch => (maxZoom - minZoom) * 0.1f;

    private bool MoveAxesNonZero()
        => InputComponent.Alive() && (InputComponent.moveInput.X != 0f || InputComponent.moveInput.Y != 0f);

    private bool PlayerIdle(float now)
    {
        var i = InputComponent;
        if (MoveAxesNonZero()) return false;
        if (i.Alive() && (i.fireHold || i.grenadeHold || i.meleePress)) return false;
        if (now < WeaponFireReleaseTime + 0.1f) return false;
        if (PlayerWeaponsComponent.Alive() && PlayerWeaponsComponent.offhandThrowActive) return false;
        return !constantLooking && !Zoomed;
    }

    /// <summary>
    /// Wall clearance: how much nearer than <see cref="zoomDistance"/> the camera must stand so that it stays
    /// in front of what lies behind the boy (0 when nothing does; negative otherwise).
    /// </summary>
    private float AdjustLineOfSight(Vector3 target, Vector3 dir)
    {
        if (!(zoomDistance > 0f)) return 0f;
        if (!Physics.World.SphereCast(target, sphereSizeTpCol, dir, out var hit, zoomDistance, clipMask, s_passThrough)) return 0f;
        return hit.Distance - zoomDistance + rayTestPadding;
    }

    private static readonly Predicate<Collider> s_passThrough = static c => c.Owner.Tag is UsableTag or NoHitMarkTag;

    // ---------------------------------------------------------------- landing dip

    private void LandingDip(float now, float dt)
    {
        var w = FPSWalkerComponent;
        var fall = w.Alive() ? w.fallDistance : 0f;
        var jumping = w.Alive() && w.jumping;
        if (fall < 1.25f && !jumping)
        {
            if (!landState) { landStartTime = now; landState = true; }
        }
        else if (landState && now > landStartTime + landTime) landState = false;

        if (now < landStartTime + landTime)
        {
            var step = landAmt * MathF.Min(dt, 0.1f);
            if (now <= landStartTime + landTime * 0.5f) landValue -= step;
            else landValue += step;
        }
        else landValue = 0f;

        gunDown = landValue * (Zoomed ? 0.1f : 0.3f);
        if (IronsightsComponent.Alive()) IronsightsComponent.gunDown = now > movingTime + 0.75f ? gunDown : 0f;
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>The angle reduced by whole turns (keeping its sign), then limited to min..max.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        var a = angle % 360f;
        if (a < min) return min;
        if (a > max) return max;
        return a;
    }
}

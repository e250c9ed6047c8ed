// Leaning round a corner: holding a lean key moves the player's lean object (and the view, when one is
// given) sideways at eye height; the lean collider on that object lets NPCs see and hit a leaning player.
using System.Numerics;
using Engine;
using Platform.FirstPerson;

namespace Platform.Npc;

public sealed class PlayerLean : Component
{
    public const string LeanLeft = "leanleft", LeanRight = "leanright";

    public FpsMovement? movement;
    /// <summary>The lean object (a child of the player); made when empty.</summary>
    public SceneObject? leanObj;
    /// <summary>The view to shift and roll with the lean (empty: the camera controller does it).</summary>
    public SceneObject? viewObject;
    /// <summary>Sideways reach of a full lean, in metres.</summary>
    public float leanDistance = 0.55f;
    /// <summary>Roll of the view at a full lean, in degrees.</summary>
    public float leanRoll = 12f;
    /// <summary>How fast the lean goes in and out (full leans per second).</summary>
    public float leanSpeed = 5f;

    private float _target;

    protected override void OnFirstFrame()
    {
        movement ??= GetComponent<FpsMovement>();
        var actions = Runtime!.Input.Actions;
        if (actions.KeysOf(LeanLeft).Count == 0) actions.Bind(LeanLeft, Key.Q);
        if (actions.KeysOf(LeanRight).Count == 0) actions.Bind(LeanRight, Key.R);
        if (!leanObj.Alive())
        {
            leanObj = Owner.Scene!.CreateObject("Lean", Owner);
            leanObj.Layer = NpcLayers.PlayerBody;
            var col = leanObj.AddComponent<SphereCollider>();
            col.Radius = 0.22f;
            col.AffectsNavigation = false;
        }
        if (movement is not null)
        {
            movement.leanObj = leanObj;
            movement.leanCol = leanObj.GetComponent<Collider>();
            // the player's own body never bumps into his lean collider
            var body = GetComponent<CharacterMover>();
            if (body is not null && movement.leanCol is not null) Physics.IgnoreCollision(body, movement.leanCol);
        }
        Place();
    }

    /// <summary>Sets the lean wanted: -1 left, 0 upright, 1 right (the keys set it every frame).</summary>
    public void SetLean(float amount) => _target = MathEx.Clamp(amount, -1f, 1f);

    protected override void OnFrameTick()
    {
        if (movement is null) return;
        var s = Runtime!.Input;
        var keys = (s.ActionHeld(LeanRight) ? 1f : 0f) - (s.ActionHeld(LeanLeft) ? 1f : 0f);
        if (keys != 0f || s.ActionReleased(LeanLeft) || s.ActionReleased(LeanRight)) _target = keys;
        if (movement.sprintActive) _target = 0f;
        movement.leanAmt = MathEx.MoveTowards(movement.leanAmt, _target, leanSpeed * Runtime!.Clock.Delta);
        movement.leanPos = movement.leanAmt * leanDistance * RoomToLean(movement.leanAmt);
        Place();
    }

    /// <summary>Layers a lean stops at: everything solid but the player's own body and lean collider.</summary>
    private int BlockingLayers => Physics.AllLayers & ~(1 << NpcLayers.PlayerBody) & ~(1 << Owner.Layer);

    /// <summary>
    /// The share of a full lean there is room for on that side: a lean against a wall (or a man standing
    /// there) stops short of it, so the head, the view and the lean collider that NPCs aim at stay on the
    /// near side instead of poking through.
    /// </summary>
    private float RoomToLean(float amount)
    {
        if (amount == 0f || movement is null) return 1f;
        var yaw = movement.mouseLook.Alive() ? movement.mouseLook.yaw : Owner.EulerAngles.Y;
        var side = Vector3.Transform(Vector3.UnitX, MathEx.Euler(0f, yaw, 0f)) * MathF.Sign(amount);
        var reach = MathF.Abs(amount) * leanDistance;
        var eye = Owner.Position + new Vector3(0f, movement.eyeHeight, 0f);
        if (!Physics.World.SphereCast(eye, HeadRadius, side, out var hit, reach, BlockingLayers)) return 1f;
        return MathEx.Clamp01(hit.Distance / reach);
    }

    /// <summary>Room the leaning head keeps from what it leans against.</summary>
    public const float HeadRadius = 0.12f;

    private void Place()
    {
        if (movement is null || !leanObj.Alive()) return;
        var eye = movement.eyeHeight;
        var yaw = movement.mouseLook.Alive() ? movement.mouseLook.yaw : Owner.EulerAngles.Y;
        var side = Vector3.Transform(Vector3.UnitX, MathEx.Euler(0f, yaw, 0f));
        leanObj.Position = Owner.Position + new Vector3(0f, eye, 0f) + side * movement.leanPos;
        if (viewObject.Alive())
        {
            viewObject.LocalPosition = new Vector3(movement.leanPos, 0f, 0f);
            viewObject.LocalRotation = MathEx.Euler(0f, 0f, -movement.leanAmt * leanRoll);
        }
    }
}

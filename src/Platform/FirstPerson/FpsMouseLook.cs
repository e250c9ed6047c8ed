// Turns the camera pivot with the look input: yaw about the world vertical, pitch (up positive) limited
// to the range the player can bend his neck. The rig's movement walks along this yaw.
using System.Numerics;
using Engine;

namespace Platform.FirstPerson;

// Turns the view before the sight ray is cast from it (docs/frame-order.md).
[TickOrder(-200)]
public class FpsMouseLook : Component
{
    public FpsInput? input;
    /// <summary>Multiplies the look input.</summary>
    public float sensitivity = 1f;
    public float minimumPitch = -80f;
    public float maximumPitch = 80f;

    /// <summary>Heading in degrees (positive turns right).</summary>
    public float yaw;
    /// <summary>Elevation in degrees (positive looks up).</summary>
    public float pitch;
    /// <summary>Recoil offsets added on top of yaw and pitch (weapons write them; the camera resets them).</summary>
    public float recoilX, recoilY;
    /// <summary>Yaw turned this frame, in degrees.</summary>
    public float horizontalDelta;
    /// <summary>Rotations kept between frames: the pivot's start, and the last yaw and pitch parts.</summary>
    public Quaternion originalRotation = Quaternion.Identity, yawRotation = Quaternion.Identity, pitchRotation = Quaternion.Identity;
    /// <summary>Game time of the last look input.</summary>
    public float lastMovedTime;
    /// <summary>Set while a third-person camera owns the view: the pivot is then left alone.</summary>
    public bool thirdPerson;
    public bool idleOrbit;
    /// <summary>The player object, turned to the view's heading so that his right is the view's right (found at the first frame).</summary>
    public SceneObject? body;

    protected override void OnFirstFrame()
    {
        input ??= GetComponentInParent<FpsInput>();
        body ??= GetComponentInParent<FpsMovement>()?.Owner;
        // Start from where the rig was placed in the scene.
        var e = Owner.EulerAngles;
        yaw = e.Y;
        pitch = -MathEx.DeltaAngle(0f, e.X);
        originalRotation = Quaternion.Identity;
    }

    protected override void OnFrameTick()
    {
        var look = input.Alive() ? input.lookInput : Vector2.Zero;
        look *= sensitivity;
        horizontalDelta = look.X;
        if (look != Vector2.Zero) lastMovedTime = Runtime!.Clock.Time;
        yaw = MathEx.Repeat(yaw + look.X, 360f);
        pitch = MathEx.Clamp(pitch + look.Y, minimumPitch, maximumPitch);
        TurnBody();
        if (thirdPerson) return;
        Apply();
    }

    /// <summary>Turns the player object to the current heading (children placed in world space keep their placement).</summary>
    public void TurnBody()
    {
        if (body is null || body == Owner) return;
        var world = Owner.Position;
        var worldRot = Owner.Rotation;
        body.Rotation = MathEx.Euler(0f, yaw, 0f);
        Owner.SetPositionAndRotation(world, worldRot);
    }

    /// <summary>Places the pivot at the current yaw and pitch (recoil included).</summary>
    public void Apply()
    {
        yawRotation = MathEx.Euler(0f, yaw + recoilX, 0f);
        pitchRotation = MathEx.Euler(-(pitch + recoilY), 0f, 0f);
        Owner.Rotation = originalRotation * yawRotation * pitchRotation;
    }

    /// <summary>The walking direction on the ground for this yaw.</summary>
    public Vector3 FlatForward => Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, yaw, 0f));
    public Vector3 FlatRight => Vector3.Transform(Vector3.UnitX, MathEx.Euler(0f, yaw, 0f));
}

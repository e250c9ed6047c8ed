// How much the view bobs and rolls as the boy walks, and the weapon offsets the camera writes back. The
// camera controller reads the amounts and rolls; the house rig carries no weapon, so the offsets only
// record what the camera decided.
using Engine;

namespace Platform.FirstPerson;

public class FpsAimBob : Component
{
    /// <summary>Camera position bob: sideways and vertical amounts.</summary>
    public float bobPositionX = 0.6f, bobPositionY = 0.8f;
    /// <summary>Camera angle bob: pitch, yaw and roll amounts.</summary>
    public float bobAngleX = 0.8f, bobAngleY = 0.5f, bobAngleZ = 0.4f;
    public float sprintStrafeRoll = 2f, walkStrafeRoll = 1f, lookRoll = 0.5f, slowLookRoll = 1f, swimLookRoll = 0.5f;
    public float rollReturnSpeed = 4f, swimRollReturnSpeed = 2f;

    /// <summary>Weapon dip after a landing (written by the camera).</summary>
    public float gunDown;
    /// <summary>Weapon side and raise offsets (side is read and written by the camera).</summary>
    public float sideMove, raiseMove;
}

// Engine animation: the library of ready clips. Object clips take the part they move; humanoid clips move
// the parts that Humanoid builds (Hips, Torso, Head, ArmL, ArmR, LegL, LegR; arms and legs hang from
// shoulder and hip joints: a negative x rotation swings a hanging limb forward, a positive one back).
namespace Engine.Animation;

public static class PoseClips
{
    private static Vector3 Y(float d) => new(0, d, 0);
    private static Vector3 X(float d) => new(d, 0, 0);
    private static Vector3 Z(float d) => new(0, 0, d);

    /// <summary>A door opening: a turn of <paramref name="angle"/> degrees about its hinge (the part's y axis).</summary>
    public static PoseClip DoorSwing(string part = "", float angle = 90f, float seconds = 1f)
        => new PoseClip("DoorOpen", seconds, false).Rotate(part, (0, Y(0)), (seconds, Y(angle)));

    /// <summary>A door closing from <paramref name="angle"/> back to rest.</summary>
    public static PoseClip DoorClose(string part = "", float angle = 90f, float seconds = 1f)
        => new PoseClip("DoorClose", seconds, false).Rotate(part, (0, Y(angle)), (seconds, Y(0)));

    /// <summary>A locked door rattling in its frame.</summary>
    public static PoseClip DoorLocked(string part = "", float seconds = 0.5f)
        => new PoseClip("Doorlock", seconds, false).Rotate(part, (0, Y(0)), (seconds * 0.2f, Y(3)), (seconds * 0.4f, Y(-1)), (seconds * 0.6f, Y(2.5f)), (seconds * 0.8f, Y(-0.5f)), (seconds, Y(0)));

    /// <summary>A drawer sliding out along its forward by <paramref name="distance"/> metres.</summary>
    public static PoseClip DrawerSlide(string part = "", float distance = 0.35f, float seconds = 0.7f)
        => new PoseClip("DoorOpen", seconds, false).Move(part, (0, Vector3.Zero), (seconds, Z(distance)));

    public static PoseClip DrawerClose(string part = "", float distance = 0.35f, float seconds = 0.7f)
        => new PoseClip("DoorClose", seconds, false).Move(part, (0, Z(distance)), (seconds, Vector3.Zero));

    public static PoseClip DrawerLocked(string part = "", float seconds = 0.4f)
        => new PoseClip("Doorlock", seconds, false).Move(part, (0, Vector3.Zero), (seconds * 0.25f, Z(0.02f)), (seconds * 0.5f, Vector3.Zero), (seconds * 0.75f, Z(0.015f)), (seconds, Vector3.Zero));

    /// <summary>A book's cover (the part) turning open about its spine (z axis) by 170 degrees.</summary>
    public static PoseClip BookOpen(string cover = "Cover", float seconds = 0.8f)
        => new PoseClip("BookOpen", seconds, false).Rotate(cover, (0, Z(0)), (seconds, Z(-170)));

    public static PoseClip BookClose(string cover = "Cover", float seconds = 0.8f)
        => new PoseClip("BookClose", seconds, false).Rotate(cover, (0, Z(-170)), (seconds, Z(0)));

    /// <summary>A toothbrush scrubbing side to side (looping).</summary>
    public static PoseClip Brush(string part = "", float seconds = 0.4f)
        => new PoseClip("Brush", seconds, true)
            .Move(part, (0, Vector3.Zero), (seconds * 0.25f, X(0.03f)), (seconds * 0.75f, X(-0.03f)), (seconds, Vector3.Zero))
            .Rotate(part, (0, Vector3.Zero), (seconds * 0.25f, Z(8)), (seconds * 0.75f, Z(-8)), (seconds, Vector3.Zero));

    // ---------------------------------------------------------------- humanoid

    public static PoseClip Idle() => new PoseClip("Idle", 3f, true)
        .Move("Torso", (0, Vector3.Zero), (1.5f, Y(0.012f)), (3f, Vector3.Zero))
        .Rotate("Head", (0, Vector3.Zero), (1.5f, new Vector3(2, 4, 0)), (3f, Vector3.Zero))
        .Rotate("ArmL", (0, Z(-4)), (1.5f, Z(-6)), (3f, Z(-4)))
        .Rotate("ArmR", (0, Z(4)), (1.5f, Z(6)), (3f, Z(4)));

    private static PoseClip Gait(string name, float period, float legSwing, float armSwing, float bob, float lean)
    {
        float h = period * 0.5f, q = period * 0.25f;
        return new PoseClip(name, period, true)
            .Rotate("LegL", (0, X(legSwing)), (h, X(-legSwing)), (period, X(legSwing)))
            .Rotate("LegR", (0, X(-legSwing)), (h, X(legSwing)), (period, X(-legSwing)))
            .Rotate("ArmL", (0, X(-armSwing)), (h, X(armSwing)), (period, X(-armSwing)))
            .Rotate("ArmR", (0, X(armSwing)), (h, X(-armSwing)), (period, X(armSwing)))
            .Move("Hips", (0, Vector3.Zero), (q, Y(bob)), (h, Vector3.Zero), (h + q, Y(bob)), (period, Vector3.Zero))
            .Rotate("Torso", (0, X(lean)), (period, X(lean)));
    }

    public static PoseClip Walk() => Gait("Walk", 1.0f, 28, 24, 0.03f, 3);
    public static PoseClip Run() => Gait("Run", 0.6f, 45, 50, 0.06f, 12);

    /// <summary>Both arms reaching forward and closing (a grab), held at the end.</summary>
    public static PoseClip Grab() => new PoseClip("grab", 0.5f, false)
        .Rotate("ArmL", (0, Vector3.Zero), (0.3f, new Vector3(-95, 0, 10)), (0.5f, new Vector3(-85, 0, 18)))
        .Rotate("ArmR", (0, Vector3.Zero), (0.3f, new Vector3(-95, 0, -10)), (0.5f, new Vector3(-85, 0, -18)))
        .Rotate("Torso", (0, Vector3.Zero), (0.5f, X(10)));

    /// <summary>The right arm raised and swung across (a slap).</summary>
    public static PoseClip Slap() => new PoseClip("slap", 0.6f, false)
        .Rotate("ArmR", (0, Vector3.Zero), (0.25f, new Vector3(-150, 0, -30)), (0.4f, new Vector3(-80, 40, 20)), (0.6f, new Vector3(-30, 0, 0)))
        .Rotate("Torso", (0, Vector3.Zero), (0.25f, Y(-15)), (0.4f, Y(20)), (0.6f, Vector3.Zero));

    /// <summary>A forward punch with the right arm.</summary>
    public static PoseClip Attack() => new PoseClip("Attack", 0.5f, false)
        .Rotate("ArmR", (0, Vector3.Zero), (0.15f, new Vector3(-20, 0, 0)), (0.3f, new Vector3(-90, 0, 0)), (0.5f, Vector3.Zero))
        .Rotate("Torso", (0, Vector3.Zero), (0.3f, Y(15)), (0.5f, Vector3.Zero));

    /// <summary>Falling over backwards and lying still.</summary>
    public static PoseClip Dead() => new PoseClip("dead", 0.8f, false)
        .Rotate("Hips", (0, Vector3.Zero), (0.8f, X(-85)))
        .Move("Hips", (0, Vector3.Zero), (0.8f, new Vector3(0, -0.75f, 0)))
        .Rotate("ArmL", (0, Vector3.Zero), (0.8f, Z(-70)))
        .Rotate("ArmR", (0, Vector3.Zero), (0.8f, Z(70)));
}

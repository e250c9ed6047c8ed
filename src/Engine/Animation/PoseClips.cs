// Engine animation: ready clips for the figures that Humanoid builds. They move its parts (Hips, Torso,
// Head, ArmL, ArmR, LegL, LegR; arms and legs hang from shoulder and hip joints: a negative x rotation
// swings a hanging limb forward, a positive one back). Games add clips of their own with PoseClip.
namespace Engine.Animation;

public static class PoseClips
{
    private static Vector3 Y(float d) => new(0, d, 0);
    private static Vector3 X(float d) => new(d, 0, 0);
    private static Vector3 Z(float d) => new(0, 0, d);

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

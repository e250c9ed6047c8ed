// The game's animation presets: doors, drawers, the book and the toothbrush, and the household members'
// and walkers' figures. Scene files name them in an AnimationController's Preset field.
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game;

public static class GameAnimations
{
    /// <summary>Registers the presets "Door", "Drawer", "Book", "Brush" and "Humanoid" (idempotent).</summary>
    public static void Register()
    {
        // the people's clips: the controller states with a clip of another name, and the clips that play once
        FigureClips.Map("grab", "Grab");
        FigureClips.Map("slap", "Slap");
        FigureClips.Map("Attack", "Shoot");
        FigureClips.Map("dead", "Die");
        FigureClips.PlayOnce("Jump", "Slap", "Grab", "Shoot", "Hit", "Die", "Wake");
        // a figure that names no model: a child under 1.5 m, the woman's with long hair or a skirt, else the man's
        HumanoidFigure.PickModelsWith(f => f.Height < 1.5f ? "boy" : f.LongHair || f.Skirt ? "woman" : "man");
        AnimationPresets.Register("Door", (c, part, amount) =>
        {
            var a = amount != 0 ? amount : 90f;
            c.AddState("DoorClose", DoorClose(part, a));
            c.AddState("DoorOpen", DoorSwing(part, a));
            c.AddState("Doorlock", DoorLocked(part));
            // starting closed at rest: the close clip has ended at angle 0
            RestAtIdle(c);
        });
        AnimationPresets.Register("Drawer", (c, part, amount) =>
        {
            var d = amount != 0 ? amount : 0.35f;
            c.AddState("DoorClose", DrawerClose(part, d));
            c.AddState("DoorOpen", DrawerSlide(part, d));
            c.AddState("Doorlock", DrawerLocked(part));
            RestAtIdle(c);
        });
        AnimationPresets.Register("Book", (c, part, _) =>
        {
            var cover = part.Length > 0 ? part : "Cover";
            c.AddState("BookClose", BookClose(cover));
            c.AddState("BookOpen", BookOpen(cover));
            RestAtIdle(c);
        });
        AnimationPresets.Register("Brush", (c, part, _) =>
        {
            c.AddState("Idle", new PoseClip("Idle", 1, false));
            c.AddState("Brush", Brush(part));
        });
        AnimationPresets.Register("Humanoid", (c, _, _) => Humanoid(c));
        AnimationPresets.Register("Dog", (c, _, _) => Dog(c));
    }

    /// <summary>The dog's clips and their lengths in seconds, as its model (models/animals/dog.glb) has them.</summary>
    public static readonly (string Clip, float Seconds)[] DogClips = [("Idle", 3f), ("Walk", 0.8f), ("Bark", 0.6f), ("Sit", 3.5f)];

    /// <summary>
    /// The dog: states Idle, Walk, Bark and Sit (each loops; its figure shows the clip of the same name).
    /// Parameters: integer "MoveState" (0 still, 1 walking), bools "bark" and "sit". A bark wins over all, a walk
    /// over sitting; a dog standing still sits while "sit" is set.
    /// </summary>
    private static void Dog(AnimationController c)
    {
        // the states hold no poses of their own (the skinned figure draws the clips); their lengths are the clips'
        foreach (var (clip, seconds) in DogClips) c.AddState(clip, new PoseClip(clip, seconds, true));
        c.AddInteger("MoveState"); c.AddBool("bark"); c.AddBool("sit");
        static AnimationCondition Is(string p) => new(p, ConditionMode.IsTrue);
        static AnimationCondition Not(string p) => new(p, ConditionMode.IsFalse);
        static AnimationCondition Eq(string p, int v) => new(p, ConditionMode.Equals, v);
        c.AddTransition(null, "Bark", Is("bark"));
        c.AddTransition(null, "Walk", Not("bark"), new AnimationCondition("MoveState", ConditionMode.Greater, 0));
        c.AddTransition(null, "Sit", Not("bark"), Eq("MoveState", 0), Is("sit"));
        c.AddTransition(null, "Idle", Not("bark"), Eq("MoveState", 0), Not("sit"));
    }

    private static void RestAtIdle(AnimationController c)
    {
        if (c.DefaultState.Length == 0) c.DefaultState = "Idle";
        c.AddState("Idle", new PoseClip("Idle", 1, false));
    }

    /// <summary>
    /// Figures: states Idle, Walk, Run, grab, slap, Attack, dead. Parameters: bools "run" and "grab",
    /// integers "MoveState" (0 idle, 1 walk, 2 run) and "AnimState" (0 idle, 1 walk, 2 run, 3 attack),
    /// trigger "Attack". dead is left only by playing another state by name.
    /// </summary>
    private static void Humanoid(AnimationController c)
    {
        c.AddState("Idle", PoseClips.Idle());
        c.AddState("Walk", PoseClips.Walk());
        c.AddState("Run", PoseClips.Run());
        c.AddState("grab", Grab());
        c.AddState("slap", Slap());
        c.AddState("Attack", PoseClips.Attack());
        c.AddState(new AnimationState { Name = "dead", Clip = PoseClips.Dead(), CanLeaveByAny = false, BlendIn = 0.1f });
        c.AddBool("run"); c.AddBool("grab");
        c.AddInteger("MoveState"); c.AddInteger("AnimState"); c.AddTrigger("Attack");

        static AnimationCondition Is(string p) => new(p, ConditionMode.IsTrue);
        static AnimationCondition Not(string p) => new(p, ConditionMode.IsFalse);
        static AnimationCondition Eq(string p, int v) => new(p, ConditionMode.Equals, v);

        c.AddTransition(null, "grab", Is("grab"));
        c.AddTransition("grab", "Run", Not("grab"), Is("run"));
        c.AddTransition("grab", "Idle", Not("grab"));
        c.AddTransition(null, "Attack", new AnimationCondition("Attack", ConditionMode.Trigger));
        c.AddTransition(null, "Run", Is("run"), Not("grab"));
        c.AddTransition("Run", "Idle", Not("run"), Eq("MoveState", 0), Eq("AnimState", 0));
        foreach (var p in new[] { "MoveState", "AnimState" })
        {
            c.AddTransition(null, "Walk", Eq(p, 1), Not("grab"), Not("run"));
            c.AddTransition(null, "Run", Eq(p, 2), Not("grab"));
        }
        c.AddTransition(null, "Idle", Eq("MoveState", 0), Eq("AnimState", 0), Not("grab"), Not("run"));
        c.AddTransition(null, "Attack", Eq("AnimState", 3));
        c.AddTransition(new AnimationTransition("Attack", "Idle", Eq("AnimState", 0)) { ExitTime = 1f });
    }

    // ---------------------------------------------------------------- clips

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

    /// <summary>Both arms reaching forward and closing (a grab), held at the end.</summary>
    public static PoseClip Grab() => new PoseClip("grab", 0.5f, false)
        .Rotate("ArmL", (0, Vector3.Zero), (0.3f, new Vector3(-95, 0, 10)), (0.5f, new Vector3(-85, 0, 18)))
        .Rotate("ArmR", (0, Vector3.Zero), (0.3f, new Vector3(-95, 0, -10)), (0.5f, new Vector3(-85, 0, -18)))
        .Rotate("Torso", (0, Vector3.Zero), (0.5f, X(10)));

    /// <summary>The right arm raised and swung across (a slap).</summary>
    public static PoseClip Slap() => new PoseClip("slap", 0.6f, false)
        .Rotate("ArmR", (0, Vector3.Zero), (0.25f, new Vector3(-150, 0, -30)), (0.4f, new Vector3(-80, 40, 20)), (0.6f, new Vector3(-30, 0, 0)))
        .Rotate("Torso", (0, Vector3.Zero), (0.25f, Y(-15)), (0.4f, Y(20)), (0.6f, Vector3.Zero));
}

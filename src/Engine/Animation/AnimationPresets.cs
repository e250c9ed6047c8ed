// Engine animation: ready-made state sets, so a scene file can give an object a working controller by name.
namespace Engine.Animation;

public static class AnimationPresets
{
    public static readonly string[] Names = { "Door", "Drawer", "Book", "Brush", "Humanoid" };

    /// <summary>Adds the states, parameters and transitions of a preset; an unknown name is logged.</summary>
    public static void Apply(AnimationController c, string preset, string part = "", float amount = 0f)
    {
        switch (preset)
        {
            case "Door":
            {
                var a = amount != 0 ? amount : 90f;
                c.AddState("DoorClose", PoseClips.DoorClose(part, a));
                c.AddState("DoorOpen", PoseClips.DoorSwing(part, a));
                c.AddState("Doorlock", PoseClips.DoorLocked(part));
                // starting closed at rest: the close clip has ended at angle 0
                if (c.DefaultState.Length == 0) c.DefaultState = "Idle";
                c.AddState("Idle", new PoseClip("Idle", 1, false));
                break;
            }
            case "Drawer":
            {
                var d = amount != 0 ? amount : 0.35f;
                c.AddState("DoorClose", PoseClips.DrawerClose(part, d));
                c.AddState("DoorOpen", PoseClips.DrawerSlide(part, d));
                c.AddState("Doorlock", PoseClips.DrawerLocked(part));
                if (c.DefaultState.Length == 0) c.DefaultState = "Idle";
                c.AddState("Idle", new PoseClip("Idle", 1, false));
                break;
            }
            case "Book":
                c.AddState("BookClose", PoseClips.BookClose(part.Length > 0 ? part : "Cover"));
                c.AddState("BookOpen", PoseClips.BookOpen(part.Length > 0 ? part : "Cover"));
                if (c.DefaultState.Length == 0) c.DefaultState = "Idle";
                c.AddState("Idle", new PoseClip("Idle", 1, false));
                break;
            case "Brush":
                c.AddState("Idle", new PoseClip("Idle", 1, false));
                c.AddState("Brush", PoseClips.Brush(part));
                break;
            case "Humanoid":
                ApplyHumanoid(c);
                break;
            default:
                Log.Warning($"AnimationController on {c.Owner?.Path}: unknown preset '{preset}' (known: {string.Join(", ", Names)})");
                break;
        }
    }

    /// <summary>
    /// Figures: states Idle, Walk, Run, grab, slap, Attack, dead. Parameters: bools "run" and "grab",
    /// integers "MoveState" (0 idle, 1 walk, 2 run) and "AnimState" (0 idle, 1 walk, 2 run, 3 attack),
    /// trigger "Attack". dead is left only by playing another state by name.
    /// </summary>
    private static void ApplyHumanoid(AnimationController c)
    {
        c.AddState("Idle", PoseClips.Idle());
        c.AddState("Walk", PoseClips.Walk());
        c.AddState("Run", PoseClips.Run());
        c.AddState("grab", PoseClips.Grab());
        c.AddState("slap", PoseClips.Slap());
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
}

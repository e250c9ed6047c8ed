using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A preset registered the way a game registers its own: a part swinging open and shut about its y axis.</summary>
public static class TestPresets
{
    public const string Hinge = "TestHinge";

    public static void Register() => AnimationPresets.Register(Hinge, (c, part, amount) =>
    {
        var a = amount != 0 ? amount : 90f;
        c.AddState("DoorClose", new PoseClip("DoorClose", 1f, false).Rotate(part, (0, new Vector3(0, a, 0)), (1f, Vector3.Zero)));
        c.AddState("DoorOpen", new PoseClip("DoorOpen", 1f, false).Rotate(part, (0, Vector3.Zero), (1f, new Vector3(0, a, 0))));
        if (c.DefaultState.Length == 0) c.DefaultState = "Idle";
        c.AddState("Idle", new PoseClip("Idle", 1, false));
    });
}

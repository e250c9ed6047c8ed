using Platform.FirstPerson;
using System.Numerics;
using Engine;
using Game.Tests.Characters;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Level;

/// <summary>
/// Within a step the input is read and the view turned, then the sight ray is cast, then the controls act:
/// the use key acts on what the boy sees in that step, even when the view came onto it in the same step.
/// </summary>
public sealed class StepOrderTests
{
    [Theory]
    [InlineData(40f)]   // the view comes onto the door from the left ...
    [InlineData(-40f)]  // ... or from the right, in the very step the use key goes down
    public void TheUseKeyActsOnWhatTheViewCameOntoInTheSameStep(float away)
    {
        using var host = GameHost.Start(2, seed: 11);
        host.Frame();
        host.Press("/StartCutscene/CutsceneUI/Skip");
        host.Frame();
        var player = host.Runtime.Find("/Player")!;
        var steer = new Steering(host, player);
        Assert.True(steer.WalkTo(new Vector3(6, 0, 10)));
        Assert.True(steer.WalkTo(new Vector3(6, 0, 8.6f)));
        Assert.True(steer.WalkTo(new Vector3(7.1f, 0, 7.6f)));
        steer.Face(new Vector3(7.0f, 1.3f, 6.5f)); // the kitchen door
        host.Frames(2);
        var checker = SceneObject.FindComponent<RayCastChecker>()!;
        var door = Assert.IsType<DoorHandler>(checker.Target);
        Assert.False(door.isOpen);

        // look away: nothing is highlighted any more
        var input = host.Runtime.Input;
        input.SetVirtualAxis(FpsActions.Look, new Vector2(away, 0));
        host.Frame();
        input.SetVirtualAxis(FpsActions.Look, Vector2.Zero);
        host.Frames(3);
        Assert.Null(checker.currentDoorRenderer);

        // one step: the view turns back onto the door and the use key goes down
        input.SetVirtualAxis(FpsActions.Look, new Vector2(-away, 0));
        input.SetVirtual(FpsActions.Use, true);
        host.Frame();
        input.SetVirtualAxis(FpsActions.Look, Vector2.Zero);
        input.SetVirtual(FpsActions.Use, false);
        var seen = checker.currentDoorRenderer?.Owner.Path;
        var order = string.Join(",", host.Runtime.Scenes.Active!.ActiveComponents.Where(c => c is RayCastChecker or LevelControls or Platform.FirstPerson.FpsInput or Platform.FirstPerson.FpsMouseLook).Select(c => c.GetType().Name));
        Assert.True(door.isOpen, $"the use key acted on an older sight ray than the step's view (seen {seen}, {order})");
        Assert.Equal(1, checker.Count);
    }
}

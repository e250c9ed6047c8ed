/*
 * Checks the animation presets through the controller's current state name, for the humanoid
 * figure, the sandbox door and the smaller objects. Parameters are set or a state is played by
 * name, a frame runs so that the controller can react, and the state is compared. The central rule
 * is that parameters cause a move only when their value changes, so a state played by name stays
 * until then.
 */
using Engine;
using Engine.Animation;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

/// <summary>The presets the game registers with the engine drive its figures and its sandbox door.</summary>
public sealed class GameAnimationTests
{
    [Fact]
    public void HumanoidParametersMoveBetweenStatesButAStatePlayedByNameStays()
    {
        using var host = GameHost.Empty();
        AnimationController? c = null;
        host.Run(s => { var o = s.CreateObject("Father"); o.AddComponent<HumanoidFigure>(); });
        host.Frame();
        // The controller is fetched after a frame because the test adds only HumanoidFigure, and
        // the controller comes with it.
        c = host.Runtime.Find("Father")!.GetComponent<AnimationController>()!;
        Assert.Equal("Idle", c.CurrentStateName);

        // a state played by name is not undone by parameters that did not change
        c.Play("Run");
        host.Frames(10);
        Assert.Equal("Run", c.CurrentStateName);

        // Each step starts from the state and parameters left by the one before, so the order
        // cannot be changed. Lowering grab gives Run, for example, only because run was raised
        // while grab was held.
        var steps = new (Action set, string state)[]
        {
            (() => c.SetBool("run", false), "Run"),          // no change of value: nothing happens
            (() => c.SetBool("grab", true), "grab"),
            (() => c.SetBool("run", true), "grab"),          // grab holds while raised
            (() => c.SetBool("grab", false), "Run"),
            (() => { c.SetBool("run", false); c.SetInteger("MoveState", 1); }, "Walk"),
            (() => c.SetInteger("MoveState", 2), "Run"),
            (() => c.SetInteger("MoveState", 0), "Idle"),
            (() => c.SetTrigger("Attack"), "Attack"),
        };
        foreach (var (set, state) in steps)
        {
            set();
            // A change of parameter shows in the state only after a frame has run.
            host.Frame();
            Assert.Equal(state, c.CurrentStateName);
        }
        Assert.False(c.GetBool("Attack"));                   // the trigger was consumed
        Assert.Equal(0, c.GetInteger("MoveState"));
        // A parameter that was never set reads as 0 and does not throw.
        Assert.True(c.GetBool("grab") == false && c.GetInteger("unknown") == 0);

        c.Play("dead");
        // MoveState really changes here, from 0 to 1, which led to Walk in the steps above, so it
        // is the dead state that blocks the move.
        c.SetInteger("MoveState", 1);
        host.Frame();
        Assert.Equal("dead", c.CurrentStateName);            // only a state played by name leaves dead
    }

    [Fact]
    public void SandboxButtonIsBoundToTheDoorAndPressingItSwingsTheDoor()
    {
        var file = Path.Combine(GameSetup.DefaultContentDir, "scenes", "sandbox.json");
        using var host = GameHost.Empty();
        host.Run(s => SceneFile.Parse(file).Populate(s, GameSetup.DefaultContentDir));
        // Half a second gives the door time to reach its opening state before the button is
        // pressed.
        host.Seconds(0.5);
        var door = host.Runtime.Find("/DoorFrame/Door")!.GetComponent<Engine.Animation.AnimationController>()!;
        Assert.Equal("DoorOpen", door.CurrentStateName);
        Assert.True(host.Press("/Canvas/Panel/Button"));
        // No frame runs after the press, so the button's handler must change the door's state at
        // once.
        Assert.Equal("DoorClose", door.CurrentStateName);
    }

    [Theory]
    [InlineData("Door", "DoorOpen")]
    [InlineData("Drawer", "DoorOpen")]
    [InlineData("Book", "BookOpen")]
    [InlineData("Brush", "Brush")]
    public void TheGamesObjectPresetsGiveTheirStates(string preset, string state)
    {
        using var host = GameHost.Empty();
        AnimationController? c = null;
        host.Run(s => { var o = s.CreateObject(preset); s.CreateObject("Cover", o); c = (AnimationController)o.AddComponent(new AnimationController { Preset = preset }); });
        host.Frame();
        // Playing the state and finding it current after a frame shows that the preset defines it.
        c!.Play(state);
        host.Frame();
        Assert.Equal(state, c.CurrentStateName);
        // The preset must also be listed by name, which shows that the game registered it with the
        // engine.
        Assert.Contains(preset, AnimationPresets.Names);
    }
}

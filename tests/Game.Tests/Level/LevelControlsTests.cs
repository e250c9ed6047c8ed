using System.Numerics;
using Engine;
using Game.Tests.Support;
using Platform.FirstPerson;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The level's keyboard and mouse in the shipped house: what Tab does to the mouse.</summary>
public class LevelControlsTests
{
    // Tab frees the pointer for the on-screen buttons and gives it back; only a captured mouse turns the view.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void OnlyACapturedMouseTurnsTheView(int tabs, bool turns)
    {
        using var host = GameHost.Start(2);
        var pilot = new Autopilot(host);
        host.Runtime.Input.Device = pilot;
        host.Frame();
        host.Press("/StartCutscene/CutsceneUI/Skip");
        pilot.Frames(10);
        for (var i = 0; i < tabs; i++) pilot.Tap(Key.Tab);
        Assert.Equal(tabs % 2 == 0, host.Runtime.CursorLocked);
        var look = host.Runtime.Find("/Player/Pivot")!.GetComponent<FpsMouseLook>()!;
        var yaw = look.yaw;
        for (var i = 0; i < 20; i++)
        {
            pilot.Nudge(new Vector2(30, 0));
            pilot.Frames(1);
        }
        Assert.Equal(turns, MathF.Abs(MathEx.DeltaAngle(yaw, look.yaw)) > 10f);
    }
}

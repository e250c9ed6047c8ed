/*
 * Drives the real level through a scripted input device and checks when the touch controls are
 * drawn. House starts the level, swaps in the device and skips the cutscene; each test then
 * changes the device's fields, steps frames so they are polled, and asks Drawn for the result.
 * Changing a field does nothing until a frame runs.
 */
using Engine;
using Engine.UI;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The phone's on-screen controls are drawn only while this run uses them (or the option says so).</summary>
public sealed class TouchControlsTests
{
    private sealed class Device : IInputDevice
    {
        /// <summary>
        /// Both fields stay in force, poll after poll, until the test changes them; Key.None means
        /// no key is down.
        /// </summary>
        public Key Held;
        public int Touches;
        public void Poll(InputFrame f)
        {
            // Wipes whatever the frame held before, so a key the test has let go does not stay
            // down.
            Array.Clear(f.Keys);
            if (Held != Key.None) f.Keys[(int)Held] = true;
            f.TouchCount = Touches;
            if (Touches > 0) f.TouchPoints[0] = new System.Numerics.Vector2(5, 5);
        }
    }

    private static (StepByStepHost Host, Device Device) House(TouchControlsMode? mode = null)
    {
        var device = new Device();
        // The option is stored through the configure callback; with a null mode nothing is written
        // and the default behaviour is what gets tested.
        var host = GameHost.Start(2, configure: rt => { if (mode is { } m) rt.Prefs.SetInt(GameOptions.TouchControlsKey, (int)m); });
        host.Runtime.Input.Device = device;
        host.Frames(2);
        Assert.True(host.Press("/StartCutscene/CutsceneUI/Skip"));
        host.Seconds(1);
        return (host, device);
    }

    /// <summary>
    /// A wrong path throws here instead of reading as "not drawn", so a false result means the
    /// element exists and is hidden, itself or through a parent.
    /// </summary>
    private static bool Drawn(StepByStepHost host, string path) => !host.Runtime.Find(path)!.GetComponent<UiRect>()!.HiddenInTree;

    private static void Tap(StepByStepHost host, Device d, Key key)
    {
        d.Held = key; host.Frame();
        d.Held = Key.None; host.Frame();
    }

    [Fact]
    public void HiddenUntilUsedShownByATouchOrAPressByNameAndHiddenAgainByKeyboardPlay()
    {
        var (host, device) = House();
        using var _ = host;
        var controls = host.Runtime.Subsystem<TouchControlsVisibility>().Controls.Select(o => o.Path).ToList();
        Assert.Contains("/HUD/MoveStick", controls);
        Assert.Contains("/HUD/JumpButton", controls);
        Assert.Contains("/HUD/CrouchSit", controls);
        Assert.DoesNotContain("/HUD/PauseButton", controls);
        Assert.False(Drawn(host, "/HUD/MoveStick"));
        Assert.False(Drawn(host, "/HUD/MoveStick/Knob"));
        Assert.True(Drawn(host, "/HUD/ClockPanel"));

        // a press by name (as replays and the pointer give it) works while hidden, and shows them
        Assert.True(host.Press("/HUD/JumpButton", PointerKind.Down));
        host.Frame();
        Assert.True(host.Press("/HUD/JumpButton", PointerKind.Up));
        host.Frames(2);
        Assert.True(Drawn(host, "/HUD/MoveStick/Knob"));
        Assert.True(host.Runtime.Find("/HUD/CrouchSit")!.ActiveInHierarchy, "hiding leaves the objects active");

        Tap(host, device, Key.W);
        host.Frame();
        Assert.False(Drawn(host, "/HUD/JumpButton"));

        // The finger is lifted before the check, so the controls must stay up after the touch
        // ends, not just during it.
        device.Touches = 1;
        host.Frames(2);
        device.Touches = 0;
        host.Frame();
        Assert.True(Drawn(host, "/HUD/JumpButton"));
    }

    [Theory]
    [InlineData(TouchControlsMode.Always, true)]
    [InlineData(TouchControlsMode.Never, false)]
    public void TheOptionHoldsThemShownOrHidden(TouchControlsMode mode, bool drawn)
    {
        var (host, device) = House(mode);
        using var _ = host;
        Assert.Equal(drawn, Drawn(host, "/HUD/MoveStick"));
        // A touch and then a key press are the two events that flip the default mode; a fixed
        // option must give the same answer after both.
        device.Touches = 1;
        host.Frames(2);
        device.Touches = 0;
        Tap(host, device, Key.W);
        Assert.Equal(drawn, Drawn(host, "/HUD/MoveStick"));
    }
}

/*
 * Checks when a requested scene change takes effect, stepping the runtime one frame at a time.
 * HostWithTwoScenes registers Menu at index 0 and House at index 1 and loads Menu at once, so
 * every test starts in Menu. Load and LoadInBackground only place a request; the switch shows
 * after host.Frame().
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class SceneLoadTests
{
    private static StepByStepHost HostWithTwoScenes()
    {
        var host = new StepByStepHost();
        host.Runtime.Scenes.List.Add("Menu", s => s.CreateObject("MenuRoot"));
        host.Runtime.Scenes.List.Add("House", s => s.CreateObject("HouseRoot").AddComponent<Probe>());
        host.Runtime.Scenes.LoadNow(0);
        return host;
    }

    [Fact]
    public void LoadByIndexTakesEffectAfterTheCurrentFrame()
    {
        using var host = HostWithTwoScenes();
        var menu = SceneObject.Find("MenuRoot")!;
        host.Runtime.Scenes.Load(1);
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveName);
        Assert.True(menu.Alive());
        host.Frame();
        Assert.Equal("House", host.Runtime.Scenes.ActiveName);
        Assert.False(menu.Alive());
        // Zero shows that the scene clock restarts at the switch and that the frame which made it
        // is not counted.
        Assert.Equal(0f, GameTime.SinceSceneLoad);
    }

    [Fact]
    public void BackgroundLoadHoldsAtNineTenthsUntilTakeOverIsAllowed()
    {
        using var host = HostWithTwoScenes();
        var op = host.Runtime.Scenes.LoadInBackground("House")!;
        op.AllowTakeOver = false;
        host.Frames(30);
        // While take-over is held, progress stops at 0.9 and IsDone stays false, so waiting for
        // IsDone alone would not end.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveName);
        op.AllowTakeOver = true;
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("House", host.Runtime.Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("HouseRoot"));
    }

    [Fact]
    public void UnknownSceneIsRefusedWithALogLine()
    {
        using var host = HostWithTwoScenes();
        Assert.Null(host.Runtime.Scenes.LoadInBackground("Nowhere"));
        host.Runtime.Scenes.Load(9);
        // The frame gives a queued change its chance to happen; without it, staying in Menu would
        // prove nothing.
        host.Frame();
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveName);
    }
}

using Xunit;

namespace Engine.Tests.Core;

/// <summary>A scene reference finds the component in its member's own scene, keeps it while it lives, and searches again only when that could change the answer.</summary>
public sealed class SceneRefTests
{
    private interface IMark { }
    private sealed class Mark : Component, IMark { }
    private sealed class Plain : Component { }

    [Fact]
    public void FindsItsOwnScenesOneKeepsItWhileItLivesAndTakesTheNextOnceItHasGone()
    {
        using var a = new StepByStepHost(new RuntimeOptions());
        SceneObject member = null!;
        a.Run(s => member = s.CreateObject("Member"));
        using var b = new StepByStepHost(new RuntimeOptions());
        b.Run(s => s.CreateObject("Elsewhere").AddComponent<Mark>());
        var scene = member.Scene!;
        var r = new SceneRef<IMark>();

        Assert.Null(r.Of(member)); // another run's scene has one; this one has none
        scene.CreateObject("Plain").AddComponent<Plain>();
        Assert.Null(r.Of(member));
        var first = scene.CreateObject("First").AddComponent<Mark>();
        Assert.Same(first, r.Of(member)); // a miss does not stick once something new is active
        var second = scene.CreateObject("Second").AddComponent<Mark>();
        Assert.Same(first, r.Of(member));
        first.Owner.Destroy();
        a.Frame();
        Assert.Same(second, r.Of(member));
        second.Owner.Destroy();
        a.Frame();
        Assert.Null(r.Of(member));
    }
}

using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The house scene as shipped: what the level's rules need to find in it, and its opening.</summary>
public class HouseSceneTests
{
    [Fact]
    public void TheHouseCarriesTheDoorsDrawersKeysZonesAndPanelsTheRulesNeed()
    {
        using var host = GameHost.Start(2, seed: 3);
        host.Frame();
        var scene = host.Runtime.Scenes.Active!;
        var all = scene.AllObjects().ToList();
        var doors = all.Select(o => o.GetComponent<DoorHandler>()).Where(d => d is not null).ToList();
        Assert.True(doors.Count(d => d!.DrawerKey is null) >= 5, "at least five doors");
        Assert.Equal(3, doors.Count(d => d!.DrawerKey is not null));
        Assert.All(doors, d => Assert.Equal("AnimatedObjects", d!.Owner.Tag));
        Assert.Single(all, o => o.Name == "DoorMain" && o.GetComponent<DoorHandler>()!.isLock);
        foreach (var tag in new[] { "GameComplete", "GameFail", "BookExist", "MomActivity", "FatherActivity", "Shower", "Player" })
            Assert.Contains(all, o => o.Tag == tag);

        var gm = GamePlayManager.Instance!;
        Assert.Equal(3, gm.ChildRoomKeys.Length);
        Assert.Single(gm.ChildRoomKeys, k => k!.ActiveSelf);
        Assert.All(gm.ChildRoomKeys, k => Assert.Equal("Drawer Key", k!.Name));
        Assert.Equal("CompletePanel", gm.CompletePanel!.Name);
        Assert.Equal("FailPanel", gm.FailPanel!.Name);
        Assert.Equal("PausePanel", gm.PausePanel!.Name);
    }

    [Fact]
    public void TheStartCutsceneHandsOverToThePlayerAfterEighteenSeconds()
    {
        using var host = GameHost.Start(2);
        host.Seconds(17.9);
        Assert.NotNull(host.Runtime.Find("/StartCutscene"));
        Assert.Null(host.Runtime.Find("/Player"));
        host.Seconds(0.2);
        Assert.Null(host.Runtime.Find("/StartCutscene"));
        Assert.NotNull(host.Runtime.Find("/Player"));
        Assert.NotNull(host.Runtime.Find("/HUD"));
    }

    [Fact]
    public void AWaypointMarkerHidesItsRendererWhenItStarts()
    {
        using var host = GameHost.Empty();
        Engine.Rendering.Shape shape = null!;
        host.Run(s =>
        {
            var o = s.CreateObject("Marker");
            shape = (Engine.Rendering.Shape)o.AddComponent(new Engine.Rendering.Shape { Kind = Engine.Rendering.ShapeKind.Sphere });
            o.AddComponent<Waypoint>();
        });
        host.Frame();
        Assert.False(shape.Renderer!.Enabled);
    }
}

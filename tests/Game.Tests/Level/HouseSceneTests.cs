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

        var gm = GamePlayManager.Of(host.Runtime)!;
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
        // The two looks lie close around the hand-over, at 17.9 s and 18.1 s, so a shift of more
        // than a tenth of a second either way fails the test.
        host.Seconds(17.9);
        Assert.NotNull(host.Runtime.Find("/StartCutscene"));
        Assert.Null(host.Runtime.Find("/Player"));
        host.Seconds(0.2);
        Assert.Null(host.Runtime.Find("/StartCutscene"));
        Assert.NotNull(host.Runtime.Find("/Player"));
        Assert.NotNull(host.Runtime.Find("/HUD"));
    }

    [Theory]
    [InlineData(0, "Washroom", "WashCabinet")]
    [InlineData(1, "Kitchen", "KitchenDrawer")]
    [InlineData(2, "Nightstand", "Nightstand")]
    public void TheFrontDoorNamesWhereThisAttemptsKeyLies(int spot, string place, string furniture)
    {
        // the first seed that puts the key at this spot
        for (ulong seed = 1; seed < 64; seed++)
        {
            using var host = GameHost.Start(2, seed);
            host.Frame();
            var gm = GamePlayManager.Of(host.Runtime)!;
            if (gm.KeySpot != spot) continue;
            Assert.True(gm.ChildRoomKeys[spot]!.ActiveSelf);
            Assert.Equal("/Env/Furniture/" + furniture + "/Drawer/Drawer Key", gm.ChildRoomKeys[spot]!.Path);
            gm.SkipCutscene();
            host.Frame();
            // stand in the hall before the front door and look at it
            var player = host.Runtime.Find("/Player")!;
            player.Position = new System.Numerics.Vector3(0f, 0f, 1.1f);
            host.Runtime.Find("/Player/Pivot")!.GetComponent<Platform.FirstPerson.FpsMouseLook>()!.yaw = 180f;
            host.Frames(3);
            Assert.NotNull(host.Runtime.Find("/HUD/OpenThing"));
            host.Press("/HUD/OpenThing");
            host.Frame();
            var text = host.Runtime.Find("/HUD/LockPanel/LockText")!.GetComponent<Engine.UI.UiText>()!.Text;
            Assert.Equal("Door Is Locked. Find The Key To Open The Door.\nHint: You can Find Key inside the " + place, text);
            return;
        }
        Assert.Fail($"no seed puts the key at spot {spot}");
    }

    [Theory]
    [InlineData("WashCabinet")]
    [InlineData("KitchenDrawer")]
    [InlineData("Nightstand")]
    public void NothingOfTheCabinetComesBetweenTheEyesAndItsDrawerFacedAtAnAngle(string cabinet)
    {
        using var host = GameHost.Start(2);
        host.Frames(2);
        var drawer = host.Runtime.Find($"/Env/Furniture/{cabinet}/Drawer")!;
        var center = drawer.Position;
        var hits = 0;
        // Three distances and fifteen angles, from -70 to 70 degrees in steps of 10, give 45 views
        // of the drawer.
        foreach (var dist in new[] { 0.6f, 1.0f, 1.5f })
            for (var angle = -70; angle <= 70; angle += 10)
            {
                // Turns the drawer's forward direction about the vertical axis and steps out along
                // it. The height is set to eye level afterwards, so dist is measured before that
                // change and the ray itself can be longer.
                var away = System.Numerics.Vector3.Transform(drawer.Forward, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, angle * MathF.PI / 180f));
                var eye = center + away * dist;
                eye.Y = 1.38f;
                Assert.True(Physics.Raycast(eye, System.Numerics.Vector3.Normalize(center - eye), out var hit, 3f));
                var path = hit.Collider.Owner.Path;
                // a wall may stand between (the eyes would be in the next room); the cabinet itself never does
                Assert.False(path.StartsWith($"/Env/Furniture/{cabinet}/") && !path.StartsWith(drawer.Path), $"{path} hides the drawer at {angle} degrees, {dist} m");
                if (path == drawer.Path) hits++;
            }
        // Views blocked by walls pass the check above, so this one makes sure that at least 20 of
        // the 45 really meet the drawer.
        Assert.True(hits >= 20, $"the drawer was seen {hits} times");
    }

    [Theory]
    [InlineData(3.0f, 12.5f)]
    [InlineData(3.5f, 10.5f)]
    [InlineData(4.2f, 9.6f)]
    [InlineData(5.0f, 10.3f)]
    [InlineData(7.5f, 10.0f)]
    public void TheBoyWalksOutThroughHisOpenDoorFromAnywhereInHisRoom(float x, float z)
    {
        using var host = GameHost.Start(2);
        var pilot = new Autopilot(host);
        host.Runtime.Input.Device = pilot;
        host.Frames(2);
        GamePlayManager.Of(host.Runtime)!.SkipCutscene();
        host.Frames(5);
        host.Runtime.Find("/Player")!.Position = new System.Numerics.Vector3(x, 0f, z);
        host.Frames(5);
        // straight at the doorway and on into the hall, as a player who sees it would go (Walk throws when stuck)
        pilot.Walk((6f, 9.7f), (6f, 8.0f));
        Assert.True(host.Runtime.Find("/Player")!.Position.Z < 8.5f);
    }

    [Fact]
    public void EverythingDrawnThatNeverMovesIsMarkedStillSoItsLightIsBaked()
    {
        // what may be lit afresh every frame: what moves or comes and goes (the boy, the household, the street's
        // walkers, the cutscenes' props, the HUD's world parts) and the members' rugs (lit per pixel, their lamp's
        // glow on them is part of the sign); everything else must be baked
        string[] moving = { "/Player", "/Characters", "/StartCutscene", "/BathCutscene", "/HUD", "/Panels", "/Fade", "/Env/Zones" };
        using var host = GameHost.Start(2, seed: 3);
        host.Seconds(1); // the first walkers are out
        static SceneObject Root(SceneObject o) { while (o.Parent is not null) o = o.Parent; return o; }
        // Takes the drawn objects that are not part of the static geometry, then leaves out
        // walkers, known by a Pedestrian on their topmost parent, and the moving roots with
        // everything under them. The added slash keeps "/Player" from also covering another root
        // whose name merely begins that way.
        var unbaked = host.Runtime.Scenes.Active!.AllObjects()
            .Where(o => o.GetComponent<Engine.Rendering.MeshRenderer>() is not null && !Engine.Rendering.StaticGeometry.Below(o))
            .Where(o => Root(o).GetComponent<PedestrianSystem.Pedestrian>() is null)
            .Select(o => o.Path)
            .Where(p => !moving.Any(m => p == m || p.StartsWith(m + "/")))
            .Where(p => !p.StartsWith("/Street/Templates/") && !p.StartsWith("/Street/Routes/")) // hidden
            .ToList();
        // A path left here belongs to something drawn but not baked: mark it still or, if it
        // really moves, add its root to moving.
        Assert.Empty(unbaked);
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
            o.AddComponent<EditorMarker>();
        });
        host.Frame();
        Assert.False(shape.Renderer!.Enabled);
    }

    // The locked-door message shows while the boy stands at a door with the HUD's cards still up: it must
    // leave the chores card, the controls card and the top row readable at every window shape.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void TheLockedDoorMessageCoversNoneOfTheHudCards(int width, int height)
    {
        using var host = GameHost.Start(2);
        host.Frame();
        host.Press("/StartCutscene/CutsceneUI/Skip");
        host.Frames(2);
        var gm = GamePlayManager.Of(host.Runtime)!;
        gm.LockDoorText!.Text = RayCastChecker.DrawerHint;
        gm.LockDoorText.Owner.Parent!.SetActive(true);
        var ui = host.Runtime.Subsystem<Engine.UI.UiSystem>();
        ui.Layout(width, height);
        static bool Overlap(Engine.UI.UiRectangle a, Engine.UI.UiRectangle b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
        Engine.UI.UiRectangle RectOf(string path)
            => host.Runtime.Scenes.Active!.AllObjects().Single(o => o.Path == path).GetComponent<Engine.UI.UiRect>()!.Rect;
        var message = RectOf("/HUD/LockPanel");
        var screen = host.Runtime.Find("/HUD")!.GetComponent<Engine.UI.Canvas>()!.Rect;
        Assert.True(message.X >= screen.X && message.Right <= screen.Right, $"the message {message} leaves the screen {screen}");
        foreach (var other in new[] { "/HUD/Chores", "/HUD/Help/Card", "/HUD/KeyIcon", "/HUD/PauseButton", "/HUD/ClockPanel", "/HUD/Objective" })
        {
            var r = RectOf(other);
            Assert.False(Overlap(message, r), $"the locked-door message {message} covers {other} {r} at {width}x{height}");
        }
    }

    // Behind the pause panel nothing of the house moves: not Mom and Dad, not the walkers in the street, not
    // a door swinging, not the clock.
    [Fact]
    public void NothingInTheHouseMovesWhileThePausePanelIsUp()
    {
        using var host = GameHost.Start(2);
        host.Frame();
        host.Press("/StartCutscene/CutsceneUI/Skip");
        host.Seconds(3);
        var gm = GamePlayManager.Of(host.Runtime)!;
        gm.PauseGame();
        host.Frame();
        var scene = host.Runtime.Scenes.Active!;
        Dictionary<string, (System.Numerics.Vector3, System.Numerics.Quaternion)> Placement()
            => scene.AllObjects().Where(o => o.ActiveInHierarchy).GroupBy(o => o.Path).ToDictionary(g => g.Key, g => (g.First().Position, g.First().Rotation));
        var before = Placement();
        var clock = gm.gameTimeText!.Text;
        host.Seconds(8);
        var after = Placement();
        Assert.Equal(clock, gm.gameTimeText.Text);
        Assert.Empty(before.Where(kv => !after.TryGetValue(kv.Key, out var now) || now != kv.Value).Select(kv => kv.Key));
        gm.ResumeGame();
        host.Seconds(3);
        Assert.NotEqual(clock, gm.gameTimeText.Text);
    }
}

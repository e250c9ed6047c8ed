/*
 * Plays the training yard step by step and checks how it is won and lost, what the HUD and the
 * panels show, how hits are marked, where shots fly and how health returns. Most tests take a
 * loaded scene from Yard, find objects by their scene path, stage a moment with Warp, Die or
 * ApplyDamage, let some frames or seconds pass and then read components or UI texts. NPCs that
 * could walk off or shoot during a measurement have their routines stopped first. The paths and
 * texts are part of what is tested, so renaming a scene object breaks the lookups here. The
 * bearing test needs no scene, and the menu test starts at the menu instead of in the yard.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Platform.FirstPerson;
using Platform.Npc;
using Xunit;

namespace Game.Tests.Ai;

/// <summary>The training yard's rules: the flag with the living friends wins, being shot down fails, and both panels lead on.</summary>
public class YardRulesTests
{
    /// <summary>
    /// Finds the scene by name, so its place in the list may change, and runs two frames after
    /// loading before anyone looks for objects. The caller owns the host and disposes it.
    /// </summary>
    private static StepByStepHost Yard()
    {
        var host = GameHost.Start(0);
        host.Runtime.Scenes.LoadNow(host.Runtime.Scenes.List.IndexOf("Yard"));
        host.Frames(2);
        return host;
    }

    /// <summary>
    /// Looks the player up anew on each call. That matters after a restart, when the reloaded scene
    /// has a different player from the one that was shot.
    /// </summary>
    private static FpsPlayer Player(StepByStepHost h) => h.Runtime.Find("/Player")!.GetComponent<FpsPlayer>()!;
    private static SceneObject Npc(StepByStepHost h, string name) => h.Runtime.Find("/Npcs/" + name)!;

    /// <summary>
    /// Only Rookie changes between the cases. Being far away and being down each make him missing,
    /// and both together still count as one friend, not two.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "Flag: all friends here")]   // both friends at the flag
    [InlineData(true, false, false, "Flag: 1 friend missing")]   // Rookie left behind
    [InlineData(false, true, false, "Flag: 1 friend missing")]   // Rookie at the flag, but down: every friend must be standing
    [InlineData(true, true, false, "Flag: 1 friend missing")]    // Rookie left behind and down
    public void TheFlagIsReachedWithEveryFriendStillStanding(bool rookieFar, bool rookieDown, bool won, string count)
    {
        using var h = Yard();
        var game = h.Runtime.FindComponent<YardGame>()!;
        var flag = h.Runtime.Find("/Flag")!.Position;
        Npc(h, "Buddy").GetComponent<NavigationAgent>()!.Warp(flag + new Vector3(2, 0, -2));
        Npc(h, "Rookie").GetComponent<NavigationAgent>()!.Warp(rookieFar ? new Vector3(0, 0, -20) : flag + new Vector3(-2, 0, -2));
        if (rookieDown) Npc(h, "Rookie").GetComponent<NpcDamage>()!.Die();
        // The count has to be read before the player reaches the flag, because a win takes the HUD
        // away and the text with it.
        h.Frames(1);
        Assert.Equal(count, h.Runtime.Find("/HUD/FlagCount/Text")!.GetComponent<Engine.UI.UiText>()!.Text);
        Player(h).Teleport(flag + new Vector3(0, 0, -1));
        h.Frames(3);
        Assert.Equal(won, game.Won);
        Assert.Equal(won, h.Runtime.Find("/Panels/CompletePanel") is not null);
        // The HUD and the complete panel exclude each other: in the losing cases the yard simply
        // goes on, with the HUD still up.
        Assert.Equal(!won, h.Runtime.Find("/HUD") is not null);
    }

    [Fact]
    public void AFallenFriendLosesTheYardAndTheFailPanelSaysWho()
    {
        using var h = Yard();
        Assert.Equal("Flag: 2 friends missing", h.Runtime.Find("/HUD/FlagCount/Text")!.GetComponent<Engine.UI.UiText>()!.Text);
        Npc(h, "Rookie").GetComponent<NpcDamage>()!.Die();
        h.Seconds(1);
        Assert.Null(h.Runtime.Find("/Panels/FailPanel")); // a moment to see it happen
        // Together with the first second this makes 2.2 s, so the panel has to appear somewhere
        // between 1 and 2.2 s after the fall.
        h.Seconds(1.2);
        Assert.NotNull(h.Runtime.Find("/Panels/FailPanel"));
        Assert.Equal("Rookie is down!", h.Runtime.Find("/Panels/FailPanel/Box/Title")!.GetComponent<Engine.UI.UiText>()!.Text);
        Assert.False(h.Runtime.FindComponent<YardGame>()!.Playing);
    }

    [Fact]
    public void ShotDownThePlayerGetsTheFailPanelAndTryAgainStartsTheYardAfresh()
    {
        using var h = Yard();
        Player(h).ApplyDamage(1000f, Npc(h, "Patrol"), false);
        // The wait is built from the player's own constants, so it follows if they change; the 0.2
        // s on top gives the black time to go and the panel time to open.
        h.Seconds(FpsPlayer.DeathFadeSeconds + FpsPlayer.OverlayHoldSeconds + 0.2);
        Assert.NotNull(h.Runtime.Find("/Panels/FailPanel"));
        Assert.Null(h.Runtime.Find("/Fade/DeathFade")); // the black is gone: the panel can be read
        Assert.Null(h.Runtime.Find("/HUD"));
        Assert.True(h.Press("/Panels/FailPanel/Box/Restart"));
        // The button reloads the scene, and the checks below need the new one to be active with
        // its objects started.
        h.Frames(3);
        Assert.Equal("Yard", h.Runtime.Scenes.ActiveName);
        Assert.False(Player(h).IsDead);
        Assert.Equal(100f, Player(h).hitPoints);
        Assert.Null(h.Runtime.Find("/Panels/FailPanel"));
    }

    [Fact]
    public void TheHudShowsHealthAndWhatEachFriendDoes()
    {
        using var h = Yard();
        h.Seconds(1.5);
        Assert.Equal("Buddy: staying", h.Runtime.Find("/HUD/Squad/Buddy")!.GetComponent<Engine.UI.UiText>()!.Text);
        Npc(h, "Buddy").GetComponent<AI>()!.CommandNPC();
        Player(h).ApplyDamage(30f, null, false);
        // Two frames bring the new texts to the HUD and are far too few for health to start coming
        // back, so 100 less 30 still reads 70.
        h.Frames(2);
        Assert.Equal("Buddy: following you", h.Runtime.Find("/HUD/Squad/Buddy")!.GetComponent<Engine.UI.UiText>()!.Text);
        Assert.Equal("Health 70", h.Runtime.Find("/HUD/Health/Text")!.GetComponent<Engine.UI.UiText>()!.Text);
        // Buddy was following a moment ago; being down has to take precedence over that in the
        // text.
        Npc(h, "Buddy").GetComponent<NpcDamage>()!.Die();
        h.Frames(2);
        Assert.Equal("Buddy: down", h.Runtime.Find("/HUD/Squad/Buddy")!.GetComponent<Engine.UI.UiText>()!.Text);
    }

    /// <summary>
    /// The vectors are x (east) and z (north) and need not have length 1. The bearing runs
    /// clockwise from the look direction in degrees: looking east (1, 0) at a shooter in the north
    /// (0, 1) is a quarter turn to the left, so -90. With no direction to the shooter the result is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 90f)]     // looking north, hit from the east: right
    [InlineData(0f, 1f, 0f, -1f, 180f)]   // from behind
    [InlineData(0f, 1f, -1f, 1f, -45f)]   // ahead on the left
    [InlineData(1f, 0f, 0f, 1f, -90f)]    // looking east, hit from the north: left
    [InlineData(0f, 1f, 0f, 0f, 0f)]      // from where the player stands: no side at all
    public void TheHitMarkerPointsToTheShooter(float lookX, float lookZ, float toX, float toZ, float bearing)
    {
        Assert.Equal(bearing, HitCue.Bearing(new Vector2(lookX, lookZ), new Vector2(toX, toZ)), 3);
        // With a radius of 100, a bearing of 0 gives (0, -100), the top of the ring, and a bearing
        // of 90 gives (100, 0), its right side.
        var p = HitCue.RingPoint(bearing, 100f);
        Assert.Equal(100f, p.Length(), 3);
        // ahead is up the screen (y runs down), right is right
        Assert.Equal(MathF.Cos(bearing * MathF.PI / 180f) * -100f, p.Y, 2);
        Assert.Equal(MathF.Sin(bearing * MathF.PI / 180f) * 100f, p.X, 2);
    }

    [Fact]
    public void AHitFlashesTheEdgesAndMarksTheShootersSideThenFades()
    {
        using var h = Yard();
        var cue = h.Runtime.FindComponent<HitCue>()!;
        Assert.Equal(0f, cue.edges[0].Color.A);
        var player = Player(h);
        // a shooter straight to the right of where the boy looks
        var look = Engine.Rendering.Camera.Main!.Owner.Forward;
        // Turns the look a quarter clockwise on the ground: (0, 0, 1) becomes (1, 0, 0). Leaving
        // the height out keeps the shooter level even if the camera is tilted.
        var right = Vector3.Normalize(new Vector3(look.Z, 0f, -look.X));
        var shooter = Npc(h, "Patrol");
        shooter.GetComponent<NavigationAgent>()!.Warp(player.Owner.Position + right * 8f);
        // Stopped at once after the warp, so that he neither leaves the right-hand side nor adds a
        // hit of his own.
        shooter.GetComponent<AI>()!.StopAllRoutines();
        player.ApplyDamage(5f, shooter, false);
        h.Frames(1);
        // every edge flashes, the right one (the shooter's side) the most
        Assert.All(cue.edges, e => Assert.True(e.Color.A > 0.2f, $"the {e.Owner.Name} edge shows {e.Color.A:0.00}"));
        var brightest = cue.edges.MaxBy(e => e.Color.A)!;
        Assert.Equal("Right", brightest.Owner.Name);
        Assert.True(brightest.Color.A > 0.6f);
        Assert.True(cue.marker!.Color.A > 0.8f);
        var at = cue.marker.Owner.GetComponent<Engine.UI.UiRect>()!.Position;
        // Positions are measured from the middle of the ring, so a shooter at about 90 degrees
        // puts the marker well out in x and close to 0 in y.
        Assert.True(at.X > 100f && MathF.Abs(at.Y) < 40f, $"the marker stands at {at}, not on the right");
        h.Seconds(cue.fadeSeconds + 0.1);
        Assert.Equal(0f, cue.marker.Color.A);
        Assert.All(cue.edges, e => Assert.Equal(0f, e.Color.A));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShotFliesAlongTheSightRayToWhereTheCrosshairPoints(bool third)
    {
        using var h = Yard();
        var cam = h.Runtime.FindComponent<CameraControl>()!;
        cam.thirdPersonActive = third;
        // Gives the camera time to move to the chosen view; the next check makes sure that it
        // stayed there.
        h.Seconds(2);
        Assert.Equal(third, cam.thirdPersonActive);
        // a friend stands right behind the boy: on the line from a third-person camera, out of the sight ray
        var buddy = Npc(h, "Buddy");
        buddy.GetComponent<AI>()!.StopAllRoutines();
        var player = Player(h).Owner;
        // Flattened and brought back to length 1 below, so Buddy stands 1.5 m behind on the ground
        // even if the player looks up or down.
        var back = -player.Forward;
        back.Y = 0f;
        buddy.GetComponent<NavigationAgent>()!.Warp(player.Position + Vector3.Normalize(back) * 1.5f);
        h.Frames(2);
        var health = buddy.GetComponent<NpcDamage>()!.hitPoints;
        var gunObj = h.Runtime.Find("/Player/Pivot/Weapon/Gun")!;
        // seen from behind, the view's own gun is put away (the figure holds one)
        Assert.Equal(!third, gunObj.FindChild("Body")!.ActiveSelf);
        gunObj.GetComponent<PlayerGun>()!.Fire();
        var shot = h.Runtime.FindComponent<Platform.Weapons.Projectile>()!.Owner;
        // Read straight after the shot with no frame between, so the eyes and the look are the
        // ones the shot was fired with.
        var (eyes, look) = (cam.EyePosition, Vector3.Normalize(cam.LookDirection));
        // In third person the camera is behind Buddy, and a shot from there would have to pass
        // him; starting at the eyes puts him behind it.
        var start = third ? eyes : cam.ViewPosition;
        Assert.True(Vector3.Distance(shot.Position, start) < 0.05f, $"the shot starts at {shot.Position}, the {(third ? "eyes" : "camera")} at {start}");
        Assert.True(Vector3.Dot(shot.Forward, look) > 0.999f, $"the shot flies along {shot.Forward}, the view looks along {look}");
        // the crosshair marks a point of that line
        var dot = h.Runtime.Find("/HUD/Crosshair")!.GetComponent<SightDot>()!;
        var aim = dot.AimPoint() - shot.Position;
        // Takes away the part of aim that lies along the shot and measures what is left, the
        // distance off its line. An aim of (0.03, 0, 10) with the shot flying along z leaves 0.03
        // m, which passes.
        Assert.True((aim - Vector3.Dot(aim, shot.Forward) * shot.Forward).Length() < 0.05f, "the crosshair marks a point off the shot's line");
        h.Seconds(1);
        Assert.Equal(health, buddy.GetComponent<NpcDamage>()!.hitPoints);
    }

    [Fact]
    public void HealthComesBackOnlyAfterSomeSecondsOutOfFire()
    {
        using var h = Yard();
        var game = h.Runtime.FindComponent<YardGame>()!;
        var player = Player(h);
        player.ApplyDamage(40f, null, false);
        // Half a second short of the delay, so nothing may have come back yet and 100 less 40 is
        // exactly 60.
        h.Seconds(game.regenDelay - 0.5);
        Assert.Equal(60f, player.hitPoints);
        player.ApplyDamage(10f, null, false); // another hit starts the wait again
        h.Seconds(game.regenDelay - 0.5);
        Assert.Equal(50f, player.hitPoints);
        // Two waits have now passed since the second hit, regenDelay and one second more. That
        // second is worth about regenPerSecond, and the upper bound allows a tenth on top.
        h.Seconds(1.5);
        Assert.InRange(player.hitPoints, 50.5f, 50f + game.regenPerSecond * 1.1f);
        // Long enough to fill up completely, which shows that the healing stops at the maximum.
        h.Seconds(60);
        Assert.Equal(player.maximumHitPoints, player.hitPoints);
    }

    [Theory]
    [InlineData(true)]  // a shot at the player's eyes: the tracer stops short of them instead of filling the view
    [InlineData(false)] // a shot elsewhere: the tracer runs the whole way
    public void ATracerStopsShortOfTheEye(bool atTheEye)
    {
        using var h = Yard();
        var npc = Npc(h, "Buddy");
        var ai = npc.GetComponent<AI>()!;
        ai.StopAllRoutines();
        var gun = npc.GetComponent<NpcAttack>()!;
        gun.inaccuracy = 0f;
        var eye = Engine.Rendering.Camera.Main!.Owner.Position;
        // With the routines stopped and no inaccuracy, the shot goes to this point, so the test
        // alone decides whether it meets the eye.
        ai.lastVisibleTargetPosition = atTheEye ? eye : npc.Position + new Vector3(-8f, 1.5f, 0f);
        h.Seconds(2);
        gun.Fire();
        var tracer = h.Runtime.Find("/Npcs/Buddy/Tracer")!;
        var shot = Vector3.Distance(tracer.Position, gun.LastShotEnd);
        Assert.True(tracer.ActiveSelf);
        // The tracer's z scale is its length. With the eye 10 m away it has to measure between 0.5
        // and 8.6 m, which leaves at least 1.4 m clear in front of the view.
        if (atTheEye) Assert.InRange(tracer.LocalScale.Z, 0.5f, Vector3.Distance(tracer.Position, eye) - 1.4f);
        else Assert.Equal(shot, tracer.LocalScale.Z, 3);
    }

    [Fact]
    public void TheMenusTrainingYardButtonLoadsTheYardBehindTheLoadingScreenWithTheYardsTip()
    {
        using var h = GameHost.Start(1);
        h.Frames(30);
        Assert.True(h.Press("/Canvas/MainMenuPanel/TrainingYard"));
        h.Frames(1);
        Assert.NotNull(h.Runtime.Find("/Canvas/LoadingPanel"));
        Assert.Equal("Into the training yard...", h.Runtime.Find("/Canvas/LoadingPanel/Heading")!.GetComponent<Engine.UI.UiText>()!.Text);
        // The tip is read after five seconds, so the loading screen has to stay up at least that
        // long.
        h.Seconds(5);
        Assert.Contains("Crouch behind walls", h.Runtime.Find("/Canvas/LoadingPanel/Tip")!.GetComponent<Engine.UI.UiText>()!.Text);
        // Waits up to 20 s more but stops at the first frame in which the yard is active; if it
        // never is, the last check fails.
        for (var i = 0; i < 60 * 20 && h.Runtime.Scenes.ActiveName != "Yard"; i++) h.Frame();
        Assert.Equal("Yard", h.Runtime.Scenes.ActiveName);
    }
}

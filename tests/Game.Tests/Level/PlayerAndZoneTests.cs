/*
 * Tests how the player's body, tagged trigger zones and the level manager act on each other:
 * winning, losing, the book, chases, damage, crouching and walking. Most tests build a ZoneRig,
 * which adds a floor, a row of zones and a player to a LevelFixture and skips the cutscene so that
 * the boy can move. Enter and Leave warp the body and run two frames, and the tests then read the
 * manager's panels, the saved gold and the fake services. Timed behaviour is checked by running
 * the host for a set number of seconds on either side of the expected moment.
 */
using System.Numerics;
using Engine;
using Platform.FirstPerson;
using Xunit;

namespace Game.Tests.Level;

public class PlayerAndZoneTests
{
    /// <summary>A level with a floor, a player body and tagged trigger zones 3 m apart along x.</summary>
    private sealed class ZoneRig : IDisposable
    {
        public readonly LevelFixture F;
        public CharacterMover Body = null!;
        public FpsPlayer Player = null!;
        public FpsMovement Movement = null!;
        /// <summary>
        /// Centres by tag. A tag given twice would keep only the last position, so each test passes
        /// different tags.
        /// </summary>
        public readonly Dictionary<string, Vector3> Zones = new();

        public ZoneRig(params string[] tags)
        {
            F = new LevelFixture(extra: (scene, fx) =>
            {
                var floor = scene.CreateObject("Floor");
                // The floor is 1 m thick, so a centre at -0.5 puts its top at height 0, where
                // StandAt sets the feet.
                floor.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
                for (var i = 0; i < tags.Length; i++)
                {
                    var z = scene.CreateObject("Zone" + i);
                    z.Tag = tags[i];
                    // Zones are centred at x = 3, 6 and so on. At 1.5 m wide the first covers 2.25
                    // to 3.75 and the second starts at 5.25, so the body, 0.6 m across, fits
                    // between them without touching either.
                    z.Position = new Vector3(3 * (i + 1), 1, 0);
                    z.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 2, 1.5f), IsTrigger = true });
                    Zones[tags[i]] = z.Position;
                }
                var p = scene.CreateObject("Player");
                p.Tag = "Player";
                Body = (CharacterMover)p.AddComponent(new CharacterMover { Radius = 0.3f, Height = 1.5f });
                p.AddComponent<FpsInput>();
                Movement = p.AddComponent<FpsMovement>();
                Player = p.AddComponent<FpsPlayer>();
                p.AddComponent<ThirdPersonHandle>();
                var fade = scene.CreateObject("Fade");
                fade.SetActive(false);
                Player.fadeOverlay = fade;
            });
            // The components get a first frame before the cutscene is skipped, and another
            // afterwards for the change to take hold.
            F.Host.Frame();
            F.Gm.SkipCutscene(); // the boy has control (the level holds him still until then)
            F.Host.Frame();
        }

        /// <summary>
        /// Zone centres lie at height 1, so the height is replaced by 0. The two frames give the
        /// trigger contacts time to be noticed after the warp.
        /// </summary>
        public void StandAt(Vector3 feet) { Body.Warp(new Vector3(feet.X, 0, feet.Z)); F.Host.Frames(2); }
        public void Enter(string tag) => StandAt(Zones[tag]);
        public void Leave() => StandAt(new Vector3(-5, 0, 0));
        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Both cases try to set the trigger off again: one by reshaping the body inside the zone, the
    /// other by a real exit and re-entry.
    /// </summary>
    [Theory]
    [InlineData("crouch")]
    [InlineData("out and in")]
    public void TheExitZonePaysOncePerAttempt(string then)
    {
        using var rig = new ZoneRig("GameComplete");
        rig.Enter("GameComplete");
        Assert.True(rig.F.Gm.CompletePanel!.ActiveSelf);
        Assert.Equal(250, Prefs.GetInt("Gold"));
        for (var i = 0; i < 3; i++)
        {
            if (then == "crouch")
            {
                // straight on the body: the panel holds the controls still, the engine's stance change is what is tried
                Assert.True(rig.Body.TrySetStance(Stance.Crouching));
                rig.F.Host.Frames(2);
                Assert.True(rig.Body.TrySetStance(Stance.Standing));
                rig.F.Host.Frames(2);
            }
            else
            {
                rig.Leave();
                rig.Enter("GameComplete");
            }
        }
        // Gold, event and advert are checked separately, since any one of them could repeat
        // without the others.
        Assert.Equal(250, Prefs.GetInt("Gold"));
        Assert.Equal(1, rig.F.Events.Count(e => e == "Tovrin_Complete"));
        Assert.Equal(1, rig.F.Ads!.Interstitials);
    }

    [Fact]
    public void TheBookStaysOpenWhileTheBoyCrouchesAndStandsInTheCorner()
    {
        using var rig = new ZoneRig("BookExist");
        rig.Enter("BookExist");
        for (var i = 0; i < 3; i++)
        {
            rig.Movement.ToggleCrouch();
            rig.F.Host.Seconds(1);
            rig.Movement.ToggleCrouch();
            rig.F.Host.Seconds(1);
        }
        // The book closes roughly 2.3 to 2.6 seconds after the boy leaves, so three more seconds
        // would bring out a close wrongly started by the last stance change.
        rig.F.Host.Seconds(3);
        Assert.True(rig.F.Gm.Book!.ActiveSelf);
    }

    [Fact]
    public void AnAttemptHasOneOutcome()
    {
        // out through the exit: the failure zone after it changes nothing
        using (var rig = new ZoneRig("GameComplete", "GameFail"))
        {
            rig.Enter("GameComplete");
            rig.Enter("GameFail");
            Assert.True(rig.F.Gm.CompletePanel!.ActiveSelf);
            Assert.False(rig.F.Gm.FailPanel!.ActiveSelf);
        }
        // failed first: the exit pays nothing, and a second failure shows nothing new
        using (var rig = new ZoneRig("GameFail", "GameComplete"))
        {
            rig.Enter("GameFail");
            // The alarm comes after the level is already lost, so it must neither send its event
            // nor replace the first cause.
            rig.F.Gm.RaiseAlarm();
            rig.Enter("GameComplete");
            rig.F.Host.Seconds(2);
            Assert.False(rig.F.Gm.CompletePanel!.ActiveSelf);
            Assert.Equal(0, Prefs.GetInt("Gold"));
            Assert.Empty(rig.F.Events); // no "Tovrin_Failed" from an alarm after the level was lost
            Assert.Equal(GamePlayManager.SeenOutside, rig.F.Gm.FailCause);
        }
    }

    [Fact]
    public void TheBookZoneOpensTheBookAndLeavingClosesItLater()
    {
        using var rig = new ZoneRig("BookExist");
        rig.Enter("BookExist");
        Assert.True(rig.F.Gm.Book!.ActiveSelf);
        rig.Leave();
        // The two waits bracket the closing delay: still open after 2.3 seconds, shut by 2.6.
        // Leave has already run two frames of its own.
        rig.F.Host.Seconds(2.3);
        Assert.True(rig.F.Gm.Book.ActiveSelf);
        rig.F.Host.Seconds(0.3);
        Assert.False(rig.F.Gm.Book.ActiveSelf);
    }

    [Theory]
    [InlineData("GameFail", true)]
    [InlineData("gamefail", false)]
    [InlineData("GameFail ", false)]
    public void ZoneTagsAreComparedExactly(string tag, bool fails)
    {
        // The same string tags the zone and looks it up in Zones, so the boy does reach the zone
        // in each case and only the manager's comparison decides.
        using var rig = new ZoneRig(tag);
        rig.Enter(tag);
        Assert.Equal(fails, rig.F.Gm.FailPanel!.ActiveSelf);
        Assert.Empty(rig.F.Events); // a failure zone sends no event
    }

    [Fact]
    public void AMemberZoneSetsThatMemberChasingOnceTheMemberExists()
    {
        using var rig = new ZoneRig("FatherActivity", "MomActivity");
        var scene = rig.F.Host.Runtime.Scenes.Active!;
        var dadObj = new SceneObject("Dad");
        // Attached while inactive, the father is in the scene but does not count as present, so
        // the first contact must pass him by.
        dadObj.SetActive(false);
        var dad = Characters.CharacterScene.Dad(dadObj);
        scene.Attach(dadObj);
        rig.Enter("FatherActivity"); // no father yet: nothing to set
        Assert.False(dad.ischaseTrue);
        dadObj.SetActive(true);
        // Contact has to end and begin again, because the zone acts on entry and the boy was
        // already standing in it when the father appeared.
        rig.Leave();
        rig.Enter("FatherActivity");
        Assert.True(dad.ischaseTrue);
        rig.Enter("MomActivity"); // no mother in this house: skipped quietly
    }

    [Fact]
    public void LethalDamageFadesToBlackThenShowsTheFailPanelAndClearsTheOverlay()
    {
        using var rig = new ZoneRig();
        var attacker = rig.F.Root;
        // A hit of 30 leaves 70, so the player starts with 100 points and the next hit of 1000 is
        // lethal by a wide margin.
        rig.Player.ApplyDamage(30, attacker, isMelee: true);
        Assert.False(rig.Player.IsDead);
        Assert.Equal(70, rig.Player.hitPoints);
        rig.Player.ApplyDamage(1000, attacker, isMelee: true);
        Assert.True(rig.Player.IsDead);
        Assert.False(rig.Movement.Enabled);
        Assert.True(rig.Player.fadeOverlay!.ActiveSelf);
        // The fade is about half done after 0.6 seconds, so it lasts about 1.2. The next wait
        // brings the total to 1.22, just past the end, when the panel must show while the overlay
        // is still up.
        rig.F.Host.Seconds(0.6);
        Assert.InRange(rig.Player.FadeAmount, 0.45f, 0.55f);
        Assert.False(rig.F.Gm.FailPanel!.ActiveSelf);
        rig.F.Host.Seconds(0.62);
        Assert.True(rig.F.Gm.FailPanel.ActiveSelf);
        Assert.True(rig.Player.fadeOverlay.ActiveSelf);
        rig.F.Host.Seconds(1.0);
        Assert.False(rig.Player.fadeOverlay.ActiveSelf);
        rig.Player.ApplyDamage(1000, attacker, isMelee: true); // the dead are not killed twice
        rig.F.Host.Seconds(2);
        Assert.False(rig.Player.fadeOverlay.ActiveSelf);
    }

    [Fact]
    public void HidingThePlayerDuringTheDeathFadeResumesItWhenHeComesBack()
    {
        using var rig = new ZoneRig();
        rig.Player.ApplyDamage(1000, rig.F.Root, isMelee: true);
        rig.F.Host.Seconds(0.6);
        // Three seconds hidden is longer than the whole fade, so a fade that kept running would
        // have shown the fail panel by the check below.
        rig.Player.Owner.SetActive(false); // the shower cutscene takes the player away
        rig.F.Host.Seconds(3);
        Assert.False(rig.F.Gm.FailPanel!.ActiveSelf);
        rig.Player.Owner.SetActive(true);
        // About 0.5 was reached before hiding, and 0.3 of 1.2 seconds adds 0.25, giving about
        // 0.75. A fade begun again from zero would stand near 0.25.
        rig.F.Host.Seconds(0.3);
        Assert.InRange(rig.Player.FadeAmount, 0.65f, 0.85f); // carries on from where it stopped
        // Visible time now adds up to 0.6 + 0.3 + 0.35 = 1.25 seconds, just past the end of the
        // fade.
        rig.F.Host.Seconds(0.35);
        Assert.True(rig.F.Gm.FailPanel.ActiveSelf);
        rig.Player.Owner.SetActive(false); // and again while the overlay is held
        rig.F.Host.Seconds(0.5);
        rig.Player.Owner.SetActive(true);
        rig.F.Host.Seconds(0.6);
        Assert.False(rig.Player.fadeOverlay!.ActiveSelf);
    }

    [Fact]
    public void CrouchingSwapsTheCrouchButtonFacesAndLowersTheBody()
    {
        using var rig = new ZoneRig();
        var gm = rig.F.Gm;
        // No frame runs between a toggle and its checks, so stance and button faces must change
        // within the call itself.
        rig.Movement.ToggleCrouch();
        Assert.True(rig.Movement.crouched);
        Assert.True(gm.CrouchStand!.ActiveSelf);
        Assert.False(gm.CrouchSit!.ActiveSelf);
        Assert.Equal(Stance.Crouching, rig.Body.Stance);
        rig.Movement.ToggleCrouch();
        Assert.True(gm.CrouchSit.ActiveSelf);
        Assert.False(gm.CrouchStand.ActiveSelf);
        Assert.Equal(Stance.Standing, rig.Body.Stance);
    }

    [Fact]
    public void ForwardWalksWhereTheViewLooksAndTurningRightTurnsTheView()
    {
        using var f = new LevelFixture(extra: (scene, fx) =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(60, 1, 60) });
        });
        // the rig is built after the level, like a scene file places it
        var scene = f.Host.Runtime.Scenes.Active!;
        var p = new SceneObject("Player");
        p.AddComponent(new CharacterMover { Radius = 0.3f, Height = 1.5f });
        p.AddComponent<FpsInput>();
        var move = p.AddComponent<FpsMovement>();
        var pivot = new SceneObject("Pivot");
        var look = pivot.AddComponent<FpsMouseLook>();
        pivot.SetParent(p);
        // The pivot is parented and handed to the movement before the rig is attached, so walking
        // can follow the view from the first frame.
        move.cameraPivot = pivot;
        scene.Attach(p);
        f.Host.Frames(3);
        f.Gm.SkipCutscene();
        Input.S.SetVirtualAxis(FpsActions.Look, new Vector2(90, 0)); // a quarter turn right in one frame
        f.Host.Frame();
        // A virtual axis keeps its value until it is set again; left at 90 it would go on turning
        // the view during the walk.
        Input.S.SetVirtualAxis(FpsActions.Look, Vector2.Zero);
        Assert.Equal(90f, look.yaw, 2);
        Assert.True(Vector3.Dot(pivot.Forward, Vector3.UnitX) > 0.99f);
        var start = p.Position;
        Input.S.SetVirtualAxis(FpsActions.Move, new Vector2(0, 1));
        f.Host.Seconds(1);
        Input.S.SetVirtualAxis(FpsActions.Move, Vector2.Zero);
        // The view now faces +X, so walking forward must add to X, more than 2 m in the second,
        // and leave Z almost unchanged.
        var walked = p.Position - start;
        Assert.True(walked.X > 2f && MathF.Abs(walked.Z) < 0.05f, $"walked {walked}");
    }

    /// <summary>
    /// The ways control is taken from the boy. Each value needs a case in the switch below, or the
    /// test would run with nothing holding him.
    /// </summary>
    public enum Hold { Pause, Complete, Fail, DeathFade, Caught }

    [Theory]
    [InlineData(Hold.Pause)]
    [InlineData(Hold.Complete)]
    [InlineData(Hold.Fail)]
    [InlineData(Hold.DeathFade)]
    [InlineData(Hold.Caught)]
    public void PanelsTheCatchAndTheDeathFadeHoldTheBoyStill(Hold hold)
    {
        using var rig = new ZoneRig();
        var gm = rig.F.Gm;
        var input = rig.Body.GetComponent<FpsInput>()!;
        gm.Owner.AddComponent(new LevelControls { playerInput = input });
        gm.ShowerBtn!.SetActive(true); // the use action would start the shower
        rig.F.Host.Frames(3);
        switch (hold)
        {
            case Hold.Pause: gm.PauseGame(); break;
            case Hold.Complete: gm.CompleteShow(); break;
            case Hold.Fail: gm.FailZone(); break;
            case Hold.DeathFade: rig.Player.ApplyDamage(1000, null, false); break;
            // ClaimFailure must return true here, as nothing has ended the attempt before it.
            case Hold.Caught: Assert.True(gm.ClaimFailure(GamePlayManager.MomCaughtYou)); break;
        }
        rig.F.Host.Frame();
        // Either condition will do, because the death fade can hold the boy through IsDead instead
        // of the manager's block.
        Assert.True(gm.InputBlocked || rig.Player.IsDead);
        var feet = rig.Body.Owner.Position;
        var seen = new List<string>();
        foreach (var action in new[] { FpsActions.Jump, FpsActions.Crouch, FpsActions.Use, GameControls.Brush, FpsActions.ViewToggle })
        {
            // The press is set as the frame starts, so it is in place when that frame reads its
            // input. The handler is removed straight afterwards, or it would press again in each
            // of the 20 frames that follow.
            void Down(GameRuntime rt) => rt.Input.SetVirtual(action, true);
            rig.F.Host.Runtime.FrameStarting += Down;
            rig.F.Host.Frame();
            // Brushing has no flag among these four, so it is caught at the end through
            // BrushCoroutine, just as a started shower shows in BathCutscene.
            if (input.jumpPress || input.crouchPress || input.usePress || input.toggleCameraPress) seen.Add(action);
            rig.F.Host.Runtime.FrameStarting -= Down;
            rig.F.Host.Runtime.Input.SetVirtual(action, false);
            // Gives a jump, crouch or cutscene that slipped through time to show before the next
            // action is tried.
            rig.F.Host.Frames(20);
        }
        rig.Movement.ToggleCrouch(); // the on-screen crouch button
        rig.F.Host.Frames(5);
        Assert.Empty(seen);
        Assert.False(rig.Movement.crouched);
        Assert.Equal(feet.Y, rig.Body.Owner.Position.Y, 3);
        Assert.False(gm.BathCutscene!.ActiveSelf);
        Assert.False(gm.BrushCoroutine);
    }

    [Theory]
    [InlineData("alarm", "The alarm went off")]
    [InlineData("mom", "Mom caught you")]
    [InlineData("dad", "Dad caught you")]
    public void TheFailPanelNamesWhatEndedTheAttempt(string what, string line)
    {
        using var rig = new ZoneRig();
        var gm = rig.F.Gm;
        if (what == "alarm") gm.RaiseAlarm();
        else
        {
            var member = new SceneObject(what);
            member.Position = rig.Body.Owner.Position + new Vector3(3, 0, 0);
            var chaser = what == "mom" ? Characters.CharacterScene.Mom(member) : Characters.CharacterScene.Dad(member);
            // The target is set before the member joins the scene, and the chase is switched on
            // directly, so no zone is needed.
            chaser.player = rig.Body.Owner;
            rig.F.Host.Runtime.Scenes.Active!.Attach(member);
            chaser.ischaseTrue = true;
        }
        // Waits at most 480 frames and stops as soon as the panel shows, since the alarm and the
        // two chasers need not take equally long.
        for (var i = 0; i < 8 * 60 && !gm.FailPanel!.ActiveSelf; i++) rig.F.Host.Frame();
        Assert.True(gm.FailPanel!.ActiveSelf);
        Assert.Equal(line, gm.FailCauseText!.Text);
        Assert.Equal(line, gm.FailCause);
    }
}

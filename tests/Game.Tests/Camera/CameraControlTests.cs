/*
 * Checks the player camera by playing it: a test builds a CameraRig, sometimes with walls,
 * settings or a model, feeds it keys, look angles and movement, runs frames, and then reads the
 * camera's own fields and its place in the world. The first groups cover angle limits, the view
 * toggle and time. The later ones cover the third-person orbit and its collision, allocation, the
 * sight ray with its dot, and the visible body. Order matters throughout: walls and settings go in
 * when the rig is made, and input has to be set before the frames that should see it. Timings are
 * given in frames, so the expected values depend on the rig's step length.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Platform.FirstPerson;
using Xunit;

namespace Game.Tests.Camera;

/// <summary>
/// Frame counts here read as sixtieths of a second: 20 frames are 0.33 s and 60 a full second. A
/// change to the rig's step length would shift the tap, hold and teleport windows that these counts
/// are chosen to fall inside or outside. The usual zoom distance is 6.5, and that number returns as
/// a literal in many expectations.
/// </summary>
public class CameraControlTests
{
    // ---------------------------------------------------------------- angles

    [Theory]
    [InlineData(370f, -25f, 85f, 10f)]
    [InlineData(-370f, -25f, 85f, -10f)]
    [InlineData(200f, -25f, 85f, 85f)]
    [InlineData(-30f, -25f, 85f, -25f)]
    [InlineData(725f, -360f, 360f, 5f)]
    [InlineData(-725f, -360f, 360f, -5f)]
    public void ClampAngleReducesByWholeTurnsKeepingTheSignThenLimits(float angle, float min, float max, float expected)
        => Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 4);

    // ---------------------------------------------------------------- the view toggle

    [Fact]
    public void APressInFirstPersonSwitchesAtOnceAndItsReleaseIsNoTap()
    {
        // The view starts in first person, so the press alone has to switch it, visible after a
        // single frame. If the release counted as a tap as well, tpSwitching would start and the
        // two seconds at the end would be long enough to fall back to first person.
        using var rig = new CameraRig().Started();
        rig.Hold(Key.V);
        rig.Frames(1);
        Assert.True(rig.Cam.thirdPersonActive);
        rig.Release(Key.V);
        rig.Frames(2);
        Assert.True(rig.Cam.thirdPersonActive);
        Assert.False(rig.Cam.tpSwitching);
        rig.Seconds(2);
        Assert.True(rig.Cam.thirdPersonActive);
    }

    /// <summary>
    /// Two clocks run on one press and they overlap. At 60 steps a second, 3 steps are 0.05 s,
    /// which is a tap without orbit; 29 steps are 0.48 s, which is an orbit and still a tap; 31
    /// steps are 0.52 s, which is an orbit only. The rows at 29 and 31 pin the edge of the tap
    /// window from both sides.
    /// </summary>
    [Theory]
    // steps held, tap?, orbited while held?
    [InlineData(3, true, false)]
    [InlineData(20, true, true)]   // 0.33 s: orbits, and the release still comes within the tap window
    [InlineData(29, true, true)]
    [InlineData(31, false, true)]
    [InlineData(90, false, true)]
    public void InThirdPersonAReleaseWithin30StepsIsATapAndAHoldPast02SecondsOrbits(int steps, bool tap, bool orbited)
    {
        using var rig = new CameraRig().Started().InThirdPerson();
        // Gathered over all the held steps, because the orbit has ended by the time the release
        // has been processed and a single look afterwards would miss it.
        var sawRotating = false;
        rig.Hold(Key.V);
        for (var i = 0; i < steps; i++) { rig.Frames(1); sawRotating |= rig.Cam.rotating; }
        rig.Release(Key.V);
        rig.Frames(1);
        Assert.Equal(orbited, sawRotating);
        Assert.False(rig.Cam.rotating);
        // A tap shows either as a switch still easing in or as one already finished in first
        // person, so both count. Two seconds later only the finished state is left to check.
        Assert.Equal(tap, rig.Cam.tpSwitching || !rig.Cam.thirdPersonActive);
        rig.Seconds(2);
        Assert.Equal(!tap, rig.Cam.thirdPersonActive);
    }

    [Fact]
    public void HoldingTheToggleWhileAimingDoesNotOrbit()
    {
        // Forty frames are 0.67 s, well past the 0.2 s hold time, so aiming is the only thing that
        // can be keeping the orbit off. The hold time goes on counting meanwhile, which is why one
        // frame without the aim is enough to start it.
        using var rig = new CameraRig().Started().InThirdPerson();
        rig.FpsPlayer.zoomed = true;
        rig.Hold(Key.V);
        rig.Frames(40);
        Assert.False(rig.Cam.rotating);
        rig.FpsPlayer.zoomed = false; // still held, now past the hold time: it orbits
        rig.Frames(1);
        Assert.True(rig.Cam.rotating);
        rig.Release(Key.V);
        rig.Frames(1);
        Assert.False(rig.Cam.rotating);
    }

    [Fact]
    public void TheSwitchBackEndsOnceTheEasedDistanceIsBelow085AndHandsTheViewBack()
    {
        // The body model is asked for because its lastFirstPersonTime is read further down; Model
        // can be null on a rig made without it.
        using var rig = new CameraRig(model: true).Started().InThirdPerson();
        rig.Look.yaw = 30f; // the orbit turned: first person must keep looking that way
        rig.Frames(30);
        rig.HoldToggle(2);
        // NaN makes the range check below fail if the loop never runs, since .NET orders NaN below
        // every other float and so outside 0 and up.
        var lastThird = float.NaN;
        // The cap of 300 frames, or 5 s, stops a switch that never ends from hanging the run; the
        // assertion after the loop then reports it.
        for (var i = 0; i < 300 && rig.Cam.thirdPersonActive; i++)
        {
            // Read before the frame runs, so after the loop it holds the distance from which the
            // final third-person frame started, not the value already reset to zero.
            lastThird = rig.Cam.smoothedDistance;
            rig.Frames(1);
        }
        Assert.False(rig.Cam.thirdPersonActive);
        // The switch ends below the switch distance + 0.2, which is 0.85 in the next test. The
        // extra 0.5 leaves room because the sample was taken one easing step before the end, so
        // the limit comes to 1.35.
        Assert.InRange(lastThird, 0f, rig.Cam.tpModeSwitchZoomDist + 0.2f + 0.5f); // eased in from 6.5
        Assert.Equal(0f, rig.Cam.smoothedDistance);
        // The model's first-person time has to be stamped in the very frame that ends third
        // person, hence the comparison with the current time.
        Assert.Equal(GameTime.Now, rig.Model!.lastFirstPersonTime, 3);
        rig.Frames(1);
        Assert.False(rig.Cam.tpState);
        Assert.Equal(30f, rig.Look.yaw, 1);
        Assert.True(Vector3.Distance(rig.MainCamera.Position, rig.Pivot.Position) < 1e-4f);
        // A yaw of 30 degrees looks along (0.5, 0, 0.87). A dot product above 0.99 lets the pivot
        // be about 8 degrees off that heading.
        Assert.True(Vector3.Dot(rig.Pivot.Forward, new Vector3(MathF.Sin(30f * MathEx.Deg2Rad), 0, MathF.Cos(30f * MathEx.Deg2Rad))) > 0.99f);
    }

    [Fact]
    public void TheSwitchBackTracksTheDistanceThatEndsIt()
    {
        // the last third-person step is the first with the eased distance below the switch distance + 0.2
        using var rig = new CameraRig().Started().InThirdPerson();
        rig.HoldToggle(2);
        var distances = new List<float>();
        // Each distance is noted before its frame runs, so the list holds the value every
        // third-person frame began with.
        while (rig.Cam.thirdPersonActive && distances.Count < 400) { distances.Add(rig.Cam.smoothedDistance); rig.Frames(1); }
        // The last sample is left out because it may already lie below the limit: it is the one
        // that the ending frame started from. An earlier one under 0.85 would mean the switch ran
        // on too long.
        Assert.All(distances.SkipLast(1), d => Assert.True(d >= 0.85f - 1e-4f, $"switch should have ended at {d}"));
    }

    [Fact]
    public void TheGamepadsBackButtonAndARebindingDriveTheToggleLikeV()
    {
        // Two frames on the pad button are a press from first person, which switches at once, so
        // the rebinding part below begins in third person.
        using var rig = new CameraRig().Started();
        rig.PadHeld.Add(GamepadButton.Back);
        rig.Frames(2);
        rig.PadHeld.Clear();
        rig.Frames(1);
        Assert.True(rig.Cam.thirdPersonActive);
        rig.Host.Runtime.Input.Actions.Rebind(FpsActions.ViewToggle, Key.T);
        rig.Seconds(1);
        // Starting from third person, a V that was still bound would count as a tap and bring
        // first person back within the following second.
        rig.HoldToggle(2); // V no longer toggles
        rig.Seconds(1);
        Assert.True(rig.Cam.thirdPersonActive);
        rig.Hold(Key.T);
        rig.Frames(2);
        rig.Release(Key.T);
        rig.Seconds(2);
        Assert.False(rig.Cam.thirdPersonActive);
    }

    [Fact]
    public void WithAllowFirstPersonClearATapKeepsThirdPerson()
    {
        // The settings callback sets the flag while the rig is being built. Three frames are a
        // clear tap, and two seconds would be enough for a switch back to finish if one had begun.
        using var rig = new CameraRig(settings: c => c.allowFirstPerson = false).Started().InThirdPerson();
        rig.HoldToggle(3);
        rig.Seconds(2);
        Assert.True(rig.Cam.thirdPersonActive);
        Assert.False(rig.Cam.tpSwitching);
    }

    [Fact]
    public void WithAllowThirdPersonClearTheButtonDoesNothing()
    {
        using var rig = new CameraRig(settings: c => c.allowThirdPerson = false).Started();
        // Both kinds of press are tried: 3 frames would be a tap, and 40 frames, or 0.67 s, would
        // be long enough to orbit.
        rig.HoldToggle(3);
        rig.HoldToggle(40);
        rig.Seconds(1);
        Assert.False(rig.Cam.thirdPersonActive);
        Assert.False(rig.Cam.rotating);
    }

    [Fact]
    public void WhileTheLevelHoldsTheInputTheToggleDoesNothing()
    {
        using var rig = new CameraRig().Started();
        rig.FpsInput.blocked = true;
        rig.HoldToggle(3);
        Assert.False(rig.Cam.thirdPersonActive);
        rig.FpsInput.blocked = false;
        rig.InThirdPerson();
        // a press under way when a panel comes up is used up: its release is no tap
        rig.Hold(Key.V);
        rig.Frames(3);
        rig.FpsInput.blocked = true;
        // The key goes up while the input is blocked, only 3 frames after it went down, so by time
        // alone it would be a tap. The second after unblocking gives a remembered press the chance
        // to show itself.
        rig.Release(Key.V);
        rig.Frames(3);
        rig.FpsInput.blocked = false;
        rig.Seconds(1);
        Assert.True(rig.Cam.thirdPersonActive);
        Assert.False(rig.Cam.tpSwitching);
    }

    [Fact]
    public void ASlowStepDoesNotTurnAHoldIntoATap()
    {
        using var rig = new CameraRig().Started().InThirdPerson();
        rig.Hold(Key.V);
        rig.Frames(60); // a full second held
        rig.Release(Key.V);
        // One frame of 0.5 s is as long as the whole tap window. The key had already been down for
        // 60 frames, so the release must still be judged by the full second it was held.
        rig.Host.Runtime.Frame(0.5, 0.5); // the release arrives in a long step
        rig.Seconds(1);
        Assert.True(rig.Cam.thirdPersonActive);
        Assert.False(rig.Cam.tpSwitching);
    }

    // ---------------------------------------------------------------- time

    [Fact]
    public void AtTimeScaleZeroTheCameraStandsStillAndOnlyTheLandingDipRuns()
    {
        using var rig = new CameraRig().Started();
        var at = rig.MainCamera.Position;
        var rot = rig.MainCamera.Rotation;
        // Set after the position and rotation were noted, so any difference later comes from
        // frames that ran at scale zero. The scale is static and outlives the rig, which is why
        // the test puts it back to 1 at its end.
        GameTime.Scale = 0f;
        // The expected dip is 0, the same as a value nobody touched. Starting from 99 makes the
        // write visible.
        rig.AimBob.gunDown = 99f;
        rig.Move(new Vector2(0, 1));
        rig.HoldToggle(3);
        rig.Frames(10);
        Assert.False(rig.Cam.thirdPersonActive);
        Assert.Equal(at, rig.MainCamera.Position);
        Assert.Equal(rot, rig.MainCamera.Rotation);
        Assert.Equal(0f, rig.AimBob.gunDown); // the dip is still written
        GameTime.Scale = 1f;
    }

    [Fact]
    public void DuringTheFirstSecondAfterLoadTheTiltLevelsOutAtRate32()
    {
        // Started() is left out on purpose, so the first second after loading is still running.
        // Half a second in, the rate is 32; after a further second the window is over and the rate
        // comes from AimBob again.
        using var rig = new CameraRig();
        rig.Frames(30);
        Assert.Equal(32f, rig.Cam.returnSpeedAmt);
        rig.Seconds(1);
        Assert.Equal(rig.AimBob.rollReturnSpeed, rig.Cam.returnSpeedAmt);
    }

    [Fact]
    public void ForThreeQuartersOfASecondAfterATeleportTheFollowPointSnapsAndTheDipStaysZero()
    {
        using var rig = new CameraRig().Started(2);
        var to = new Vector3(6, 0, 3);
        rig.FpsPlayer.Teleport(to);
        rig.Frames(1);
        Assert.True(Vector3.Distance(to, rig.Cam.tempLerpPos) < 0.02f, $"follow point at {rig.Cam.tempLerpPos}");
        // The line before allows 0.02 from the teleport target, which leaves room for the player
        // to settle. This one allows nothing, because during the window the follow point has to be
        // the player's position itself.
        Assert.Equal(rig.Player.Position, rig.Cam.tempLerpPos);
        Assert.Equal(0f, rig.Cam.lerpSpeedAmt);
        // He has to walk: for a standing player a smoothed follow point would end up on his
        // position too, and the checks could not tell snapping from smoothing.
        rig.Move(new Vector2(1, 0));
        // With the frame above these make 41 frames, or 0.68 s, just inside the 0.75 s window. The
        // half second after the loop carries the test to about 1.18 s, well outside it.
        for (var i = 0; i < 40; i++)
        {
            rig.Frames(1);
            Assert.Equal(rig.Player.Position, rig.Cam.tempLerpPos);
            Assert.Equal(0f, rig.AimBob.gunDown);
        }
        rig.Seconds(0.5);
        // smoothing again: the follow point trails the walking player
        Assert.NotEqual(rig.Player.Position, rig.Cam.tempLerpPos);
        Assert.True(rig.Cam.lerpSpeedAmt > 0f);
    }

    [Fact]
    public void TheLandingDipFallsInTheFirstHalfRisesInTheSecondAndResets()
    {
        using var rig = new CameraRig().Started(2);
        var mover = rig.Player.GetComponent<CharacterMover>()!;
        mover.Jump(4.5f);
        var values = new List<(float t, float v)>();
        for (var i = 0; i < 200; i++)
        {
            rig.Frames(1);
            // Samples are taken only once he is down again, and for 0.1 s past the end of the dip
            // so that the reset to zero is caught as well. Each is stored with its time since
            // landing.
            if (rig.Cam.landState && GameTime.Now <= rig.Cam.landStartTime + rig.Cam.landTime + 0.1f && !mover.IsJumping)
                values.Add((GameTime.Now - rig.Cam.landStartTime, rig.Cam.landValue));
            // The search stops only after something has been collected; while he is still in the
            // air the old landing times would otherwise end the loop at once.
            if (values.Count > 0 && GameTime.Now > rig.Cam.landStartTime + rig.Cam.landTime + 0.1f) break;
        }
        Assert.NotEmpty(values);
        var half = rig.Cam.landTime * 0.5f;
        var prev = 0f;
        foreach (var (t, v) in values)
        {
            // The step limit catches a dip that jumps instead of easing. It grows with landAmt, so
            // a deeper dip may move faster, and the starting value of 0 means the first sample is
            // checked too.
            Assert.True(MathF.Abs(v - prev) <= 0.1f * rig.Cam.landAmt + 1e-5f, $"dip moved {v - prev} in one step");
            // Up to half of landTime each value must lie below the one before, after that above
            // it, and from landTime on it must be exactly 0. The small margins keep rounding at
            // the two borders from picking the wrong branch.
            if (t < rig.Cam.landTime - 1e-4f) Assert.True(t <= half + 1e-4f ? v < prev : v > prev, $"at {t:0.000} s the dip went {prev} -> {v}");
            else Assert.Equal(0f, v);
            prev = v;
        }
    }

    // ---------------------------------------------------------------- third person

    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.45f)]
    public void EnteringThirdPersonStartsNearAndEasesTowardTheZoomDistance(bool sprint, float start)
    {
        using var rig = new CameraRig().Started();
        rig.Move(new Vector2(0, 1));
        if (sprint) rig.Hold(Key.LeftShift);
        rig.Frames(10);
        rig.Hold(Key.V);
        rig.Frames(1);
        // One frame of easing is worked out by hand here. With a delta of 1/60 s, k is 0.15, so a
        // walking start gives 0.45 + 6.05 * 0.15 = 1.3575 and a sprinting one 0.3 + 6.2 * 0.15 =
        // 1.23.
        var k = MathEx.Clamp01(GameTime.SmoothDelta * 9f);
        Assert.Equal(6.5f, rig.Cam.zoomDistance, 4);
        Assert.Equal(start + (6.5f - start) * k, rig.Cam.smoothedDistance, 3);
        rig.Release(Key.V);
        rig.Release(Key.LeftShift);
        rig.Move(Vector2.Zero);
        rig.Seconds(2);
        Assert.Equal(6.5f, rig.Cam.smoothedDistance, 1);
    }

    [Fact]
    public void TheWheelZoomsOnlyWhileOrbitingATenthOfTheRangeANotchWithinTheLimits()
    {
        using var rig = new CameraRig().Started().InThirdPerson();
        rig.Wheel = 3f;
        rig.Frames(2);
        Assert.Equal(6.5f, rig.Cam.zoomDistance, 4); // not orbiting: nothing
        rig.Hold(Key.V);
        // Twenty frames take the hold past 0.2 s, so the orbit is on. They also show that the
        // wheel turn from before is gone: had it lasted, the distance checked below would be more
        // than one notch away from 6.5.
        rig.Frames(20);
        Assert.True(rig.Cam.rotating);
        rig.Wheel = 1f;
        rig.Frames(1);
        Assert.Equal(6.5f - 0.855f, rig.Cam.zoomDistance, 3);
        // A notch is 0.855, a tenth of a range of 8.55, so 30 notches, or 25.65, overrun the range
        // from anywhere in it and must stop at the limit. The wheel is set again for each frame
        // because one turn serves one frame.
        for (var i = 0; i < 30; i++) { rig.Wheel = 1f; rig.Frames(1); }
        Assert.Equal(rig.Cam.minZoom, rig.Cam.zoomDistance);
        for (var i = 0; i < 30; i++) { rig.Wheel = -1f; rig.Frames(1); }
        Assert.Equal(rig.Cam.maxZoom, rig.Cam.zoomDistance);
        rig.Release(Key.V);
        rig.Frames(1);
        rig.Wheel = 1f;
        rig.Frames(2);
        Assert.Equal(rig.Cam.maxZoom, rig.Cam.zoomDistance);
    }

    [Fact]
    public void TheOrbitPitchStaysWithinItsLimitsAndTheYawIsOnlyReduced()
    {
        using var rig = new CameraRig().Started().InThirdPerson();
        foreach (var (pitch, yaw) in new[] { (80f, 350f), (-80f, 10f), (40f, 725f) })
        {
            rig.Look.pitch = pitch;
            rig.Look.yaw = yaw;
            rig.Frames(1);
            Assert.InRange(rig.Cam.vertical, rig.Cam.verticalMin, rig.Cam.verticalMax);
            // The yaw is compared with the remainder of a whole turn, so 725 becomes 5 while 350
            // stays 350. Clamping it as the pitch is clamped would stop the player from turning
            // all the way round.
            Assert.Equal(MathEx.FRem(rig.Look.yaw, 360f), rig.Cam.horizontal, 3);
        }
    }

    [Fact]
    public void LookingPastTheOrbitLimitsLeavesNoDeadTravelOnTheWayBack()
    {
        using var rig = new CameraRig().Started().InThirdPerson();
        rig.Look.pitch = -70f; // the mouse went on down past the orbit's lowest pitch
        rig.Frames(1);
        Assert.Equal(rig.Cam.verticalMin, rig.Cam.vertical);
        // The limited pitch has to be written back to the look angle as well. If Look kept -70,
        // the 5 degrees added below would give -65, still past the limit, and the camera would not
        // move.
        Assert.Equal(rig.Cam.verticalMin, rig.Look.pitch, 3);
        rig.Look.pitch += 5f; // the first movement back up turns the camera at once
        rig.Frames(1);
        Assert.Equal(rig.Cam.verticalMin + 5f, rig.Cam.vertical, 3);
    }

    [Fact]
    public void NothingBehindTheBoyPutsTheCameraAtTheFullDistanceBehindHim()
    {
        // the boy's own capsule is in the sweep's way and on a layer the mask includes: it must not count
        using var rig = new CameraRig().Started().InThirdPerson(3);
        // targetDistance is the clearance that the sweep adds to the zoom distance: 0 when nothing
        // is in the way, negative when the camera has to come in.
        Assert.Equal(0f, rig.Cam.targetDistance);
        Assert.True(rig.MainCamera.Position.Z < -6f, $"camera at {rig.MainCamera.Position}");
        Assert.True(rig.CameraGap > 6.4f);
    }

    [Theory]
    [InlineData(2.0f)]
    [InlineData(0.6f)]
    [InlineData(0.3f)]
    public void AWallBehindPullsTheCameraInFrontOfItButNeverThroughTheBoy(float behind)
    {
        // The wall is 0.2 thick and centred 0.1 beyond the given distance, so its near face stands
        // exactly at z = -behind: for 2.0 the centre is at -2.1 and the face at -2.0.
        using var rig = new CameraRig(walls: s => CameraRig.Wall(s, "Wall", new Vector3(0, 1.5f, -behind - 0.1f), new Vector3(10, 3, 0.2f)));
        rig.Started();
        // The toggle is used directly so that the easing out from the boy is checked frame by
        // frame too; a camera could pass through the wall on its way and still come to rest in the
        // right place.
        rig.HoldToggle(2);
        for (var i = 0; i < 180; i++)
        {
            rig.Frames(1);
            var cam = rig.MainCamera.Position;
            Assert.True(rig.CameraGap >= CameraControl.MinimumDistance - 1e-4f, $"step {i}: camera {rig.CameraGap} from the orbit centre");
            Assert.True(cam.Z > -behind, $"step {i}: camera at {cam} is in or behind the wall at z = {-behind}");
            // never ahead of the boy: he stays in front of the camera
            Assert.True(cam.Z < rig.Cam.OrbitCentre.Z + 1e-3f, $"step {i}: camera at {cam} ahead of the boy");
        }
    }

    [Fact]
    public void WithTheHousesSettingsWalkingThroughADoorwayKeepsTheCameraBehindTheBoy()
    {
        // the sweep starts above the orbit centre: set too high, it starts inside the lintel of every doorway
        // the boy walks through and the camera drops into his head until he is past it
        CameraControl house;
        // The level is loaded only to read the settings the game really uses, and its host is gone
        // before the rig is made. Afterwards house serves just as a holder of plain values.
        using (var level = GameHost.Start(2))
            house = level.Runtime.Scenes.Active!.AllObjects().Select(o => o.GetComponent<CameraControl>()).First(c => c is not null)!;
        using var rig = new CameraRig(walls: s =>
        {
            // a house doorway (1 m wide, 2.1 m high) in a wall at z = 3, under a 2.8 m ceiling
            CameraRig.Wall(s, "JambL", new Vector3(-3f, 1.4f, 3f), new Vector3(5f, 2.8f, 0.16f));
            // The jambs are 5 m wide and centred at -3 and 3, so their inner edges stand at -0.5
            // and 0.5 and leave the 1 m opening. The lintel spans 2.1 m to 2.8 m and meets the
            // ceiling.
            CameraRig.Wall(s, "JambR", new Vector3(3f, 1.4f, 3f), new Vector3(5f, 2.8f, 0.16f));
            CameraRig.Wall(s, "Lintel", new Vector3(0f, 2.45f, 3f), new Vector3(1f, 0.7f, 0.16f));
            CameraRig.Wall(s, "Ceiling", new Vector3(0f, 2.85f, 0f), new Vector3(40f, 0.1f, 40f));
        }, settings: c =>
        {
            c.offset = house.offset;
            c.sphereSizeTpCol = house.sphereSizeTpCol;
            c.rayTestPadding = house.rayTestPadding;
        });
        rig.Started().InThirdPerson(3);
        rig.Move(new Vector2(0, 1));
        var nearest = float.MaxValue;
        // The wall's far face is at z = 3.08, so 3.3 means he is through. The limit of 600 frames,
        // or 10 s, ends the loop if he gets stuck.
        for (var i = 0; i < 600 && rig.Player.Position.Z < 3.3f; i++)
        {
            rig.Frames(1);
            // Only the stretch from half a metre before the doorway counts, so the reading is
            // about passing under the lintel and not about the walk up to it.
            if (rig.Player.Position.Z > 2.5f) nearest = MathF.Min(nearest, rig.CameraGap);
        }
        // This has to hold for the next check to mean anything: a boy who stopped short of 2.5
        // would leave nearest at its starting maximum, which passes any lower limit.
        Assert.True(rig.Player.Position.Z >= 3.3f, $"the boy stopped at {rig.Player.Position}");
        Assert.True(nearest > 1.5f, $"passing under the lintel the camera came within {nearest:0.00} m");
    }

    [Theory]
    [InlineData(CameraControl.UsableTag)]
    [InlineData(CameraControl.NoHitMarkTag)]
    public void TaggedObjectsDoNotStopTheCameraButTheWallBehindThemDoes(string tag)
    {
        using var rig = new CameraRig(walls: s =>
        {
            // The marked box reaches from -1.9 to -2.1 and the wall's near face is at -4.0, so a
            // camera between -2.2 and -4 has passed the first and been stopped by the second.
            CameraRig.Wall(s, "Marked", new Vector3(0, 1.5f, -2f), new Vector3(10, 3, 0.2f), tag);
            CameraRig.Wall(s, "Wall", new Vector3(0, 1.5f, -4.1f), new Vector3(10, 3, 0.2f));
        });
        rig.Started().InThirdPerson(3);
        var z = rig.MainCamera.Position.Z;
        Assert.True(z < -2.2f && z > -4f, $"camera at z = {z}: should pass the marked object and stop before the wall");
    }

    [Fact]
    public void ASteepOrbitStaysAboveTheFloor()
    {
        using var rig = new CameraRig().Started().InThirdPerson();
        rig.Look.pitch = 85f; // looking up: the orbit swings the camera down toward the floor
        for (var i = 0; i < 180; i++)
        {
            rig.Frames(1);
            // Checked in each of the 180 frames, since the swing down toward the floor matters as
            // much as the place where the camera comes to rest.
            Assert.True(rig.MainCamera.Position.Y > 0.05f, $"step {i}: camera at {rig.MainCamera.Position}");
        }
    }

    [Fact]
    public void ALowOrbitStaysUnderTheCeiling()
    {
        // looking down as far as the orbit allows swings the camera up behind the boy, toward the ceiling
        using var rig = new CameraRig(walls: s => CameraRig.Wall(s, "Ceiling", new Vector3(0, 2.85f, 0), new Vector3(40, 0.1f, 40))).Started().InThirdPerson();
        rig.Look.pitch = -25f;
        for (var i = 0; i < 180; i++)
        {
            rig.Frames(1);
            // The ceiling is centred at 2.85 and 0.1 thick, so its underside is at 2.8. The camera
            // has to stay a further ClearRadius below that, not merely under the surface.
            Assert.True(rig.MainCamera.Position.Y < 2.8f - CameraControl.ClearRadius + 1e-3f, $"step {i}: camera at {rig.MainCamera.Position}");
        }
        // the clearance keeps it half a unit in front of where the sweep touched, not in the boy's head
        Assert.True(rig.CameraGap > 0.5f, $"the camera came within {rig.CameraGap:0.00} m");
    }

    [Theory]
    [InlineData(0.9f, true)]   // a wall just behind the boy pulls the camera right up to his head
    [InlineData(1.8f, true)]   // a hallway's length behind him, too
    [InlineData(5f, false)]    // farther back the usual placement stands
    public void ACameraPulledInRightBehindTheHeadLooksPastItAtShoulderHeight(float wallBehind, bool closeIn)
    {
        using var rig = new CameraRig(walls: s => CameraRig.Wall(s, "Wall", new Vector3(0, 1.5f, -wallBehind), new Vector3(10, 3, 0.2f)));
        rig.Started().InThirdPerson(3);
        var cam = rig.MainCamera;
        var centre = rig.Cam.OrbitCentre;
        var toHead = Vector3.Normalize(rig.Cam.EyePosition - cam.Position);
        // This is the angle between the view direction and the line to the boy's eyes, where 0
        // puts the head in the middle of the picture. The clamp is needed because rounding can
        // push the dot product just above 1, and Acos would then return NaN.
        var offCentre = MathF.Acos(Math.Clamp(Vector3.Dot(toHead, cam.Forward), -1f, 1f)) * 180f / MathF.PI;
        // Checked for both outcomes, so the wall at 5 m also proves that the shoulder placement
        // stays off when there is room.
        Assert.Equal(closeIn, rig.CameraGap < CameraControl.CloseInDistance);
        if (closeIn)
        {
            // the head is well off the middle of the view, the camera beside and below the orbit centre
            Assert.True(offCentre > 20f, $"the head is only {offCentre:0.0} degrees off the middle of the view");
            Assert.True(cam.Position.Y < centre.Y - 0.1f, $"the camera stands at {cam.Position.Y:0.00} m, the orbit centre at {centre.Y:0.00} m");
            Assert.True(Vector3.Dot(cam.Position - centre, rig.Player.Right) > 0.25f, "the camera is not beside the head");
        }
        Assert.False(CameraReport.InsideStaticCollider(rig.Host.Runtime.Subsystem<PhysicsWorld>(), cam.Position, rig.Player));
    }

    [Theory]
    // hallway width, wall behind the boy (metres)
    [InlineData(1.2f, 0.6f)]
    [InlineData(1.2f, 1.0f)]
    [InlineData(1.6f, 0.8f)]
    [InlineData(2.0f, 1.5f)]
    public void InAHallwayTheCameraStandsLowAndAsideSoTheDoorwayAheadStaysInView(float width, float wallBehind)
    {
        const float doorAt = 5f, doorWidth = 0.9f, doorHeight = 2.1f;
        using var rig = new CameraRig(walls: s =>
        {
            // The side walls are 0.1 thick and set out by half of that, so the free width between
            // them is exactly width. They run from z = -4 to 8, past the wall behind him and the
            // doorway ahead.
            CameraRig.Wall(s, "Left", new Vector3(-width / 2 - 0.05f, 1.5f, 2f), new Vector3(0.1f, 3, 12));
            CameraRig.Wall(s, "Right", new Vector3(width / 2 + 0.05f, 1.5f, 2f), new Vector3(0.1f, 3, 12));
            CameraRig.Wall(s, "Back", new Vector3(0, 1.5f, -wallBehind - 0.05f), new Vector3(width, 3, 0.1f));
            // the end wall with a doorway in its middle
            var side = (width - doorWidth) / 2;
            // The two pieces fill what the door leaves of the width. In a 1.2 m hallway each is
            // 0.15 m wide and centred 0.525 m from the middle, which keeps the 0.9 m opening
            // clear.
            CameraRig.Wall(s, "EndL", new Vector3(-doorWidth / 2 - side / 2, 1.5f, doorAt), new Vector3(side, 3, 0.1f));
            CameraRig.Wall(s, "EndR", new Vector3(doorWidth / 2 + side / 2, 1.5f, doorAt), new Vector3(side, 3, 0.1f));
            CameraRig.Wall(s, "Lintel", new Vector3(0, doorHeight + 0.45f, doorAt), new Vector3(doorWidth, 0.9f, 0.1f));
        });
        rig.Started().InThirdPerson(3);
        var cam = rig.MainCamera.Position;
        var centre = rig.Cam.OrbitCentre;
        Assert.True(cam.Y < centre.Y - 0.1f, $"the camera stands at {cam.Y:0.00} m, the orbit centre at {centre.Y:0.00} m");
        Assert.True(MathF.Abs(cam.X) > 0.15f, $"the camera stands {cam.X:0.00} m from the hallway's middle, right behind the head");
        var world = rig.Host.Runtime.Subsystem<PhysicsWorld>();
        Assert.False(CameraReport.InsideStaticCollider(world, cam, rig.Player));
        // the doorway's middle and its sides at eye height: the view reaches them past the boy's head and body
        var head = rig.Cam.EyePosition;
        // The points lie 0.3 m to either side of the middle, inside an opening that reaches 0.45 m
        // each way.
        foreach (var x in new[] { 0f, -doorWidth / 3, doorWidth / 3 })
            foreach (var y in new[] { 1.0f, 1.6f })
            {
                var door = new Vector3(x, y, doorAt);
                // The line stops 0.1 short of the doorway, at z = 4.9, before the end wall's near
                // face at 4.95. Only something standing between the camera and that wall can
                // therefore fail it.
                Assert.False(Physics.Linecast(cam, door - Vector3.UnitZ * 0.1f), $"a wall stands between the camera and the doorway at {door}");
                var pass = ClosestApproach(cam, door, head);
                Assert.True(pass > 0.2f, $"the line to the doorway at {door} passes {pass:0.00} m from the boy's head");
            }
    }

    /// <summary>How near the segment from <paramref name="a"/> to <paramref name="b"/> comes to <paramref name="p"/>.</summary>
    private static float ClosestApproach(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        // The point is projected onto the line, and limiting t to 0..1 keeps the result on the
        // segment. From (0,0,0) to (0,0,10) with p at (3,0,4), t is 40 / 100 = 0.4, the nearest
        // point is (0,0,4) and the distance is 3. The two ends must differ, as the length is
        // divided by.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(a + ab * t, p);
    }

    [Theory]
    // how far behind the boy a friend stands, whether the camera keeps its usual distance
    [InlineData(1.2f, true)]   // a follower a step behind: the camera stays out at its distance, he is seen past
    [InlineData(3.5f, true)]
    [InlineData(6.4f, false)]  // right where the camera would be: it stops in front of him, not inside him
    public void AFriendBehindTheBoyPullsTheCameraInOnlyWhenHeStandsWhereItWouldBe(float behind, bool usual)
    {
        using var rig = new CameraRig(walls: s =>
        {
            // The friend is a box 0.6 deep, so at 6.4 he fills z from -6.1 to -6.7, around the
            // camera's usual place. At 1.2 and 3.5 he only stands between it and the boy.
            var friend = CameraRig.Wall(s, "Friend", new Vector3(0.3f, 0.9f, -behind), new Vector3(0.6f, 1.8f, 0.6f));
            friend.Layer = Platform.Npc.NpcLayers.Npc;
        }, settings: c => c.clipMask = ~(1 << Platform.Npc.NpcLayers.Npc)); // as in the yard: the clearance lets bodies through
        rig.Started().InThirdPerson(3);
        // The comparison binds tighter than the equality, so this reads as usual == (gap > 6.3):
        // it fails both when the camera comes in needlessly and when it stays out where it should
        // not.
        Assert.True(usual == rig.CameraGap > 6.3f, $"the camera stands {rig.CameraGap:0.00} m from the orbit centre");
        Assert.False(CameraReport.InsideStaticCollider(rig.Host.Runtime.Subsystem<PhysicsWorld>(), rig.MainCamera.Position, rig.Player),
                     $"the camera at {rig.MainCamera.Position} is inside the friend");
    }

    [Fact]
    public void AWallFourUnitsBehindTheSweepOriginGivesAClearanceOfMinusThree()
    {
        // the sweep sphere (0.3) touches the wall face at 4.3 m after 4 m of travel: 4 - 6.5 - 0.5 = -3,
        // and once settled the camera stands 6.5 - 3 = 3.5 lengths of the direction behind the orbit centre
        // (far enough out for the usual placement, not the shoulder's)
        using var rig = new CameraRig(walls: s => CameraRig.Wall(s, "Wall", new Vector3(0, 1.5f, -4.4f), new Vector3(10, 3, 0.2f)));
        rig.Started().InThirdPerson(3);
        var along = rig.Cam.direction.Length(); // slightly over 1: the shoulder offset's share
        // The camera's path leans a little to the side, so getting 4 m straight back takes 4 *
        // along of travel. With a length of exactly 1 this would be the plain -3.
        Assert.Equal(4f * along - 6.5f - 0.5f, rig.Cam.targetDistance, 2);
        // currentDistance follows the target over time, so the two agree only after the camera has
        // settled; the gap checked next relies on that.
        Assert.Equal(rig.Cam.targetDistance, rig.Cam.currentDistance, 2);
        Assert.Equal(along * (6.5f + rig.Cam.targetDistance), rig.CameraGap, 2);
        Assert.True(rig.MainCamera.Position.Z > -4.3f);
    }

    [Fact]
    public void AimingWithAFreshlySwitchedWeaponZoomsInOnceItIsReady()
    {
        using var rig = new CameraRig().Started().InThirdPerson();
        // The melee delay is set to 0 because a weapon that has one keeps its distance while
        // aiming, as another test shows. That leaves the ready time as the only thing holding the
        // zoom back.
        var gun = (FpsWeapon)rig.Weapon.AddComponent(new FpsWeapon { readyTime = 0.5f, meleeSwingDelay = 0f });
        rig.Weapons.Select(gun);
        rig.FpsPlayer.zoomed = true;
        // The aim is checked on both sides of the 0.5 s ready time, first at 0.3 s and then at 0.7
        // s after the weapon was selected.
        rig.Seconds(0.3);
        Assert.Equal(6.5f, rig.Cam.zoomDistance, 4); // still being drawn
        rig.Seconds(0.4);
        Assert.Equal(rig.Cam.minZoom, rig.Cam.zoomDistance);
        rig.FpsPlayer.zoomed = false;
        rig.Frames(1);
        Assert.Equal(6.5f, rig.Cam.zoomDistance, 4);
    }

    [Fact]
    public void WithoutAWeaponAimingPullsTheCameraToTheNearestZoomAndReleasingRestoresIt()
    {
        using var rig = new CameraRig().Started().InThirdPerson();
        // Makes sure the rig really starts without a weapon; with one selected, its ready time or
        // melee delay would decide the zoom instead.
        Assert.Null(rig.Weapons.currentWeapon);
        rig.FpsPlayer.zoomed = true;
        rig.Frames(2);
        Assert.Equal(rig.Cam.minZoom, rig.Cam.zoomDistance);
        Assert.True(rig.Cam.thirdPersonActive);
        rig.FpsPlayer.zoomed = false;
        rig.Frames(2);
        Assert.Equal(6.5f, rig.Cam.zoomDistance, 4);
    }

    [Fact]
    public void AWeaponWithAMeleeDelayKeepsTheDistanceWhileAiming()
    {
        using var rig = new CameraRig().Started();
        // A ready time of 0 rules out drawing the weapon as the cause, so only the melee delay can
        // explain a distance that stays at 6.5. Without a weapon two frames are enough to see the
        // change, and here five are run.
        var gun = (FpsWeapon)rig.Weapon.AddComponent(new FpsWeapon { readyTime = 0f, meleeSwingDelay = 0.2f });
        rig.Weapons.Select(gun);
        rig.InThirdPerson();
        rig.FpsPlayer.zoomed = true;
        rig.Frames(5);
        Assert.Equal(6.5f, rig.Cam.zoomDistance, 4);
    }

    [Fact]
    public void AScopeDropsToFirstPersonCancelsASwitchBackAndReturnsWhenTheAimEnds()
    {
        using var rig = new CameraRig().Started();
        var scope = (FpsWeapon)rig.Weapon.AddComponent(new FpsWeapon { zoomsToFirstPerson = true, readyTime = 0f, meleeSwingDelay = 0f });
        rig.Weapons.Select(scope);
        rig.InThirdPerson();
        rig.HoldToggle(2); // a switch back begins...
        // Confirms that a switch back is really under way; otherwise the later check that the
        // scope cancelled it would prove nothing.
        Assert.True(rig.Cam.tpSwitching);
        rig.FpsPlayer.zoomed = true; // ...and the scope drops the view at once
        rig.Frames(1);
        Assert.False(rig.Cam.thirdPersonActive);
        Assert.True(rig.Cam.tpScopeState);
        Assert.False(rig.Cam.tpSwitching);
        rig.Frames(10);
        rig.FpsPlayer.zoomed = false;
        rig.Frames(1);
        Assert.True(rig.Cam.thirdPersonActive);
        // A switch left pending would have time to finish in these two seconds and leave the view
        // in first person.
        rig.Seconds(2);
        Assert.True(rig.Cam.thirdPersonActive); // no stale switch back
    }

    [Fact]
    public void WithoutAnAnimationControllerTheKicksClear()
    {
        using var rig = new CameraRig(animator: false).Started();
        rig.Cam.CameraAnglesAnim = new Vector3(3, 2, 1);
        rig.Frames(1);
        Assert.Equal(Vector3.Zero, rig.Cam.CameraAnglesAnim);
    }

    [Fact]
    public void KicksLastUntilTheCameraAnimationHasPlayedThrough()
    {
        using var rig = new CameraRig().Started();
        var anim = rig.MainCamera.GetComponent<Engine.Animation.AnimationController>()!;
        // The kick state has to be playing before the angles are set, because angles without a
        // running animation are cleared, as the test above shows. The half second later on must
        // outlast that state.
        anim.Play(CameraControl.KickState);
        rig.Cam.CameraAnglesAnim = new Vector3(3, 0, 0);
        rig.Frames(1);
        Assert.Equal(new Vector3(3, 0, 0), rig.Cam.CameraAnglesAnim);
        rig.Seconds(0.5);
        Assert.Equal(Vector3.Zero, rig.Cam.CameraAnglesAnim);
    }

    // ---------------------------------------------------------------- allocation

    [Fact]
    public void TheCamerasStepAllocatesNothingInEitherView()
    {
        // walking and landing in first person, then third person against a wall, orbiting and zooming,
        // aiming, and the switch back; the scene's own tick is off and the step is called by hand
        using var rig = new CameraRig(walls: s => CameraRig.Wall(s, "Wall", new Vector3(0, 1.5f, -1.2f), new Vector3(10, 3, 0.2f))).Started();
        // With the component off, Frames() moves the rest of the scene without stepping the
        // camera, so the camera steps once per frame and only inside the measured stretch.
        rig.Cam.Enabled = false;
        var mover = rig.Player.GetComponent<CharacterMover>()!;
        long worst = 0;
        void Steps(int n)
        {
            for (var i = 0; i < n; i++)
            {
                rig.Frames(1);
                // Only the bytes of this thread around the single Step() call count, so what the
                // frame itself allocates stays out. Keeping the worst step rather than a sum lets
                // one allocating step fail the test.
                var a0 = GC.GetAllocatedBytesForCurrentThread();
                rig.Cam.Step();
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - a0);
            }
        }
        // Both passes play the same script, but only the second counts: compiling and first-use
        // set-up happen in the first and may allocate.
        for (var pass = 0; pass < 2; pass++)
        {
            worst = 0; // the first pass warms up the code paths
            rig.Move(new Vector2(0.3f, 1));
            rig.Hold(Key.LeftShift);
            mover.Jump(4.5f);
            Steps(60);
            rig.Release(Key.LeftShift);
            rig.Move(Vector2.Zero);
            rig.Hold(Key.V);
            // Forty steps hold the key for 0.67 s, so the first one switches the view and the
            // orbit is on well before the wheel and the yaw are changed.
            Steps(40); // into third person, then orbiting
            rig.Wheel = 1f;
            rig.Look.yaw += 40f;
            Steps(20);
            rig.Release(Key.V);
            Steps(10);
            rig.Move(new Vector2(0, -1));
            rig.FpsPlayer.zoomed = true;
            Steps(20);
            rig.FpsPlayer.zoomed = false;
            rig.Move(Vector2.Zero);
            rig.Hold(Key.V);
            // Two steps are a tap, unlike the long hold above, and so start the switch back; the
            // 120 steps that follow, or 2 s, let it finish.
            Steps(2);
            rig.Release(Key.V);
            Steps(120); // the switch back and first person again
            // Also makes sure the next pass begins in first person like the one before, so that
            // the same script reaches the same code.
            Assert.False(rig.Cam.thirdPersonActive);
        }
        Assert.Equal(0, worst);
    }

    // ---------------------------------------------------------------- using things

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSightRayStartsAtTheEyesAndFollowsTheViewInBothViews(bool third)
    {
        // a door 1.5 m ahead of the boy: within reach of his eyes, not of a camera 6.5 m behind him
        using var rig = new CameraRig(walls: s =>
        {
            var door = CameraRig.Wall(s, "Door", new Vector3(0, 1.3f, 1.5f), new Vector3(1, 2.6f, 0.1f), RayCastChecker.InteractiveTag);
            // The checker reports the door through its renderer, so the box needs a mesh renderer
            // and not just a collider to be found.
            door.AddComponent(new Engine.Rendering.MeshRenderer { Mesh = Engine.Rendering.Mesh.Box(1, 2.6f, 0.1f), Material = Engine.Rendering.Material.Of(new Color(0.2f, 0.4f, 0.8f)) });
        });
        var checker = rig.MainCamera.AddComponent<RayCastChecker>();
        rig.Started();
        if (third) rig.InThirdPerson(3);
        Assert.Equal(third, rig.Cam.thirdPersonActive);
        rig.Frames(2);
        Assert.Equal("Door", checker.currentDoorRenderer?.Owner.Name);
        var (origin, direction) = checker.SightRay();
        // In third person the camera stands 6.5 m back, so a ray starting there would miss this by
        // metres; the 0.05 only leaves room for small movement at the eyes.
        Assert.True(Vector3.Distance(origin, rig.Player.Position + Vector3.UnitY * rig.Movement.eyeHeight) < 0.05f, $"ray from {origin}");
        Assert.True(Vector3.Dot(direction, Vector3.UnitZ) > 0.99f);
        // The door is 0.1 thick and centred at 1.5, so the ray should meet its near face at 1.45.
        Assert.InRange(checker.SightPoint.Z, 1.4f, 1.5f);
        // turning away in third person turns the ray with the view
        rig.Look.yaw = 90f;
        // The frames give the view time to come round to +x, after which the door at +z is off the
        // ray and has to be let go.
        rig.Frames(60);
        Assert.Null(checker.currentDoorRenderer);
    }

    [Theory]
    // wall ahead of the boy (metres, 0: none), where the dot's point lies along the sight ray
    [InlineData(1.5f, 1.45f)]  // within reach: the use ray's own hit
    [InlineData(20f, 19.95f)]  // beyond reach: the wall the ray points at, not the air at arm's length
    [InlineData(0f, 80f)]      // nothing: the far end of the ray
    public void InThirdPersonTheDotMarksWhereTheSightRayGoesNotTheHead(float wallAhead, float expected)
    {
        using var rig = new CameraRig(walls: s =>
        {
            if (wallAhead > 0f) CameraRig.Wall(s, "Wall", new Vector3(0, 1.5f, wallAhead), new Vector3(10, 3, 0.1f));
        });
        var checker = rig.MainCamera.AddComponent<RayCastChecker>();
        var dot = (SightDot)rig.Pivot.AddComponent(new SightDot { checker = checker });
        rig.Started().InThirdPerson(3);
        var (eyes, look) = checker.SightRay();
        // The dot's point is measured along the normalised sight direction, so the result is
        // metres from the eyes. A wall centred at 20 m and 0.1 thick has its near face at 19.95.
        Assert.Equal(expected, Vector3.Dot(dot.AimPoint() - eyes, Vector3.Normalize(look)), 1);
        var view = rig.MainCamera.GetComponent<Engine.Rendering.Camera>()!;
        float w = Engine.Rendering.Screen.Width, h = Engine.Rendering.Screen.Height;
        var mid = new Vector2(w * 0.5f, h * 0.5f);
        // Offset() counts from the middle of the screen, so the middle is added before comparing
        // it with the projected point. The two may differ by less than a pixel.
        var at = mid + dot.Offset();
        var aimed = view.WorldToScreen(dot.AimPoint(), w, h);
        Assert.True(Vector2.Distance(at, new Vector2(aimed.X, aimed.Y)) < 1f, $"the dot stands at {at}, its point shows at {aimed}");
        // A value of 0 means that there is no wall, and the point is then 80 m out, so it belongs
        // with the far cases. The wall at 1.5 m is left out, as a near point can show close to the
        // head.
        if (wallAhead is 0f or > 10f)
        {
            // far off: near the middle of the view, well clear of the boy's head
            var head = view.WorldToScreen(eyes, w, h);
            var gap = Vector2.Distance(at, new Vector2(head.X, head.Y));
            // The limit follows the screen height so that it holds at any resolution: at 1080
            // lines it is about 43 pixels.
            Assert.True(gap > 0.04f * h, $"the dot is {gap:0} px from the head's middle");
            Assert.True(Vector2.Distance(at, mid) < gap, "the dot is nearer the head than the middle of the view");
        }
    }

    // ---------------------------------------------------------------- body

    [Fact]
    public void TheBodyShowsInThirdPersonOnlyAndFacesWhereTheBoyWalks()
    {
        using var rig = new CameraRig(model: true).Started();
        Assert.False(rig.Model!.Visible);
        rig.InThirdPerson();
        Assert.True(rig.Model.Visible);
        Assert.Equal("Idle", rig.Model.Animator!.CurrentStateName);
        rig.Move(new Vector2(1, 0)); // strafe right: the body turns to +x while the view keeps looking along +z
        rig.Seconds(1);
        Assert.Equal("Walk", rig.Model.Animator.CurrentStateName);
        // A heading of 90 degrees is +x. It is compared to the nearest degree, because after a
        // second the turn may still be easing in.
        Assert.Equal(90f, rig.Model.Heading, 0);
        Assert.True(Vector3.Dot(rig.Player.Right, Vector3.UnitX) > 0.99f); // the player's right is the view's right
        rig.Movement.ToggleCrouch();
        rig.Frames(2);
        Assert.Equal("CrouchWalk", rig.Model.Animator.CurrentStateName);
        rig.Move(Vector2.Zero);
        rig.HoldToggle(2);
        // The body stays visible while the camera eases back in, so the check waits until the
        // switch has had time to end.
        rig.Seconds(2);
        Assert.False(rig.Model.Visible);
    }

    [Theory]
    [InlineData(0f, false, false, "Idle")]
    [InlineData(1f, false, false, "Walk")]
    [InlineData(1f, true, false, "Run")]
    [InlineData(0f, false, true, "Crouch")]
    [InlineData(1f, false, true, "CrouchWalk")]
    public void TheBodyPlaysTheBoysGait(float forward, bool sprint, bool crouch, string clip)
    {
        using var rig = new CameraRig(model: true).Started().InThirdPerson();
        if (crouch) rig.Movement.ToggleCrouch();
        if (sprint) rig.Hold(Key.LeftShift);
        rig.Move(new Vector2(0, forward));
        // Half a second gives the gait time to change from Idle before the clip name is read.
        rig.Seconds(0.5);
        Assert.True(rig.Model!.Visible);
        Assert.Equal(clip, rig.Model.Animator!.CurrentStateName);
    }

    [Fact]
    public void ACrouchedWalkKeepsTheThirdPersonCameraUnderTheCeiling()
    {
        using var rig = new CameraRig().Started().InThirdPerson();
        // The standing height is taken before crouching, since it is the mark that the crouched
        // camera may not pass by more than 5 cm.
        var standing = rig.MainCamera.Position.Y;
        rig.Movement.ToggleCrouch();
        rig.Move(new Vector2(0, 1));
        rig.Seconds(2);
        // Guards the height check below: if he had not crouched, or had been stuck in place, the
        // camera would stay low for the wrong reason.
        Assert.True(rig.Movement.crouched && rig.Movement.moving);
        Assert.Equal(0f, rig.Cam.stancePosAmt, 3);
        Assert.True(rig.MainCamera.Position.Y <= standing + 0.05f, $"camera rose from {standing} to {rig.MainCamera.Position.Y}");
    }

    [Fact]
    public void ThePlayerObjectTurnsWithTheViewHeading()
    {
        using var rig = new CameraRig().Started();
        rig.Look.yaw = 90f;
        rig.Frames(1);
        // A yaw of 90 degrees faces +x. The player has to be within about 8 degrees of it after a
        // single frame, and the camera within about 11.
        Assert.True(Vector3.Dot(rig.Player.Forward, Vector3.UnitX) > 0.99f);
        Assert.True(Vector3.Dot(rig.MainCamera.Forward, Vector3.UnitX) > 0.98f);
    }
}

/*
 * Checks AnimationController by stepping a host through simulated time and reading the state name,
 * the normalised time and the pose of the animated object. Door builds a hinged leaf from the
 * TestHinge preset, which the static constructor registers before the first test. The event test
 * adds its own states instead and counts calls in an EventSink on the same object as the
 * controller.
 */
using Engine.Animation;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>Receives animation events by name.</summary>
public sealed class EventSink : Component
{
    public int Calls;
    /// <summary>
    /// Reached through its name in AddEvent and not by a direct call, so a rename has to keep the
    /// nameof uses in step.
    /// </summary>
    public void OnCutsceneEnd() => Calls++;
}

public sealed class AnimationControllerTests
{
    static AnimationControllerTests() => TestPresets.Register();

    private static (StepByStepHost host, AnimationController c, SceneObject leaf) Door(float speed = 1f)
    {
        var host = new StepByStepHost();
        AnimationController? c = null; SceneObject? leaf = null;
        host.Run(s =>
        {
            var door = s.CreateObject("Door");
            leaf = s.CreateObject("Leaf", door);
            // No swing amount is given, so the preset falls back to its 90 degrees, the angle the
            // tests expect of an open door.
            c = new AnimationController { Preset = TestPresets.Hinge, Target = "Leaf", Speed = speed };
            door.AddComponent(c);
        });
        host.Frame();
        return (host, c!, leaf!);
    }

    /// <summary>
    /// Maps 180 to 360 onto negative angles, so a leaf a hair below zero reads as -0.1 and not
    /// 359.9, which would fail a comparison with 0.
    /// </summary>
    private static float Yaw(SceneObject o) { var y = o.LocalEulerAngles.Y; return y > 180 ? y - 360 : y; }

    [Fact]
    public void DoorSwingsOpenOverItsClipAndReportsStateAndNormalisedTime()
    {
        var (host, c, leaf) = Door();
        using var _ = host;
        c.Play("DoorOpen");
        Assert.True(c.IsInState("DoorOpen"));
        Assert.Equal("DoorOpen", c.CurrentStateName);
        host.Seconds(0.5);
        Assert.InRange(c.NormalizedTime, 0.45f, 0.55f);
        Assert.InRange(Yaw(leaf), 20f, 70f);
        host.Seconds(1.0);
        Assert.True(c.NormalizedTime > 1f);              // keeps counting past the end
        Assert.Equal(90f, Yaw(leaf), 1);                 // and holds the last pose
        c.Play("DoorClose");
        host.Seconds(1.2);
        Assert.Equal(0f, Yaw(leaf), 1);
    }

    [Theory]
    [InlineData(0f, 0f)]      // speed 0 freezes
    [InlineData(2f, 1f)]      // speed 2 plays a one-second clip in half a second
    public void SpeedScalesPlayback(float speed, float expectedNormalised)
    {
        var (host, c, _) = Door(speed);
        using var _h = host;
        c.Play("DoorOpen");
        host.Seconds(0.5);
        // At speed 2, half a second covers 0.5 * 2 = 1 clip length. The time goes on counting past
        // the end, so the cap absorbs a step beyond it.
        Assert.Equal(expectedNormalised, MathF.Min(c.NormalizedTime, 1f), 2);
    }

    [Fact]
    public void EventsCallMethodsByNameOncePerPassAndEveryLoop()
    {
        using var host = new StepByStepHost();
        AnimationController? c = null; EventSink? sink = null;
        host.Run(s =>
        {
            var o = s.CreateObject("Cutscene");
            sink = o.AddComponent<EventSink>();
            c = o.AddComponent<AnimationController>();
            c.AddState("Intro", new PoseClip("Intro", 1f, false).Move("", (0, Vector3.Zero), (1, Vector3.UnitY)));
            c.AddState("Loop", new PoseClip("Loop", 0.5f, true).Move("", (0, Vector3.Zero), (0.5f, Vector3.UnitY)));
            c.AddEvent("Intro", 1f, nameof(EventSink.OnCutsceneEnd));
            c.AddEvent("Loop", 0.5f, nameof(EventSink.OnCutsceneEnd));
        });
        host.Frame();
        c!.Play("Intro");
        host.Seconds(0.9);
        Assert.Equal(0, sink!.Calls);
        // Brings the total to 1.9 s, almost two lengths of the one-second clip, so a repeated
        // event would show in the count.
        host.Seconds(1.0);
        Assert.Equal(1, sink.Calls);                         // once at the end, not every frame after
        c.Play("Loop");
        host.Seconds(1.0);                                   // two loops, the event half way through each
        // One call is left from Intro, and one second holds two passes of the 0.5 s loop: 1 + 2 =
        // 3.
        Assert.Equal(3, sink.Calls);
    }

    [Fact]
    public void UnknownStatesAndPartsAreHarmless()
    {
        var (host, c, _) = Door();
        using var _h = host;
        c.Play("NoSuchState");
        // Idle is the default state the preset sets; an unknown name leaves the controller there.
        Assert.Equal("Idle", c.CurrentStateName);
        // The path matches no child, so there is nothing to turn, yet the state is still entered
        // and kept.
        c.AddState("Ghost", new PoseClip("Ghost", 1, false).Rotate("Missing/Part", (0, Vector3.Zero), (1, Vector3.One)));
        c.Play("Ghost");
        host.Seconds(1);
        Assert.Equal("Ghost", c.CurrentStateName);
    }
}

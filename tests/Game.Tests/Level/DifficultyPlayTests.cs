using System.Numerics;
using Engine;
using Game.Tests.Characters;
using Game.Tests.Support;
using PedestrianSystem;
using Xunit;

namespace Game.Tests.Level;

/// <summary>
/// The difficulty as a player meets it in the family house: the same input caught sooner on Hard and later on
/// Easy, Mom and the punishing Dad moving faster, Dad sent sooner, and the alarm allowing more or fewer doors.
/// The family house's members are deaf; the hearing is played with Mom given ears for the test.
/// </summary>
public sealed class DifficultyPlayTests
{
    private static readonly Difficulty[] Order = { Difficulty.Easy, Difficulty.Normal, Difficulty.Hard };

    /// <summary>House 1 on <paramref name="d"/>, chosen as the menu stores it, no frame run yet.</summary>
    private static StepByStepHost House(Difficulty d, ulong seed)
        => GameHost.Start(2, seed, configure: rt => rt.Prefs.SetString("Difficulty", DifficultyScale.Word(d)));

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    private sealed record Chase(long StartFrame, long FailFrame, float TopSpeed, float ChaseSpeed, string Cause);

    // chase.replay's input without its expectations (they hold for Normal only): the boy opens the kitchen
    // door, steps into Mom's part of the kitchen and stands still.
    private static Chase PlayChase(Difficulty d)
    {
        using var host = House(d, 11);
        var script = ReplayScript.Load(Path.Combine(RepoPaths.Replays, "chase.replay"));
        _ = new ReplayPlayer(host.Runtime, script);
        var panel = host.Runtime.Scenes.Active!.Find("/Panels/FailPanel", includeInactive: true)!;
        ChasingMember? mom = null;
        long start = -1;
        var top = 0f;
        var last = Vector3.Zero;
        for (var i = 0; i < 40 * 60 && !panel.ActiveInHierarchy; i++)
        {
            host.Frame();
            mom ??= ChasingMember.Guarding("MomActivity");
            if (mom is null || !mom.ischaseTrue) { if (mom is not null) last = mom.Owner.Position; continue; }
            if (start < 0) start = host.Runtime.FrameCount;
            top = MathF.Max(top, Flat(mom.Owner.Position, last) / host.Runtime.Clock.FixedStep);
            last = mom.Owner.Position;
        }
        Assert.True(panel.ActiveInHierarchy, $"{d}: the fail panel never showed");
        var cause = host.Runtime.Find("/Panels/FailPanel/Box/Cause")!.GetComponent<Engine.UI.UiText>()!.PlainText;
        return new Chase(start, host.Runtime.FrameCount, top, mom!.chaseSpeed, cause);
    }

    [Fact]
    public void TheSameWalkIntoTheKitchenIsCaughtSoonerOnHardAndLaterOnEasy()
    {
        var runs = Order.ToDictionary(d => d, PlayChase);
        foreach (var (d, run) in runs)
        {
            Assert.Equal(GamePlayManager.MomCaughtYou, run.Cause);
            // the input is the same: she sets off on the same step whatever the difficulty
            Assert.Equal(runs[Difficulty.Normal].StartFrame, run.StartFrame);
            // she runs at her template's speed scaled by the difficulty (within the last frame's share)
            Assert.InRange(run.TopSpeed, run.ChaseSpeed * DifficultyScale.For(d).Speed * 0.97f, run.ChaseSpeed * DifficultyScale.For(d).Speed * 1.02f);
        }
        // Normal is the house as designed: the fail panel on the step chase.replay expects it
        var recorded = ReplayScript.Load(Path.Combine(RepoPaths.Replays, "chase.replay")).Events
            .First(e => e.Op == ReplayOp.ExpectActive && e.Arg == "/Panels/FailPanel").Frame;
        Assert.Equal(recorded, runs[Difficulty.Normal].FailFrame);
        Assert.True(runs[Difficulty.Hard].FailFrame < runs[Difficulty.Normal].FailFrame, $"hard {runs[Difficulty.Hard].FailFrame}");
        Assert.True(runs[Difficulty.Easy].FailFrame > runs[Difficulty.Normal].FailFrame, $"easy {runs[Difficulty.Easy].FailFrame}");
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void DadIsSentAfterTheCueDelayAndGrabsAfterHisWaitBothScaledByTheReactionAndWalksAtHisScaledSpeed(Difficulty d)
    {
        using var host = House(d, 11);
        host.Frame();
        host.Press("/StartCutscene/CutsceneUI/Skip");
        host.Frame();
        var player = host.Runtime.Find("/Player")!;
        var steer = new Steering(host, player);
        Assert.True(steer.WalkTo(new Vector3(6, 0, 10)));
        Assert.True(steer.WalkTo(new Vector3(6, 0, 8.6f)));
        Assert.True(steer.WalkTo(new Vector3(-6.0f, 0, 7.8f)));
        steer.Face(new Vector3(-6.5f, 1.3f, 9.0f));
        host.Frame();
        host.Press("/HUD/OpenThing");
        steer.Wait(1.2);
        var captions = host.Runtime.FindComponent<SoundCaptions>()!;
        var cue = host.Runtime.Find("/Characters/ParentsBedroomCue")!.GetComponent<PunishmentCue>()!;
        long warned = -1;
        for (var i = 0; i < 240 && warned < 0; i++)
        {
            steer.WalkTo(new Vector3(-6.3f, 0, 10.6f), maxFrames: 1);
            if (captions.Shown == SoundCaptions.ParentsRoomWarning) warned = host.Runtime.FrameCount;
        }
        Assert.True(warned > 0, "the bedroom's warning never sounded");
        Assert.True(steer.WalkTo(new Vector3(-6.3f, 0, 10.6f)));
        steer.Stop();
        for (var i = 0; i < 12 * 60 && !cue.Fired; i++) host.Frame();
        Assert.True(cue.Fired);
        var scale = DifficultyScale.For(d);
        var waited = (host.Runtime.FrameCount - warned) * host.Runtime.Clock.FixedStep;
        Assert.InRange(waited, cue.delay * scale.Reaction - 0.05, cue.delay * scale.Reaction + 0.05);

        var dad = host.Runtime.Find("/Characters/PunishingDad")!;
        var mover = dad.GetComponent<MoveObject>()!;
        var top = 0f;
        var last = dad.Position;
        for (var i = 0; i < 10 * 60 && mover.Enabled; i++)
        {
            host.Frame();
            top = MathF.Max(top, Flat(dad.Position, last) / host.Runtime.Clock.FixedStep);
            last = dad.Position;
        }
        Assert.InRange(top, mover.speed * scale.Speed * 0.97f, mover.speed * scale.Speed * 1.02f);

        // at the boy he stands his first wait (scaled like every member's), grabs, slaps, and the fade follows
        Assert.False(mover.Enabled);
        var reached = host.Runtime.FrameCount;
        var panel = host.Runtime.Scenes.Active!.Find("/Panels/FailPanel", includeInactive: true)!;
        for (var i = 0; i < 8 * 60 && !panel.ActiveInHierarchy; i++) host.Frame();
        var slapped = (host.Runtime.FrameCount - reached) * host.Runtime.Clock.FixedStep;
        var expected = PunishingFather.GrabWait * scale.Reaction + 0.5f + 1.2f + 1.2f;
        Assert.InRange(slapped, expected - 0.05, expected + 0.1);
    }
    // The washroom door, opened and shut again from the hallway: every opening of a shut door counts while
    // the key is still hidden in its drawer (no drawer is opened here, whatever spot the seed drew).
    [Theory]
    [InlineData(Difficulty.Easy, 5)]
    [InlineData(Difficulty.Normal, 3)]
    [InlineData(Difficulty.Hard, 2)]
    public void TheAlarmAllowsTheDifficultysDoorsAndSoundsAtTheNext(Difficulty d, int allowed)
    {
        using var host = House(d, 3);
        var pilot = new Autopilot(host);
        host.Runtime.Input.Device = pilot;
        pilot.Frames(30);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        pilot.Frames(20);
        pilot.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (-0.5f, 7.7f), (-0.5f, 8.1f));
        var door = host.Runtime.Find("/Env/Doors/DoorWashroom")!;
        var handler = door.GetComponentInChildren<DoorHandler>()!;
        // the middle of the leaf, wherever it has swung to
        Vector3 Leaf() => handler.Owner.Position + Vector3.Transform(new Vector3(0.49f, 1.03f, 0f), handler.Owner.Rotation);
        var gm = GamePlayManager.Of(host.Runtime)!;
        for (var opened = 1; opened <= allowed + 1; opened++)
        {
            pilot.Use(Leaf());
            Assert.True(handler.isOpen, $"opening {opened} did not open the door");
            pilot.Frames(90);
            if (opened <= allowed)
            {
                Assert.False(gm.Failed, $"{d}: the alarm went off at opening {opened} of {allowed} allowed");
                pilot.Use(Leaf());
                Assert.False(handler.isOpen, $"the door did not shut after opening {opened}");
                pilot.Frames(60);
            }
        }
        Assert.Equal(GamePlayManager.AlarmWentOff, gm.FailCause);
        pilot.Frames(90);
        Assert.True(host.Runtime.Find("/Panels/FailPanel") is { ActiveInHierarchy: true });
    }
    // The boy sprints out of his room and along the hallway; Mom, at the stove beyond the kitchen wall, is
    // given ears. Returns the nearest of his running steps to her and whether she set off after him.
    private static (float Nearest, bool Chased) Sprint(Difficulty d, float momHearing)
    {
        using var host = House(d, 11);
        var pilot = new Autopilot(host);
        host.Runtime.Input.Device = pilot;
        pilot.Frames(30);
        host.Press("/StartCutscene/CutsceneUI/Skip");
        pilot.Frames(20);
        var mom = ChasingMember.Guarding("MomActivity")!;
        mom.hearing = momHearing;
        var noise = HouseNoise.In(mom.Owner)!;
        var nearest = float.MaxValue;
        var seen = noise.Made;
        host.Runtime.FrameLogicDone += _ =>
        {
            if (noise.Made == seen || noise.Last is not { } n) return;
            seen = noise.Made;
            if (n.What == HouseNoise.RunningSteps) nearest = MathF.Min(nearest, Vector3.Distance(n.At, mom.Owner.Position));
        };
        pilot.Hold(Key.LeftShift, true);
        pilot.Walk((5.8f, 10.2f), (6f, 8.6f), (6f, 7.7f), (1f, 7.7f));
        pilot.Hold(Key.LeftShift, false);
        pilot.Frames(10);
        return (nearest, mom.ischaseTrue);
    }

    private static readonly Lazy<float> s_nearestStep = new(() => Sprint(Difficulty.Normal, 0f).Nearest);

    [Theory]
    // Mom's hearing as a share of what the nearest step needs on Normal, difficulty -> she hears him
    [InlineData(0.9f, Difficulty.Normal, false)]
    [InlineData(0.9f, Difficulty.Hard, true)]    // 1.3 times as far
    [InlineData(1.1f, Difficulty.Normal, true)]
    [InlineData(1.1f, Difficulty.Easy, false)]   // 0.7 times as far
    public void TheSameSprintIsHeardFartherOnHardAndNearerOnEasy(float share, Difficulty d, bool heard)
    {
        var nearest = s_nearestStep.Value;
        Assert.InRange(nearest, 1f, 20f); // the sprint made running steps, and Mom is in the house
        // a running step has loudness 0.5: on Normal she hears it within hearing * 0.5
        var (_, chased) = Sprint(d, share * nearest / 0.5f);
        Assert.Equal(heard, chased);
    }
}

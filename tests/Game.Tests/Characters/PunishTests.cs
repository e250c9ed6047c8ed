/*
 * Runs the father's walk toward the boy and the timed slap that follows, on simulated time. A test
 * first calls Build, which makes the player, the walk points and the father with his components
 * and keeps them in the fields; it then steps frames through the scene's host and reads their
 * state. The mover leads him to its last point, and the end of the walk starts the punisher, which
 * grabs, plays the slap and kills the boy after set delays. One test calls the punisher directly
 * to check those delays and two overlapping slaps.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using PedestrianSystem;
using Platform.FirstPerson;
using Xunit;

namespace Game.Tests.Characters;

public sealed class PunishTests : IDisposable
{
    private readonly CharacterScene _cs = new();
    /// <summary>
    /// Null until Build has run, so a test must call it before it touches these fields.
    /// </summary>
    private SceneObject _father = null!, _player = null!;
    private PunishingFather _punisher = null!;
    private MoveObject _mover = null!;
    private AnimationController _anim = null!;
    private AudioSource _audio = null!;
    private FpsPlayer _fps = null!;

    public void Dispose() => _cs.Dispose();

    /// <summary>
    /// The points are walked in the order given; leaving them out hands the mover an empty array,
    /// not null.
    /// </summary>
    private void Build(Vector3 playerAt, params Vector3[] points)
    {
        _cs.Run(s =>
        {
            _player = CharacterScene.Make(s, "Player", playerAt, "Player");
            _fps = _player.AddComponent<FpsPlayer>();
            var pts = points.Select((p, i) => CharacterScene.Make(s, "Point" + i, p)).ToArray();
            _father = CharacterScene.Make(s, "Father", Vector3.Zero);
            _anim = CharacterScene.Controller(_father);
            _audio = _father.AddComponent<AudioSource>();
            _audio.Clip = SoundBank.Get("slap");
            _punisher = _father.AddComponent<PunishingFather>();
            // Punisher and mover hold separate references to the player, so a test can aim a slap
            // at someone else without changing the mover.
            _punisher.player = _player;
            _mover = _father.AddComponent<MoveObject>();
            _mover.points = pts;
            _mover.player = _player;
        });
    }

    private double Now => _cs.Host.Runtime.Clock.TimeD;

    [Fact]
    public void MoverReachesItsFirstPointInAboutTwoThirdsOfASecondFacingHisWayAndPunishesOnceAtTheEnd()
    {
        Build(new Vector3(-0.5f, 0, 2.5f), new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2));
        _cs.Host.Frame();
        Assert.Equal("Run", _anim.CurrentStateName);
        var t0 = Now;
        // Negative means not reached yet; the first frame with a target index past 0 fills it
        // once.
        var reached = -1.0;
        while (Now - t0 < 5 && _mover.Enabled)
        {
            _cs.Host.Frame();
            if (reached < 0 && _mover.CurrentTargetIndex >= 1) reached = Now - t0;
            if (_mover.Enabled)
            {
                // like a person: he looks where he walks (toward the point he heads for)
                var to = _mover.points[_mover.CurrentTargetIndex].Position - _father.Position;
                // Near the point a small step swings the bearing widely, so the heading is
                // compared only beyond 0.15 units.
                if (new Vector2(to.X, to.Z).Length() > 0.15f)
                {
                    // Yaw counts from +z toward +x, so X comes first: a point at (2, 0, 0) seen
                    // from the origin gives 90 degrees.
                    var expected = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
                    Assert.Equal(0f, MathEx.DeltaAngle(_father.EulerAngles.Y, expected), 1);
                }
            }
        }
        // The first point is 2 units away, so this range means roughly 3 units a second.
        Assert.InRange(reached, 0.6, 0.7);
        Assert.False(_mover.Enabled);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), _father.Position) <= 0.1f);
        Assert.Equal(1, _cs.Count("Reached the last point. Stopping movement."));
        Assert.Equal("Idle", _anim.CurrentStateName);
        _cs.Host.Seconds(5);
        Assert.True(_fps.IsDead);
    }

    [Fact]
    public void PointsCloserThanATenthArePassedInOneFrame()
    {
        // The first two points lie 0.05 and 0.08 from the father at the origin, so a single frame
        // must skip both and leave index 2 as the target.
        Build(new Vector3(0, 0, -5), new Vector3(0.05f, 0, 0), new Vector3(0, 0, 0.08f), new Vector3(3, 0, 0));
        _cs.Host.Frame();
        Assert.Equal(2, _mover.CurrentTargetIndex);
    }

    [Fact]
    public void TheWalkEndsAtArmsReachOfAMovingBoyFacingHim()
    {
        Build(new Vector3(0, 0, 6), new Vector3(0, 0, 0));
        // The player object itself becomes the only point, so the target moves when he does.
        _mover.points = new[] { _player };
        _mover.arriveDistance = 0.9f;
        _cs.Host.Frame();
        _cs.Host.Seconds(0.5);
        _player.Position = new Vector3(5, 0, 6); // he steps aside: the walk follows him
        for (var i = 0; i < 6 * 60 && _mover.Enabled; i++) _cs.Host.Frame();
        Assert.False(_mover.Enabled);
        var gap = _player.Position - _father.Position;
        Assert.InRange(new Vector2(gap.X, gap.Z).Length(), 0.85f, 0.95f);
        Assert.Equal(0f, MathEx.DeltaAngle(_father.EulerAngles.Y, MathF.Atan2(gap.X, gap.Z) * 180f / MathF.PI), 1);
    }

    [Fact]
    public void ABoyWhoStepsAwayBeforeTheGrabIsFollowedAndGrabbedWithinReach()
    {
        // The point is 0.05 away, which ends the walk in the first frame and leaves the grab
        // pending.
        Build(new Vector3(0, 0, 1), new Vector3(0, 0, 0.05f));
        _cs.Host.Frame();
        Assert.False(_mover.Enabled);
        _player.Position = new Vector3(0, 0, 8);
        // The grab is due 1.0 second after the punishment starts; at 1.6 he must be running after
        // the boy instead.
        _cs.Host.Seconds(1.6);
        Assert.Equal("Run", _anim.CurrentStateName);
        Assert.False(_fps.IsDead);
        for (var i = 0; i < 5 * 60 && _anim.CurrentStateName != "grab"; i++) _cs.Host.Frame();
        Assert.Equal("grab", _anim.CurrentStateName);
        Assert.True(_punisher.BoyWithinReach);
        // From grab (1.0) to death (2.7) takes 1.7 seconds, so 1.8 leaves a small margin.
        _cs.Host.Seconds(1.8);
        Assert.True(_fps.IsDead);
    }

    [Fact]
    public void PunishChildScheduleRunsOnItsTimesAndASecondCallStartsASecondSlap()
    {
        // The far point keeps the walk going until PunishChild stops it, and the boy behind him
        // forces a half turn to 180 degrees.
        Build(new Vector3(0, 0, -1.2f), new Vector3(0, 0, 50));
        _cs.Host.Frame();
        _punisher.PunishChild();
        var t0 = Now;
        Assert.False(_mover.Enabled);
        Assert.Equal(180f, _father.EulerAngles.Y, 1);
        Assert.Equal("Idle", _anim.CurrentStateName);

        var step = _cs.Host.Step;
        var checks = new (double at, Func<bool> happened)[]
        {
            (1.0, () => _anim.CurrentStateName == "grab"),
            (1.5, () => _audio.IsPlaying),
            (2.7, () => _fps.IsDead),
        };
        // Each wait stops one step short of the due time, where the event must not have happened,
        // and the next frame must bring it. The 1e-6 absorbs rounding in the summed clock.
        foreach (var (at, happened) in checks)
        {
            while (Now + 1e-6 < t0 + at - step) _cs.Host.Frame();
            Assert.False(happened(), $"early at {at}");
            _cs.Host.Frame();
            Assert.True(happened(), $"missing at {at}");
        }
        // A second call while the first slap is pending: both play and damage on their own schedules. The
        // first boy is dead, so the second slap is aimed at a fresh one.
        _punisher.PunishChild();
        // About t0 + 2.7, so the second slap grabs near t0 + 3.7, sounds near t0 + 4.2 and kills
        // near t0 + 5.4.
        var t1 = Now;
        var second = CharacterScene.Make(_player.Scene!, "Player2", new Vector3(0, 0, 1.2f), "Player").AddComponent<FpsPlayer>();
        _punisher.player = second.Owner;
        while (Now + 1e-6 < t1 + 1.5 - step) _cs.Host.Frame();
        Assert.Equal("grab", _anim.CurrentStateName); // the second slap grabbed at t1 + 1.0
        Assert.False(_audio.IsPlaying);
        _cs.Host.Frame();
        Assert.True(_audio.IsPlaying);
        while (Now + 1e-6 < t0 + 4.7 - step) _cs.Host.Frame();
        // This is about t1 + 2.0, between the second slap's grab and its kill. The first slap's
        // end still sets Idle, and the second kill must land regardless.
        Assert.Equal("grab", _anim.CurrentStateName);
        _cs.Host.Frame();
        Assert.Equal("Idle", _anim.CurrentStateName); // the first slap ends
        while (Now + 1e-6 < t1 + 2.7 - step) _cs.Host.Frame();
        Assert.False(second.IsDead);
        _cs.Host.Frame();
        Assert.True(second.IsDead);
    }

    [Fact]
    public void NoPointsMeansNoWalkNoRunAndNoPunishment()
    {
        Build(new Vector3(0, 0, 3));
        // Six seconds outlast the 2.7 second schedule, so a punishment begun early on would show
        // as a dead boy.
        _cs.Host.Seconds(6);
        Assert.Equal(1, _cs.Count("No points defined for the object to follow."));
        Assert.NotEqual("Run", _anim.CurrentStateName);
        Assert.False(_fps.IsDead);
    }
}

/*
 * Checks how a chasing family member runs to the boy, grabs and slaps him, frame by frame on a
 * headless host. Build places the member at the origin and the boy at a given point, wires up
 * animation, sound and chaser, and runs one frame; a test then sets ischaseTrue to start the chase
 * and steps the clock itself. Results are read from the animation state, the audio source, the log
 * lines and the boy's health. The zone test makes its own members instead of calling Build.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using PedestrianSystem;
using Platform.FirstPerson;
using Xunit;

namespace Game.Tests.Characters;

public sealed class ChasingMemberTests : IDisposable
{
    private readonly CharacterScene _cs = new();
    /// <summary>
    /// These stay null until Build has run. xUnit creates a new instance for each test case, so
    /// nothing carries over between them.
    /// </summary>
    private SceneObject _member = null!, _player = null!;
    private ChasingMember _chaser = null!;
    private AnimationController _anim = null!;
    private AudioSource _audio = null!;
    private FpsPlayer _fps = null!;
    private readonly AudioClip _slap = SoundBank.Get("slap"), _chase = SoundBank.Get("chase");

    public void Dispose() => _cs.Dispose();

    /// <summary>
    /// The chase is left off here, so the frame at the end passes before it begins and a test can
    /// measure from the moment it sets ischaseTrue.
    /// </summary>
    private void Build(bool father, Vector3 playerAt)
    {
        _cs.Run(s =>
        {
            _player = CharacterScene.Make(s, "Player", playerAt, "Player");
            _fps = _player.AddComponent<FpsPlayer>();
            _member = CharacterScene.Make(s, father ? "Dad" : "Mom", Vector3.Zero);
            _anim = CharacterScene.Controller(_member);
            _audio = _member.AddComponent<AudioSource>();
            _chaser = father ? CharacterScene.Dad(_member) : CharacterScene.Mom(_member);
            _chaser.player = _player;
            _chaser.audioclips = new[] { _slap, _chase };
        });
        _cs.Host.Frame();
    }

    private double Now => _cs.Host.Runtime.Clock.TimeD;

    /// <summary>
    /// The small margin absorbs rounding in the summed clock: at 1.9999999 a wait for 2.0 stops,
    /// where a plain comparison would run one frame too many.
    /// </summary>
    private void RunUntil(double time)
    {
        while (Now + 1e-6 < time) _cs.Host.Frame();
    }

    [Theory]
    [InlineData(true, 2.0)]
    [InlineData(false, 1.5)]
    public void SlapScheduleRunsFromTheFirstRunningFrame(bool father, double w)
    {
        // The boy stands still a few steps away: the member runs to him, stops within reach and the
        // schedule keeps its times.
        Build(father, new Vector3(0, 0, 4));
        _chaser.ischaseTrue = true;
        _cs.Host.Frame();
        // Schedule times count from the end of the first chasing frame, not from the start of the
        // scene.
        var t0 = Now;
        Assert.Equal("Run", _anim.CurrentStateName);
        Assert.True(_anim.GetBool("run"));
        Assert.Same(_chase, _audio.Clip);
        Assert.True(_audio.IsPlaying);

        var step = _cs.Host.Step;
        // With w = 2.0 the father grabs at 2.0, the slap sounds at 2.7, the boy is dead at 3.9 and
        // the father idles at 5.9; the mother, with w = 1.5, does the same at 1.5, 2.2, 3.4 and
        // 5.4.
        var checks = new (double at, Func<bool> happened)[]
        {
            (w, () => _anim.CurrentStateName == "grab"),
            (w + 0.7, () => _audio.Clip == _slap && _audio.IsPlaying),
            (w + 1.9, () => _fps.IsDead),
            (w + 3.9, () => _anim.CurrentStateName == "Idle"),
        };
        foreach (var (at, happened) in checks)
        {
            // Stops one step short, where the event must not have happened yet, then runs the
            // single frame in which it must. This pins each event to its exact frame.
            RunUntil(t0 + at - step);
            Assert.False(happened(), $"early at {at}");
            _cs.Host.Frame();
            Assert.True(happened(), $"missing at {at}");
        }
        Assert.Equal(0f, _fps.hitPoints);
        Assert.Null(_fps.LastAttacker);
    }

    [Fact]
    public void WithinReachItGrabsEveryFrameButStartsNoScheduleUntilTheBoyStepsAway()
    {
        Build(father: true, new Vector3(0, 0, 0.8f));
        _chaser.ischaseTrue = true;
        _cs.Host.Frames(30);
        // The log lines show which branch ran: one within-reach line for each of the 30 frames,
        // and none of the other kind.
        Assert.Equal(30, _cs.Count("Detection_03"));
        Assert.Equal(0, _cs.Count("Detection_02"));
        Assert.True(_anim.GetBool("grab"));
        Assert.Equal(0.5f, _audio.Time, 1); // the chase sound started once and was never restarted
        Assert.False(_chaser.SlapStarted);
        Assert.Equal(Vector3.Zero, _member.Position);

        // Three units is out of reach, so one frame is enough to start the schedule that the
        // standing grab did not.
        _player.Position = new Vector3(0, 0, 3);
        _cs.Host.Frame();
        Assert.True(_chaser.SlapStarted);
    }

    [Theory]
    [InlineData(2.5f, false)]  // far above: held, no move, no turn, no schedule
    [InlineData(1.9f, true)]   // a little above: chased
    [InlineData(-6f, true)]    // far below: chased on the member's own level
    public void HeightDecidesWhetherTheMemberRuns(float playerHeight, bool runs)
    {
        Build(father: false, new Vector3(4, playerHeight, 0));
        _chaser.ischaseTrue = true;
        _cs.Host.Frames(10);

        Assert.Same(_chase, _audio.Clip);
        // The sound has played for all ten frames in each row, so height holds back the running
        // but not the chase sound.
        Assert.Equal(10 * _cs.Host.Step, _audio.Time, 2);
        Assert.Equal(runs, _chaser.SlapStarted);
        Assert.Equal(0f, _member.Position.Y);
        if (runs)
        {
            // Running speed is 5 units a second; the boy is 4 away along x, too far to be reached
            // in ten frames, so the full distance is covered.
            Assert.Equal(5f * 10 * _cs.Host.Step, _member.Position.X, 3);
            Assert.Equal(90f, _member.EulerAngles.Y, 1); // facing +x, toward the boy
        }
        else
        {
            Assert.Equal(Vector3.Zero, _member.Position);
            Assert.Equal(Quaternion.Identity, _member.Rotation);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASlapFallingDueOutOfReachWaitsUntilTheMemberHasCaughtUp(bool father)
    {
        Build(father, new Vector3(0, 0, 4));
        _chaser.ischaseTrue = true;
        _cs.Host.Frame();
        _player.Position = new Vector3(0, 0, 30); // ran far away: about 6 s of running for the member
        // By 4.5 s both schedules would have grabbed and killed the boy (3.9 s for the father, 3.4
        // s for the mother), so being alive shows that the grab waited.
        _cs.Host.Seconds(4.5);
        Assert.False(_fps.IsDead);
        Assert.Equal("Run", _anim.CurrentStateName); // still running after him, no grab in the air
        double grabbed = -1;
        // Gives up after 360 frames, so a member that never catches up fails the assertion below
        // instead of looping forever.
        for (var i = 0; i < 6 * 60 && grabbed < 0; i++)
        {
            _cs.Host.Frame();
            if (_anim.CurrentStateName == "grab") grabbed = Now;
        }
        Assert.True(grabbed > 0, "never grabbed");
        Assert.True(_chaser.BoyWithinReach);
        // Death follows the grab by 1.9 s, as in the normal schedule; 1.8 and then 1.95 s bracket
        // that moment.
        _cs.Host.Seconds(1.8);
        Assert.False(_fps.IsDead);
        _cs.Host.Seconds(0.15);
        Assert.True(_fps.IsDead); // the rest of the schedule keeps its spacing from the grab
        _chaser.ischaseTrue = true; // the zone again: nothing new starts
        _cs.Host.Seconds(4);
        // The expression gives the clip only while it is playing, otherwise null, so a slap clip
        // that is still loaded but has ended does not count.
        Assert.NotSame(_slap, _audio.Clip is { } c && _audio.IsPlaying ? c : null);
    }

    [Fact]
    public void ABoyOutOfReachAboveIsNeverSlapped()
    {
        Build(father: false, new Vector3(0, 0, 3));
        _chaser.ischaseTrue = true;
        _cs.Host.Frame();
        _player.Position = new Vector3(0, 2.5f, 0.5f); // up on a shelf right above her
        // Eight seconds outlasts the mother's whole schedule, which would end at 5.4 s.
        _cs.Host.Seconds(8);
        Assert.False(_fps.IsDead);
        Assert.NotEqual("grab", _anim.CurrentStateName);
    }

    [Fact]
    public void TheZoneReachesTheLastActivatedMemberGuardingIt()
    {
        SceneObject dad1 = null!, dad2 = null!, mom = null!;
        _cs.Run(s =>
        {
            dad1 = CharacterScene.Make(s, "Dad1", Vector3.Zero); CharacterScene.Dad(dad1);
            dad2 = CharacterScene.Make(s, "Dad2", Vector3.Zero); CharacterScene.Dad(dad2);
            mom = CharacterScene.Make(s, "Mom", Vector3.Zero); CharacterScene.Mom(mom);
        });
        Assert.Same(dad2.GetComponent<ChasingMember>(), ChasingMember.Guarding("FatherActivity"));
        Assert.Same(mom.GetComponent<ChasingMember>(), ChasingMember.Guarding("MomActivity"));
        // Switching the first father off and on makes him the latest to be activated, so the zone
        // now reaches him; once he is destroyed it falls back to the second.
        dad1.SetActive(false);
        dad1.SetActive(true);
        Assert.Same(dad1.GetComponent<ChasingMember>(), ChasingMember.Guarding("FatherActivity"));
        dad1.Destroy();
        Assert.Same(dad2.GetComponent<ChasingMember>(), ChasingMember.Guarding("FatherActivity"));
    }

    [Fact]
    public void WithoutAPlayerNothingHappens()
    {
        Build(father: true, new Vector3(0, 0, 5));
        // The player is taken away after Build but before the chase is switched on, so the chaser
        // has no target in any chasing frame.
        _chaser.player = null;
        _chaser.ischaseTrue = true;
        _cs.Host.Seconds(5);
        Assert.False(_audio.IsPlaying);
        Assert.Null(_audio.Clip);
        Assert.Equal(Vector3.Zero, _member.Position);
    }
}

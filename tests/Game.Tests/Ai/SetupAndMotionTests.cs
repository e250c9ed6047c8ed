/*
 * Checks how an NPC sets itself up in its first frames and how its motion helpers behave alone.
 * The setup tests run two frames and then read the routine name, the routine count, the registry
 * or the log. Most motion tests go on to stop all routines, so that the brain's own loops cannot
 * overwrite the fields they set, and then call one method or start one routine by hand. Fields
 * such as attackTime, stepInterval and speedAmt are the shared state through which these methods
 * influence each other.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Platform.Npc;
using Xunit;

namespace Game.Tests.Ai;

public class SetupAndMotionTests
{
    /// <summary>
    /// The chances 1 and 0 leave nothing to luck, so several seeds must give the same outcome. A
    /// removed NPC must be missing from the registry as well as from the scene.
    /// </summary>
    [Theory]
    [InlineData(1f, 1ul, true)]
    [InlineData(1f, 7ul, true)]
    [InlineData(0f, 1ul, false)]
    [InlineData(0f, 7ul, false)]
    [InlineData(0f, 123ul, false)]
    public void RandomSpawnChanceKeepsOrRemovesTheNpcAtItsFirstFrame(float chance, ulong seed, bool kept)
    {
        using var w = new NpcWorld();
        // The seed has to be set before Start, as the draw is made in the NPC's first frame.
        w.Host.Runtime.Random.Reseed(seed);
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => a.randomSpawnChance = chance));
        w.Frames(2);
        Assert.Equal(kept, ai.Owner.Alive());
        Assert.Equal(kept ? 1 : 0, w.Registry.Npcs.Count);
    }

    /// <summary>
    /// The ground reaches 25 m from the centre on each axis, so (200, 0, 200) has no mesh near it.
    /// The NPC then logs the problem and runs no routines, instead of failing later when it tries
    /// to move.
    /// </summary>
    [Fact]
    public void NpcOffTheGridReportsItAndStaysInert()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(5, 0, 5), (world, s) => ai = NpcWorld.Npc(s, "Lost", new Vector3(200, 0, 200)));
        w.Frames(2);
        Assert.Contains(w.Lines, l => l.Contains("NPC can't find Navmesh:"));
        Assert.Equal("inert", ai.RoutineName);
        Assert.Equal(0, ai.RunningRoutineCount);
    }

    /// <summary>
    /// The NPC's own colliders must not count as obstacles when it looks for its place on the mesh;
    /// otherwise a capsule sunk into the ground would leave it inert.
    /// </summary>
    [Fact]
    public void AnNpcsOwnDefaultCapsuleDoesNotTakeItOffTheGrid()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(5, 0, 5), (world, s) =>
        {
            ai = NpcWorld.Npc(s, "Npc", Vector3.Zero);
            // a second capsule with every default: centred on the feet, half of it in the ground
            ai.Owner.AddComponent(new CapsuleCollider());
        });
        w.Frames(2);
        Assert.DoesNotContain(w.Lines, l => l.Contains("NPC can't find Navmesh:"));
        Assert.Equal("watch", ai.RoutineName);
        Assert.True(ai.agent!.IsOnMesh);
    }

    /// <summary>
    /// With spawned set, the NPC does not start by itself and waits for SpawnNPC.
    /// </summary>
    [Fact]
    public void SpawnedNpcWaitsForTheSpawnerAndSpawnRestartsItsRoutines()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(5, 0, 5), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => a.spawned = true));
        w.Frames(2);
        Assert.Equal(0, ai.RunningRoutineCount);
        ai.SpawnNPC();
        Assert.Equal("watch", ai.RoutineName);
        // A second call must stop the old routines before starting new ones. If it did not, the
        // count would grow and each loop would run twice.
        var n = ai.RunningRoutineCount;
        ai.SpawnNPC();
        Assert.Equal(n, ai.RunningRoutineCount);
    }

    /// <summary>
    /// Hunting raises attackRange to 2048, but attackRangeAmt keeps the 30 copied before that.
    /// CanSeeTarget measures against attackRangeAmt, so a hunter knows its target from the start
    /// without seeing any farther.
    /// </summary>
    [Fact]
    public void HuntersSightRangeStaysAtTheValueTakenWhenEnabled()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(10, 0, 10), (world, s) => ai = NpcWorld.Npc(s, "Hunter", Vector3.Zero, set: a => a.huntPlayer = true));
        w.Frames(2);
        Assert.Equal(2048f, ai.attackRange);
        Assert.Equal(30f, ai.attackRangeAmt);
        Assert.Equal(2, ai.factionNum);
        Assert.Same(w.Player, ai.target);
        Assert.Equal("attack", ai.RoutineName);
    }

    [Fact]
    public void TravelOrderDuringAShotIsDroppedAndSpeedWithoutAPathPicksNoGait()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero));
        w.Frames(2);
        ai.StopAllRoutines();
        // SetSpeed picks a gait only when the agent has a path. Without one, even speed 3 leaves
        // stepInterval at -1 and the animation at idle.
        ai.agent!.ResetPath();
        ai.SetSpeed(3f);
        Assert.Equal(-1f, ai.stepInterval);
        Assert.Equal(0, ai.AnimState);

        // While attackFinished is false, TravelToPoint drops the order and does not keep it for
        // later; the same call has to be made again after the shot. It then sets a path, and
        // speedAmt 6 selects running, state 2.
        ai.attackFinished = false;
        ai.speedAmt = 6f;
        ai.TravelToPoint(new Vector3(8, 0, 0));
        Assert.False(ai.agent.HasPath);
        ai.attackFinished = true;
        ai.TravelToPoint(new Vector3(8, 0, 0));
        Assert.True(ai.agent.HasPath);
        Assert.Equal(2, ai.AnimState);
        Assert.Equal(ai.runStepTime, ai.stepInterval);
    }

    [Fact]
    public void StoppingWithinTwoSecondsOfAShotKeepsTheAttackPose()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero));
        w.Frames(2);
        ai.StopAllRoutines();
        ai.AnimatorComponent!.SetInteger("AnimState", 3);
        // attackTime holds the moment of the shot plus two seconds. Now + 1.5 therefore means a
        // shot 0.5 s ago, which keeps pose 3, and now - 0.1 means one 2.1 s ago, which lets the
        // NPC return to idle.
        ai.attackTime = w.Now + 1.5f;
        ai.SetSpeed(0f);
        Assert.Equal(3, ai.AnimState);
        ai.attackTime = w.Now - 0.1f;
        ai.SetSpeed(0f);
        Assert.Equal(0, ai.AnimState);
    }

    [Theory]
    [InlineData(0f, 10f, true)]   // straight ahead on the same x: it still turns (only a point right under it ends the turn)
    [InlineData(10f, 0f, true)]   // same z
    [InlineData(0f, 0f, false)]   // right under the NPC
    public void RotateTowardsTurnsUnlessThePointIsUnderTheNpc(float x, float z, bool turns)
    {
        using var w = new NpcWorld();
        AI ai = null!;
        // A yaw of 135 differs from both wanted angles, 0 and 90, so each turning case has a real
        // turn to make.
        w.Start(new Vector3(20, 0, 20), (world, s) => ai = NpcWorld.Npc(s, "Npc", new Vector3(0, 0, 0), yaw: 135f));
        w.Frames(2);
        ai.StopAllRoutines();
        var before = ai.Owner.EulerAngles.Y;
        var r = ai.StartRoutine(ai.RotateTowards(new Vector3(x, 0, z), 10f, 2f, false));
        // The routine runs up to its first wait as soon as it is started, so with the point
        // underfoot it has already ended here.
        Assert.Equal(!turns, !r.IsRunning);
        w.Seconds(2.2);
        Assert.False(ai.turning);
        var want = MathF.Atan2(x, z) * MathEx.Rad2Deg;
        // DeltaAngle takes the short way round, so a yaw of 359 counts as 1 degree from 0 and not
        // as 359.
        if (turns) Assert.True(MathF.Abs(MathEx.DeltaAngle(ai.Owner.EulerAngles.Y, want)) < 2f, $"yaw {ai.Owner.EulerAngles.Y}");
        else Assert.Equal(before, ai.Owner.EulerAngles.Y, 3);
    }

    /// <summary>
    /// Enabling again must find the existing audio sources; otherwise each cycle would add more of
    /// them to the object.
    /// </summary>
    [Fact]
    public void ReEnablingReusesTheVoiceAndFootstepSources()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero));
        w.Frames(2);
        var count = ai.Owner.GetComponents<AudioSource>().Count;
        for (var i = 0; i < 3; i++) { ai.Owner.SetActive(false); ai.Owner.SetActive(true); w.Frames(1); }
        Assert.Equal(count, ai.Owner.GetComponents<AudioSource>().Count);
        Assert.Equal("watch", ai.RoutineName);
    }

    [Fact]
    public void ModelYawEasesBetweenIdleAndMovingYaw()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => { a.idleYaw = 0f; a.movingYaw = 90f; });
            var model = s.CreateObject("Model", ai.Owner);
            ai.objectWithAnims = model;
        });
        w.Frames(2);
        Assert.Equal(4, ai.RunningRoutineCount); // footsteps, keeping clear of the player, model yaw, watch
        ai.StopAllRoutines();
        ai.StartRoutine(ai.UpdateModelYaw());
        // A positive stepInterval is what tells the yaw routine that the NPC is moving.
        ai.stepInterval = 1f;
        w.Seconds(0.25);
        // About 45 degrees after 0.25 s means the full 90 takes about half a second, so by 0.75 s
        // the yaw has stopped exactly on movingYaw.
        Assert.InRange(ai.yawAmt, 40f, 50f);
        w.Seconds(0.5);
        Assert.Equal(90f, ai.yawAmt);
        Assert.Equal(90f, ai.objectWithAnims!.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// Without a separate model, objectWithAnims is the NPC itself. Easing its yaw would turn the
    /// whole body, so that routine is left out and the NPC keeps its 30 degrees despite idleYaw 45.
    /// </summary>
    [Fact]
    public void WithTheModelOnItsOwnObjectTheModelYawDoesNotRun()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, 30f, a => { a.idleYaw = 45f; a.movingYaw = 90f; }));
        w.Frames(2);
        Assert.Same(ai.Owner, ai.objectWithAnims);
        Assert.Equal(3, ai.RunningRoutineCount); // footsteps, keeping clear of the player and watch
        w.Seconds(1);
        Assert.Equal(0f, ai.yawAmt);
        Assert.Equal(30f, ai.Owner.EulerAngles.Y, 1);
    }
}

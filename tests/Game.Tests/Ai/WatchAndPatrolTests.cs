/*
 * Drives NPCs through their watch, patrol, follow and attack routines in a small test world and
 * checks where they go and which routine they report. Each test fills an NpcWorld in the callback
 * given to Start, which also hands the AI out through a local, so the AI may be touched only once
 * that callback has run. The test then steps time with Frames, Seconds or RunUntil and reads the
 * AI's fields. Many tests write a field halfway to stage a situation; the routines look at such
 * changes in passes about 0.3 s apart, which is why the waits that follow are a little longer than
 * that.
 */
using System.Numerics;
using Engine;
using Platform.Npc;
using Xunit;

namespace Game.Tests.Ai;

public class WatchAndPatrolTests
{
    /// <summary>
    /// Creates the points under the group in argument order and adds the component last. The tests
    /// count on wayPoints keeping that order, so that index 0 is the first vector given.
    /// </summary>
    private static NpcWaypointGroup Route(Scene s, params Vector3[] points)
    {
        var g = s.CreateObject("Route");
        for (var i = 0; i < points.Length; i++) { var p = s.CreateObject("P" + i, g); p.Position = points[i]; }
        return g.AddComponent<NpcWaypointGroup>();
    }

    [Fact]
    public void PickNextWaypointGoesBackAndForth()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            var g = Route(s, new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(6, 0, 0));
            ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => a.standWatch = true);
            ai.waypointGroup = g;
        });
        w.Frames(1);
        var list = ai.waypointGroup!.wayPoints;
        // The AI has to remember its direction between calls: index 1 leads to 2 on the way out
        // and to 0 on the way back, though the argument is the same. Six picks from 0 give 1, 2,
        // 1, 0, 1, 2, without repeating an end at the turn. A waypoint from outside the list would
        // show up as -1.
        var i = 0;
        var order = new List<int> { i };
        for (var k = 0; k < 6; k++) { i = list.IndexOf(ai.PickNextWaypoint(i)!); order.Add(i); }
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1, 2 }, order);
    }

    /// <summary>
    /// firstWaypoint counts from 1 while visits holds indexes from 0. So 3 together with patrolOnce
    /// starts at index 2, which is already the last point, and one visit completes the patrol.
    /// </summary>
    [Theory]
    [InlineData(false, 1, new[] { 0, 1, 2, 1, 0 })]
    [InlineData(true, 1, new[] { 0, 1, 2 })]
    [InlineData(true, 3, new[] { 2 })]
    [InlineData(false, 9, new[] { 0, 1, 2 })]  // outside the group: from the first waypoint
    [InlineData(false, 0, new[] { 0, 1, 2 })]
    public void PatrolVisitsWaypointsInOrderAndPatrolOnceWatchesAtTheLast(bool once, int first, int[] visits)
    {
        using var w = new NpcWorld();
        AI ai = null!;
        var pts = new[] { new Vector3(-8, 0, 0), new Vector3(0, 0, 0), new Vector3(8, 0, 0) };
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            var g = Route(s, pts);
            // The start lies about 7.2 m from both the first and the second point, so choosing the
            // nearest one would not explain why index 0 comes first.
            ai = NpcWorld.Npc(s, "Npc", new Vector3(-4, 0, 6), set: a => { a.patrolOnce = once; a.firstWaypoint = first; a.factionNum = 0; });
            ai.waypointGroup = g;
        });
        var seen = new List<int>();
        var last = -1;
        // Gives up after 3600 frames, a minute of game time. A patrol that gets stuck then fails
        // on the shorter list below instead of hanging the run.
        for (var f = 0; f < 60 * 60 && seen.Count < visits.Length; f++)
        {
            w.Frames(1);
            // An arrival takes many frames, so a point counts once until another has been reached.
            // That still lets 1 appear twice in 0, 1, 2, 1, 0.
            for (var k = 0; k < pts.Length; k++)
                if (Vector3.Distance(ai.Owner.Position, pts[k]) < ai.pickNextDestDist && k != last) { seen.Add(k); last = k; }
        }
        Assert.Equal(visits, seen.Take(visits.Length).ToArray());
        if (once)
        {
            // The last visit is noted as soon as the NPC is within arrival distance; the extra
            // second gives the patrol time to end and hand over to the watch.
            w.Seconds(1);
            Assert.Equal("watch", ai.RoutineName);
            Assert.Equal(pts[2], ai.startPosition);
        }
    }

    [Fact]
    public void ASingleWaypointBecomesTheWatchPost()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            var g = Route(s, new Vector3(6, 0, 6));
            ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => a.factionNum = 0);
            ai.waypointGroup = g;
        });
        Assert.True(w.RunUntil(() => ai.RoutineName == "watch", 10));
        // The post is the waypoint's exact position, not the spot within arrival distance where
        // the NPC came to a halt.
        Assert.Equal(new Vector3(6, 0, 6), ai.startPosition);
    }

    [Fact]
    public void AWaypointTakenOutOfItsGroupSendsThePatrolBackToTheFirst()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            var g = Route(s, new Vector3(0, 0, 8), new Vector3(8, 0, 8), new Vector3(8, 0, 0));
            ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => { a.factionNum = 0; a.firstWaypoint = 3; });
            ai.waypointGroup = g;
        });
        // Two frames are enough for the patrol to have chosen its target, here the third point
        // because firstWaypoint is 3.
        w.Frames(2);
        var third = ai.curWayPoint!;
        ai.waypointGroup!.wayPoints.Remove(third);
        // Long enough for a pass but short for the 8 m walk to the third point, so the new target
        // comes from the removal and not from an arrival.
        w.Seconds(0.4);
        Assert.Equal("patrol", ai.RoutineName);
        Assert.Same(ai.waypointGroup.wayPoints[0], ai.curWayPoint);
    }

    [Fact]
    public void OrderedMoveEndsThePatrolAtTheOrderedSpot()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(20, 0, 20), (world, s) =>
        {
            var g = Route(s, new Vector3(0, 0, 8), new Vector3(8, 0, 8));
            ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => a.factionNum = 0);
            ai.waypointGroup = g;
        });
        // Lets the patrol get going first, so that the order has to interrupt a walk along the
        // route.
        w.Seconds(0.5);
        ai.GoToPosition(new Vector3(-6, 0, -6), true);
        Assert.True(w.RunUntil(() => ai.RoutineName == "watch", 15));
        // Arrival counts from pickNextDestDist away, and the half metre on top allows for where
        // the NPC actually stops.
        Assert.True(Vector3.Distance(ai.Owner.Position, new Vector3(-6, 0, -6)) < ai.pickNextDestDist + 0.5f);
    }

    [Fact]
    public void FollowerRunsFarWalksNearAfterTwoSecondsAndStopsClose()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(0, 0, 6), (world, s) => ai = NpcWorld.Npc(s, "Friend", Vector3.Zero, set: a => { a.followPlayer = true; a.factionNum = 1; }));
        w.Frames(2);
        Assert.Equal("follow", ai.RoutineName);
        Assert.Equal(ai.runSpeed, ai.speedAmt);          // 6 m: beyond twice the arrival distance
        var ranAt = ai.lastRunTime;
        // hold the distance at 4 m: the speed stays until two seconds after the last choice to run
        for (var k = 0; k < 150; k++)
        {
            // The player is put back 4 m ahead before each step, so the follower can never close
            // the gap and only time can change its speed.
            w.Player.Position = ai.Owner.Position + new Vector3(0, 0, 4);
            w.Frames(1);
            // The check stops 0.35 s before the two seconds are up, to stay clear of the change
            // itself. The loop lasts 150 steps, or 2.5 s, which leaves room for a full pass after
            // that mark before the walking speed is checked.
            if (w.Now <= ranAt + 2f - 0.35f) Assert.Equal(ai.runSpeed, ai.speedAmt);
        }
        Assert.Equal(ai.walkSpeed, ai.speedAmt);
        w.Player.Position = ai.Owner.Position + new Vector3(0, 0, 2);
        w.Seconds(0.4);
        Assert.Equal(0f, ai.speedAmt);
        Assert.Equal(-1f, ai.stepInterval);
    }

    [Fact]
    public void AFollowerThatHadStoppedWalksAtOnceWhenThePlayerMovesOff()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(0, 0, 2), (world, s) => ai = NpcWorld.Npc(s, "Friend", Vector3.Zero, set: a => { a.factionNum = 1; a.followOnUse = true; }));
        w.Seconds(1);
        // With a fresh run time, a rule that looked at the clock alone would hold back the walk
        // for two seconds. The test shows that a follower who has stopped is not held back.
        ai.lastRunTime = w.Now; // it chose to run a moment ago, then stopped beside the player
        ai.CommandNPC();
        w.Seconds(0.4);
        Assert.Equal(0f, ai.speedAmt);
        w.Player.Position = new Vector3(0, 0, 4.5f);
        w.Seconds(0.4);
        Assert.Equal(ai.walkSpeed, ai.speedAmt);
        // The speed alone could be set without going anywhere; the path shows that the follower is
        // really on its way.
        Assert.True(ai.agent!.HasPath);
    }

    [Fact]
    public void NpcsSpawnedInOneStepTakeTheirPassesOnStepsOfTheirOwn()
    {
        // the flip to hunter happens at a watch pass, so the step it shows in is the step of the NPC's pass
        using var w = new NpcWorld();
        var npcs = new List<AI>();
        w.Start(new Vector3(40, 0, 40), (world, s) =>
        {
            for (var i = 0; i < 4; i++) npcs.Add(NpcWorld.Npc(s, "Npc" + i, new Vector3(i * 3, 0, 0), set: a => a.factionNum = 0));
        });
        w.Seconds(0.5);
        // All of them get the flag between the same two steps, so any difference in when they turn
        // comes from the timing of their own passes.
        foreach (var ai in npcs) ai.huntPlayer = true;
        var flipped = new long?[npcs.Count];
        // Forty steps are about 0.67 s, more than two passes, so each NPC has had its turn by the
        // end.
        for (var f = 0; f < 40; f++)
        {
            w.Frames(1);
            for (var i = 0; i < npcs.Count; i++)
                if (flipped[i] is null && npcs[i].RoutineName == "attack") flipped[i] = w.Host.Runtime.FrameCount;
        }
        Assert.All(flipped, f => Assert.NotNull(f));
        Assert.Equal(npcs.Count, flipped.Distinct().Count());
        // A pass of 0.3 s is 18 steps, so the turns within one round can lie at most 17 steps
        // apart.
        Assert.True(flipped.Max() - flipped.Min() < 18, "all within one pass of 0.3 s");
    }

    [Fact]
    public void HuntPlayerSetOnAWatcherMakesItAHunterAtTheNextPass()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        // The player stands more than 56 m away, which leaves the flag and not a sighting as the
        // reason for the attack.
        w.Start(new Vector3(40, 0, 40), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => a.factionNum = 0));
        w.Seconds(0.5);
        Assert.Equal("watch", ai.RoutineName);
        ai.huntPlayer = true;
        w.Seconds(0.4);
        Assert.Equal("attack", ai.RoutineName);
        Assert.Equal(2, ai.factionNum);
    }

    [Fact]
    public void AHunterWhosePlayerIsGoneStandsWatchAndStopsStepping()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(15, 0, 15), (world, s) => ai = NpcWorld.Npc(s, "Hunter", Vector3.Zero, set: a => { a.huntPlayer = true; a.footSteps = new[] { Engine.Audio.SoundBank.Get("footstep") }; }));
        w.Seconds(2);
        Assert.Equal("attack", ai.RoutineName);
        w.Player.Destroy();
        w.Seconds(1.5);
        Assert.Equal("watch", ai.RoutineName);
        Assert.False(ai.huntPlayer);
        // The count is taken half a second after the watch is seen, so that a last step from the
        // chase does not spoil the comparison over the next three seconds.
        w.Seconds(0.5);
        var steps = ai.FootstepCount;
        w.Seconds(3);
        Assert.Equal(steps, ai.FootstepCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NeitherLoopMovesTheNpcForTwoSecondsAfterAShot(bool patrol)
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(40, 0, 40), (world, s) =>
        {
            var route = patrol ? Route(s, new Vector3(0, 0, 10), new Vector3(0, 0, 20)) : null;
            ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => { a.factionNum = 0; a.waypointGroup = route; });
        });
        w.Seconds(1.5);
        // as after a shot: stopped, and counting as shooting for two more seconds
        ai.agent!.Stop();
        ai.attackTime = w.Now + 2f;
        // A watcher at its post has no reason to walk. Moving the post 10 m away gives it one, as
        // the route does for the patrol; otherwise standing still would prove nothing.
        if (!patrol) ai.startPosition = ai.Owner.Position + new Vector3(10, 0, 0);
        var held = ai.Owner.Position;
        w.Seconds(1.9);
        Assert.True(Vector3.Distance(held, ai.Owner.Position) < 0.05f, $"moved to {ai.Owner.Position}");
        // By now 3.4 s have passed since the shot, so the NPC has had about 1.4 s to cover the
        // half metre asked for.
        w.Seconds(1.5);
        Assert.True(Vector3.Distance(held, ai.Owner.Position) > 0.5f, "it never moved on");
    }

    [Theory]
    [InlineData(1.0, 6f)]  // hurt a second ago: six times the range
    [InlineData(6.5, 1f)]  // longer ago: the plain range
    public void AnNpcHurtInTheLastSixSecondsSeesSixTimesAsFar(double hurtAgo, float factor)
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(40, 0, 40), (world, s) => ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, set: a => { a.factionNum = 0; a.attackRange = 10f; }));
        w.Seconds(1.5);
        // Backdates the hurt instead of waiting for it to age. The next pass works out the range
        // anew: 10 m becomes 60 m after one second and stays 10 m after 6.5.
        ai.attackedTime = w.Now - (float)hurtAgo;
        w.Seconds(0.35);
        Assert.Equal(10f * factor, ai.attackRangeAmt);
    }

    /// <summary>
    /// A sentry with the yard's ranges (hears 25 m, engages 16 m) hears a shot from 20 m behind a wall. It walks
    /// to where the shot came from, not to where the player has gone since, looks round there, and gives up
    /// and walks back to its post; it never flips between its post and the attack loop on the spot.
    /// </summary>
    [Fact]
    public void GunfireHeardFromBeyondTheEngagementRangeIsWalkedToSearchedAndGivenUp()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        var shotFrom = new Vector3(0, 0, 20);
        w.Start(shotFrom, (world, s) =>
        {
            // The wall stands halfway between the sentry and the shooter, so the sentry has to go
            // by what it heard and must walk round to reach the spot.
            NpcWorld.Wall(s, "Wall", new Vector3(0, 0, 10), new Vector3(8, 3, 0.3f));
            ai = NpcWorld.Npc(s, "Sentry", Vector3.Zero, 0f, a => { a.factionNum = 2; a.listenRange = 25f; a.attackRange = 16f; a.walkSpeed = 1.5f; });
        });
        w.Seconds(1.5);
        Assert.Equal("watch", ai.RoutineName);
        w.PlayerShoots();
        Assert.True(w.RunUntil(() => ai.heardPlayer, 1), "the shot was not heard");
        // the player slips away out of everyone's range
        w.Player.GetComponent<CharacterMover>()!.Warp(new Vector3(22, 0, -22));
        var flips = 0;
        var last = ai.RoutineName;
        var nearest = float.MaxValue;
        // The condition also does the measuring: it runs while time advances, so the flips and the
        // nearest distance are updated before it decides whether the sentry is back. The walk is
        // about 20 m each way at 1.5 m/s, some 27 s plus the detour and the search, which fits in
        // the 60 s allowed.
        var cameBack = w.RunUntil(() =>
        {
            if (ai.RoutineName != last) { flips++; last = ai.RoutineName; }
            nearest = MathF.Min(nearest, Vector3.Distance(ai.Owner.Position, shotFrom));
            return !ai.heardPlayer && ai.RoutineName == "watch" && Vector3.Distance(ai.Owner.Position, ai.startPosition) < 3f;
        }, 60);
        Assert.True(nearest < ai.pickNextDestDist + 0.5f, $"it came no nearer than {nearest:0.0} m to where the shot was fired");
        Assert.True(flips <= 2, $"{flips} changes between the watch and the attack loop"); // into the search, and out of it once
        Assert.True(cameBack, $"it did not give up and go back to its post (routine {ai.RoutineName}, heard {ai.heardPlayer})");
    }
}

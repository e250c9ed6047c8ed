/*
 * Checks how NPCs answer the player's orders, along with their footsteps and the debug lines they
 * draw. Most tests get a settled NPC from Friend, give orders through CommandNPC, and let time
 * pass between calls because the time since earlier uses decides what a call does. A use can
 * toggle following, be ignored as too soon, or count towards the joke. Group orders go through the
 * world's Registry, and the guide lines are caught by LineLog so they can be compared.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Platform.Npc;
using Xunit;

namespace Game.Tests.Ai;

public class CommandTests
{
    /// <summary>
    /// Builds a world with the player 3 m in front of one NPC that has two follow lines and two
    /// stay lines. The set callback runs last, so a test can replace or remove any of these. One
    /// second passes before the NPC is handed over, so the first order does not fall into its
    /// start-up. The caller disposes the world.
    /// </summary>
    private static (NpcWorld w, AI ai) Friend(Action<AI>? set = null, int faction = 1, bool followOnUse = true)
    {
        var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(0, 0, 3), (world, s) => ai = NpcWorld.Npc(s, "Friend", Vector3.Zero, 0f, a =>
        {
            a.factionNum = faction; a.followOnUse = followOnUse;
            a.followFx1 = SoundBank.Get("vo_follow1"); a.followFx2 = SoundBank.Get("vo_follow2");
            a.stayFx1 = SoundBank.Get("vo_stay1"); a.stayFx2 = SoundBank.Get("vo_stay2");
            set?.Invoke(a);
        }));
        w.Seconds(1);
        return (w, ai);
    }

    /// <summary>
    /// Distance over the ground, leaving out height, so a difference in how high the two stand
    /// cannot hide an overlap.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    // follows, player waits 12 m away: the follower runs up and stops short of him
    [InlineData(true, 12f, 0f)]
    // follows, the player backs into him at walking pace: he steps back
    [InlineData(true, 3f, -2.4f)]
    // stays, the player walks into him: his body moves out of the player's
    [InlineData(false, 3f, -2.4f)]
    public void NoNpcComesIntoThePlayersBodyAndAFollowerKeepsItsDistance(bool follow, float startGap, float playerSpeed)
    {
        var (w, ai) = Friend();
        using var _ = w;
        w.Player.GetComponent<Engine.CharacterMover>()!.Warp(new Vector3(0, 0, startGap));
        if (follow) ai.CommandNPC();
        // The two radii added together: with the centres any closer than this, the bodies overlap.
        var body = w.Player.GetComponent<Engine.CharacterMover>()!.Radius + ai.agent!.Radius;
        var nearest = float.MaxValue;
        for (var i = 0; i < 5 * 60; i++)
        {
            // Each frame moves him 0.04 m, so 150 frames carry him 6 m, from z 3 to z -3 and
            // straight across the NPC's starting place. He stands still for the remaining 150
            // frames.
            if (playerSpeed != 0f && i < 150) w.Player.GetComponent<Engine.CharacterMover>()!.Warp(w.Player.Position + new Vector3(0, 0, playerSpeed / 60f));
            w.Frames(1);
            nearest = MathF.Min(nearest, Flat(ai.Owner.Position, w.Player.Position));
            Assert.True(Flat(ai.Owner.Position, w.Player.Position) >= body, $"frame {i}: the NPC stands {Flat(ai.Owner.Position, w.Player.Position):0.00} m from the player, inside his body");
        }
        // once the player stands still the follower has had a second to step back to its distance
        if (follow) Assert.True(Flat(ai.Owner.Position, w.Player.Position) >= AI.FollowGap - 0.01f, $"the follower ended {Flat(ai.Owner.Position, w.Player.Position):0.00} m from the player");
        // The closest approach is held to the full gap just where the player stands still; one who
        // backs into the follower may briefly come nearer.
        if (follow && playerSpeed == 0f) Assert.True(nearest >= AI.FollowGap - 0.01f, $"the follower came {nearest:0.00} m near");
    }

    /// <summary>
    /// Faction and followOnUse both have to allow it: factions 2 and 0 refuse although followOnUse
    /// is set, and faction 1 refuses when it is not.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void UsingAnNpcThatTakesNoOrdersDoesNothing(int faction, bool followOnUse)
    {
        var (w, ai) = Friend(faction: faction, followOnUse: followOnUse);
        using var _ = w;
        ai.CommandNPC();
        w.Seconds(0.1);
        Assert.False(ai.followPlayer);
        Assert.Null(ai.LastLine);
    }

    [Fact]
    public void TwoUsesAThirdOfASecondApartToggleFollowingOnce()
    {
        var (w, ai) = Friend();
        using var _ = w;
        ai.CommandNPC();
        Assert.True(ai.followPlayer);
        w.Seconds(0.3);
        // Comes 0.3 s after the first use and is ignored. The third comes 0.6 s after the first
        // and is accepted, so the ignored use did not restart the wait.
        ai.CommandNPC();
        Assert.True(ai.followPlayer);
        w.Seconds(0.3);
        ai.CommandNPC();
        Assert.False(ai.followPlayer);
        // On being told to stay, the NPC takes the spot where it stands as its new post.
        Assert.Equal(ai.Owner.Position, ai.startPosition);
    }

    [Fact]
    public void TheThirtyFourthRapidUseTellsTheJokeAndLinesStaySilentWhileItPlays()
    {
        var joke = SoundBank.Get("vo_joke1");
        var (w, ai) = Friend(a => a.jokeFx = joke);
        using var _ = w;
        // Uses 0.2 s apart are close enough to keep the count going, and none of the first 33 may
        // bring the joke.
        for (var i = 1; i <= 33; i++) { ai.CommandNPC(); w.Seconds(0.2); Assert.NotSame(joke, ai.LastLine); }
        ai.CommandNPC();
        Assert.Same(joke, ai.LastLine);
        Assert.Equal(0, ai.jokeCount);
        // while the joke plays, a command still toggles but says nothing
        w.Seconds(0.6);
        var following = ai.followPlayer;
        ai.CommandNPC();
        Assert.NotEqual(following, ai.followPlayer);
        Assert.Same(joke, ai.LastLine);
    }

    [Fact]
    public void AUseHalfASecondAfterTheLastStartsTheCountAfresh()
    {
        var (w, ai) = Friend(a => a.jokeFx = SoundBank.Get("vo_joke1"));
        using var _ = w;
        for (var i = 0; i < 10; i++) { ai.CommandNPC(); w.Seconds(0.2); }
        Assert.Equal(10, ai.jokeCount);
        w.Seconds(0.5);
        // This use comes 0.7 s after the previous one, counting the loop's last 0.2 s, and leaves
        // the count at 0 and not at 1.
        ai.CommandNPC();
        Assert.Equal(0, ai.jokeCount);
    }

    [Fact]
    public void WithOnlyTheFirstStayLineAStayIsSometimesSilent()
    {
        var (w, ai) = Friend(a => { a.stayFx2 = null; });
        using var _ = w;
        var silent = 0; var spoken = 0;
        // The 0.6 s pauses let both the follow and the stay order through in each round. The pick
        // between the two stay lines is random and one is missing, so both a spoken and a silent
        // stay should turn up more than 5 times in 40.
        for (var i = 0; i < 40; i++)
        {
            ai.CommandNPC(); // follow
            w.Seconds(0.6);
            var before = ai.LastLine;
            ai.CommandNPC(); // stay
            w.Seconds(0.6);
            if (ReferenceEquals(ai.LastLine, ai.stayFx1) && !ReferenceEquals(before, ai.stayFx1)) spoken++;
            else if (!ReferenceEquals(ai.LastLine, ai.stayFx1)) silent++;
            // Forgets the last line, so a stay line from this round cannot be taken for one in the
            // next.
            ai.LastLineReset();
        }
        Assert.True(silent > 5 && spoken > 5, $"silent {silent}, spoken {spoken}");
    }

    [Theory]
    [InlineData(1f, 4, 6)]
    [InlineData(0.5f, 9, 12)]
    public void AWalkingNpcStepsOncePerStepTime(float stepTime, int min, int max)
    {
        var (w, ai) = Friend(a => { a.walkStepTime = stepTime; a.walkSpeed = 1f; a.footSteps = new[] { SoundBank.Get("npc_step") }; });
        using var _ = w;
        var standing = ai.FootstepCount;
        w.Seconds(2);
        Assert.Equal(standing, ai.FootstepCount);
        // Stops the NPC's own decisions, which could change its speed or destination. That ends
        // the footstep routine as well, so it is started again by itself.
        ai.StopAllRoutines();
        ai.StartRoutine(ai.PlayFootSteps());
        ai.speedAmt = 1f;
        // At 1 m/s the walk to z -20 takes about 20 s, so the NPC is still walking through all 5 s
        // measured. With a step every 0.5 s that makes about 10 steps.
        ai.TravelToPoint(new Vector3(0, 0, -20));
        Assert.Equal(stepTime, ai.stepInterval);
        var before = ai.FootstepCount;
        w.Seconds(5);
        Assert.InRange(ai.FootstepCount - before, min, max);
    }

    [Fact]
    public void MoveOrderReachesOnlyFollowersAndOrderedNpcsAndNotALeader()
    {
        var w = new NpcWorld();
        using var _ = w;
        var ais = new AI[4];
        w.Start(new Vector3(0, 0, 3), (world, s) =>
        {
            ais[0] = NpcWorld.Npc(s, "Follower", new Vector3(-3, 0, 0), 0f, a => { a.followPlayer = true; a.moveToFx1 = SoundBank.Get("vo_moveto1"); a.moveToFx2 = SoundBank.Get("vo_moveto2"); });
            ais[1] = NpcWorld.Npc(s, "Staying", new Vector3(3, 0, 0), 0f);
            ais[2] = NpcWorld.Npc(s, "Leader", new Vector3(0, 0, -3), 0f, a => { a.followPlayer = true; a.leadPlayer = true; });
            ais[3] = NpcWorld.Npc(s, "Hostile", new Vector3(6, 0, 6), 0f, a => { a.factionNum = 2; a.followPlayer = true; });
        });
        w.Seconds(1);
        var point = new Vector3(10, 0, -10);
        // The result is the number of NPCs that took the order. Here that is the follower alone:
        // one is staying, one leads the player and one belongs to faction 2.
        Assert.Equal(1, w.Registry.MoveOrder(point));
        // The order ends following and makes the point the NPC's new post, which is why it can
        // settle into "watch" there afterwards.
        Assert.True(ais[0].orderedMove && !ais[0].followPlayer && ais[0].startPosition == point && ais[0].cancelRotate);
        Assert.False(ais[1].orderedMove);
        Assert.True(ais[2].followPlayer && !ais[2].orderedMove);
        Assert.False(ais[3].orderedMove);
        Assert.Equal(0f, ais[0].vocalFx!.SpatialBlend);
        // an order closer than half a second to the last is ignored
        Assert.Equal(0, w.Registry.MoveOrder(point + Vector3.UnitX));
        Assert.True(w.RunUntil(() => Vector3.Distance(ais[0].Owner.Position, point) < 2.5f, 10));
        w.Seconds(1);
        Assert.Equal("watch", ais[0].RoutineName);
    }

    /// <summary>
    /// Stands in for the drawing code and keeps each line, so that end points and colours can be
    /// looked up.
    /// </summary>
    private sealed class LineLog : IDebugLines
    {
        public readonly List<(Vector3 a, Vector3 b, Color c)> Lines = new();
        public void Line(Vector3 a, Vector3 b, Color color) => Lines.Add((a, b, color));
    }

    [Theory]
    [InlineData(false, false)] // clear view: the aim line is green
    [InlineData(false, true)]  // a wall between: red
    [InlineData(true, false)]  // guides switched off: nothing drawn
    public void GuidesShowTheAimLineRedWhenSomethingBlocksIt(bool off, bool wall)
    {
        var w = new NpcWorld();
        using var _ = w;
        AI ai = null!;
        w.Start(new Vector3(0, 0, 8), (world, s) =>
        {
            // The wall spans x -2 to 2 at z 4. The aim line ends 2 m beside the player at z 8, so
            // it crosses there at about x 1 and is blocked.
            if (wall) NpcWorld.Wall(s, "Wall", new Vector3(0, 0, 4), new Vector3(4, 3, 0.3f));
            ai = NpcWorld.Npc(s, "Npc", Vector3.Zero, 0f, a => { a.factionNum = 2; a.drawDebugGizmos = !off; });
        });
        w.Seconds(1.2);
        // With its routines stopped, the NPC cannot replace the target and aim point set by hand
        // below.
        ai.StopAllRoutines();
        var eye = ai.Owner.Position + Vector3.UnitY * ai.eyeHeight;
        ai.target = w.Player;
        // Placed beside the player so the aim line and the line to his eye point have different
        // ends and can be told apart in the log.
        ai.lastVisibleTargetPosition = w.Player.Position + new Vector3(2f, 1.2f, 0f); // beside the player
        var log = new LineLog();
        ai.DrawGuides(log);
        if (off) { Assert.Empty(log.Lines); return; }
        var aim = Assert.Single(log.Lines, l => l.a == eye && l.b == ai.lastVisibleTargetPosition);
        Assert.True(wall ? aim.c.R > 0.9f && aim.c.G < 0.5f : aim.c.G > 0.9f && aim.c.R < 0.5f, $"aim line {aim.c}");
        // the yellow line to the target's eye point, and spheres at the feet, the eyes and either side
        Assert.Single(log.Lines, l => l.a == eye && l.b == w.Player.Position + w.Player.Up * ai.targetEyeHeight && l.c.R > 0.9f && l.c.G > 0.8f);
        // Spheres are drawn as many short segments, so a count above 50 shows that they are there
        // without fixing how finely they are split.
        Assert.True(log.Lines.Count > 50);
    }
}

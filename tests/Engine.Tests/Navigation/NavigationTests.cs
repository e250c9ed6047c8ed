using System.Numerics;
using Xunit;

namespace Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 12 × 12 m floor with a 6 m wall across the middle (x from -3 to 3 at z = 0).</summary>
    private static StepByStepHost Room(out Scene scene, Action<Scene>? more = null)
    {
        var host = new StepByStepHost();
        scene = host.Run(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
            // The wall fills z from -0.15 to 0.15 and ends 3 m short of the floor's edge on both
            // sides, so there is a way around either end.
            Box(s, "Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.3f));
            more?.Invoke(s);
        });
        host.Frame();
        return host;
    }

    /// <summary>
    /// The position is the box's centre. A floor 1 m thick at y = -0.5 therefore has its top at y =
    /// 0, the height expected of corners and samples.
    /// </summary>
    private static void Box(Scene s, string name, Vector3 p, Vector3 size)
    {
        var o = s.CreateObject(name);
        o.Position = p;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Tests call this after Room has run its first frame, so the agent joins a scene that is
    /// already running.
    /// </summary>
    private static NavigationAgent Agent(Scene s, string name, Vector3 at, float radius = 0.3f)
    {
        var o = s.CreateObject(name);
        o.Position = at;
        var a = o.AddComponent<NavigationAgent>();
        a.Radius = radius;
        a.Height = 1.8f;
        return a;
    }

    /// <summary>Steps until the agent's plan is done; the number of steps it took.</summary>
    private static int WaitForPlan(StepByStepHost host, NavigationAgent agent)
    {
        var steps = 0;
        while (agent.PathPending)
        {
            Assert.True(++steps < 100_000, "the plan never ends");
            host.Frame();
        }
        return steps;
    }

    /// <summary>The system with a planning budget in force from the next step on.</summary>
    private static NavigationSystem Budget(StepByStepHost host, int budget)
    {
        var nav = host.Runtime.Subsystem<NavigationSystem>();
        nav.PlanningBudget = budget;
        host.Frame();
        return nav;
    }

    /// <summary>Plans paths of its own body size (as the household does) and stands in the way with a box body.</summary>
    private sealed class SizedWalker : Component, INavigationSized
    {
        /// <summary>
        /// The test asks GridFor for these same two numbers; change them together, or the lookup is
        /// for another body size.
        /// </summary>
        public float NavigationRadius => 0.35f;
        public float NavigationHeight => 1.8f;
    }

    [Fact]
    public void AScenesSizedPathUsersGetTheirGridWhenItStartsWithoutTheirOwnBodiesInIt()
    {
        using var host = new StepByStepHost();
        var nav = host.Runtime.Subsystem<NavigationSystem>(); // there before the scene, as in the game
        SceneObject walker = null!;
        host.Run(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
            walker = s.CreateObject("Dad");
            walker.Position = new Vector3(2, 0, 2);
            walker.AddComponent<SizedWalker>();
            var body = s.CreateObject("Body", walker);
            // Centred at 0.9 m and 1.8 m high, the body fills the walker's spot from the floor up.
            // Counted as an obstacle, it would block the very place he stands on.
            body.LocalPosition = new Vector3(0, 0.9f, 0);
            body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        });
        var grid = nav.Default;
        Assert.NotNull(grid); // built while the scene started, before any path was asked for
        // The same instance shows that the lookup by size finds the grid built at the start
        // instead of building a second one.
        Assert.Same(grid, nav.GridFor(0.35f, 1.8f));
        Assert.True(grid!.TryGetHeight(new Vector3(2, 0, 2), out _)); // where Dad stands stays walkable
    }

    [Fact]
    public void AnAgentWalksAroundAnObstacleToItsDestinationAndStopsThere()
    {
        using var host = Room(out var scene);
        var agent = Agent(scene, "Mom", new Vector3(0, 0, -3));
        Assert.False(agent.HasPath);
        Assert.True(agent.IsOnMesh);

        Assert.True(agent.SetDestination(new Vector3(0, 0, 3)));
        WaitForPlan(host, agent);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.Corners.Count >= 3, "the path bends around the wall");
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Frame();
            var p = agent.Owner.Position;
            Assert.False(MathF.Abs(p.X) < 3 + 0.2f && MathF.Abs(p.Z) < 0.15f + 0.2f, $"walked through the wall at {p}");
        }
        Assert.Equal(0f, Vector3.Distance(agent.Owner.Position, new Vector3(0, 0, 3)), 1);
        Assert.False(agent.HasPath);
        Assert.True(agent.Velocity.Length() < 0.05f);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void PathsAreStraightWhereTheWayIsClearAndBendOnlyAtCorners()
    {
        using var host = Room(out _);
        var corners = new List<Vector3>();
        Assert.True(Engine.Navigation.FindPath(new Vector3(-5, 0, -4), new Vector3(5, 0, -2), corners));
        // Both ends lie on the same side of the wall, so a clear line has just its start and its
        // end.
        Assert.Equal(2, corners.Count);

        // The list still holds the first path, so FindPath must replace its contents; appended
        // corners would spoil the length below.
        Assert.True(Engine.Navigation.FindPath(new Vector3(0, 0, -3), new Vector3(0, 0, 3), corners));
        Assert.InRange(corners.Count, 3, 5);
        var length = 0f;
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // around either end of the wall: about 2 × √(3.5² + 3²) ≈ 9.2 m
        Assert.InRange(length, 8.5f, 10.5f);
    }

    [Theory]
    // (from, to, most corners, shortest way round in metres)
    [InlineData(-5f, -4f, 5f, -2f, 2, 10.2f)]     // in the open: one straight leg
    [InlineData(0f, -3f, 0f, 3f, 5, 9.2f)]        // straight across the wall: round one of its ends
    [InlineData(-2.5f, -0.6f, 2.5f, 0.6f, 6, 7.1f)] // along the wall, close to it, and back on its other side
    [InlineData(5.5f, -5.5f, 4.5f, 5.5f, 2, 11.05f)] // the length of the room, past the end of the wall
    public void EveryLegOfAPathIsWalkableAndThePathIsNearlyTheShortest(float fx, float fz, float tx, float tz, int maxCorners, float shortest)
    {
        using var host = Room(out var scene);
        var grid = Engine.Navigation.Build(scene, 0.3f, 1.8f);
        var corners = new List<Vector3>();
        for (var run = 0; run < 2; run++) // a second query on the reused search state gives the same path
        {
            var before = corners.ToArray();
            Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz), corners));
            if (run == 1) Assert.Equal(before, corners);
        }
        Assert.InRange(corners.Count, 2, maxCorners);
        Assert.Equal(new Vector3(fx, 0, fz), corners[0]);
        Assert.True(Vector3.Distance(new Vector3(tx, 0, tz), corners[^1]) < grid.CellSize);
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            Assert.True(grid.Walkable(corners[i - 1], corners[i]), $"leg {i} crosses the wall");
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }
        Assert.InRange(length, shortest - 0.2f, shortest * 1.1f + 0.3f);
    }

    [Fact]
    public void SamplingAndOnMeshAnswerFalseAwayFromTheWalkableArea()
    {
        using var host = Room(out var scene);
        Assert.True(Engine.Navigation.SamplePosition(new Vector3(1, 0.5f, 2), 1, out var on));
        Assert.Equal(new Vector3(1, 0, 2), on);
        // The point lies 24 m outside the floor on both axes, far beyond the search distance of 2.
        Assert.False(Engine.Navigation.SamplePosition(new Vector3(30, 0, 30), 2, out _));
        Assert.True(Engine.Navigation.SamplePosition(new Vector3(0, 0, 0), 1, out var offWall));
        Assert.True(MathF.Abs(offWall.Z) > 0.15f, "a point inside the wall samples to the floor beside it");

        var lost = Agent(scene, "Lost", new Vector3(30, 0, 30));
        Assert.False(lost.IsOnMesh);
        // With no floor under the agent the request is refused and leaves no path behind, even
        // though the destination is within the room's bounds.
        Assert.False(lost.SetDestination(Vector3.Zero));
        Assert.False(lost.HasPath);
    }

    [Fact]
    public void StopHoldsTheAgentAndResumeCarriesOn()
    {
        using var host = Room(out var scene);
        var agent = Agent(scene, "Dad", new Vector3(-5, 0, -4));
        // High acceleration makes braking short, so the half second after Stop is enough to come
        // to rest before the position is noted.
        agent.Acceleration = 60;
        agent.SetDestination(new Vector3(5, 0, -4));
        host.Seconds(1);
        agent.Stop();
        host.Seconds(0.5);
        var held = agent.Owner.Position;
        host.Seconds(1);
        // Exact equality is meant: a stopped agent must not drift at all, yet it keeps its path
        // for Resume.
        Assert.Equal(held, agent.Owner.Position);
        Assert.True(agent.HasPath && agent.IsStopped);
        agent.Resume();
        host.Seconds(5);
        Assert.Equal(5f, agent.Owner.Position.X, 1);
    }

    [Fact]
    public void AgentsWalkingTowardEachOtherDoNotPassThroughOneAnother()
    {
        using var host = Room(out var scene);
        var a = Agent(scene, "A", new Vector3(-5, 0, -4));
        var b = Agent(scene, "B", new Vector3(5, 0, -4));
        a.SetDestination(new Vector3(5, 0, -4));
        b.SetDestination(new Vector3(-5, 0, -4));
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Frame();
            closest = MathF.Min(closest, Vector3.Distance(a.Owner.Position, b.Owner.Position));
        }
        // The radii add up to 0.6 m and the limit is 0.48 m, which allows a slight overlap while
        // they squeeze past. The next check rules out keeping apart by never passing.
        Assert.True(closest > (a.Radius + b.Radius) * 0.8f, $"came within {closest}");
        Assert.True(a.Owner.Position.X > 3 && b.Owner.Position.X < -3, $"a at {a.Owner.Position}, b at {b.Owner.Position}");
    }

    [Fact]
    public void APathDoesNotCrossAThinWallWhoseTopIsWalkable()
    {
        // a 0.2 m wall, 1 m high and walkable on top, across the room but for a doorway at x > 4: the wall
        // top and the floor beside it fall into the same coarse blocks and must still not join up
        using var host = new StepByStepHost();
        var scene = host.Run(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
            Box(s, "Wall", new Vector3(-1, 0.5f, 0), new Vector3(10, 1, 0.2f));
        });
        host.Frame();
        // Building the grid here gives the test the object itself, whose Walkable can then check
        // each leg of the path.
        var grid = Engine.Navigation.Build(scene, 0.3f, 1.8f);
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(-4, 0, -3), new Vector3(-4, 0, 3), corners));
        Assert.Contains(corners, c => c.X > 4);
        for (var i = 1; i < corners.Count; i++)
        {
            Assert.True(grid.Walkable(corners[i - 1], corners[i]), $"leg {i} leaves the floor");
            // The wall's top is at y = 1, so a height of 0 shows that no corner was placed on it.
            Assert.Equal(0f, corners[i].Y, 2);
        }
    }

    [Theory]
    [InlineData(1)]       // a node a step: the plan takes hundreds of steps
    [InlineData(40)]
    [InlineData(1 << 20)] // the whole plan at once
    public void APlanSpreadOverStepsGivesTheSamePathAsOneQuery(int budget)
    {
        using var host = Room(out var scene);
        var nav = Budget(host, budget);
        var from = new Vector3(-1, 0, -3);
        var to = new Vector3(1, 0, 3); // across the wall: a few hundred nodes
        var once = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, nav.GridFor(0.3f, 1.8f).FindPath(from, to, once, 2f));
        var agent = Agent(scene, "Mom", from);
        Assert.True(agent.SetDestination(to));
        var steps = WaitForPlan(host, agent);
        Assert.True(budget > 1000 ? steps == 0 : steps > 0, $"{steps} steps");
        Assert.Equal(once, agent.Corners);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void WhileANewPathIsPlannedTheAgentWalksOnAlongItsOldOne()
    {
        using var host = Room(out var scene);
        var agent = Agent(scene, "Dad", new Vector3(-5, 0, -4));
        agent.SetDestination(new Vector3(5, 0, -4));
        host.Seconds(0.5);
        var old = agent.Destination;
        Budget(host, 1);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 3)), "no path starts here");
        Assert.True(agent.PathPending, "planned at once");
        for (var i = 0; i < 30; i++)
        {
            var x = agent.Owner.Position.X;
            host.Frame();
            Assert.True(agent.PathPending && agent.HasPath, $"step {i}");
            Assert.Equal(old, agent.Destination);
            Assert.True(agent.Owner.Position.X > x, $"stood still at step {i}");
        }
        WaitForPlan(host, agent);
        Assert.True(Vector3.Distance(agent.Destination, new Vector3(0, 0, 3)) < 0.2f, $"goes to {agent.Destination}, {agent.PathStatus}");
    }

    public enum Interruption { AnotherQuery, NewDestination, ResetPath, Deactivated }

    [Theory]
    [InlineData(Interruption.AnotherQuery)]   // a query on the same grid takes the search over: the plan begins again
    [InlineData(Interruption.NewDestination)] // the path goes to the new destination
    [InlineData(Interruption.ResetPath)]      // the plan is dropped
    [InlineData(Interruption.Deactivated)]    // the plan is dropped, and the next agent's goes on
    public void APlanInterruptedHalfWayEndsAsIfItHadBeenAskedForLast(Interruption what)
    {
        using var host = Room(out var scene);
        var nav = Budget(host, 50);
        var grid = nav.GridFor(0.3f, 1.8f);
        var from = new Vector3(-1, 0, -3);
        var agent = Agent(scene, "Mom", from);
        var next = Agent(scene, "Dad", new Vector3(-5, 0, 5));
        var to = new Vector3(1, 0, 3);
        Assert.True(agent.SetDestination(to));
        Assert.True(next.SetDestination(new Vector3(5, 0, 5)));
        host.Frames(2);
        Assert.True(agent.PathPending);
        Assert.Equal(2, nav.PendingPlans);
        var other = new List<Vector3>();
        switch (what)
        {
            case Interruption.AnotherQuery: grid.FindPath(new Vector3(5, 0, -5), new Vector3(-5, 0, 5), other); break;
            case Interruption.NewDestination: to = new Vector3(-1, 0, 4); agent.SetDestination(to); break;
            case Interruption.ResetPath: agent.ResetPath(); break;
            case Interruption.Deactivated: agent.Owner.SetActive(false); break;
        }
        WaitForPlan(host, agent);
        var planned = agent.Corners.ToList();
        WaitForPlan(host, next);
        Assert.Equal(0, nav.PendingPlans);
        Assert.True(next.HasPath);
        if (what is Interruption.ResetPath or Interruption.Deactivated)
        {
            Assert.False(agent.HasPath);
            Assert.Empty(planned);
            return;
        }
        var once = new List<Vector3>();
        grid.FindPath(from, to, once, 2f); // the agent stood still until its path came
        Assert.Equal(once, planned);
    }

    [Theory]
    // (goal, the nearest point the agent can reach to it)
    [InlineData(3.4f, 3f, 3f, 3.85f, 3f)]    // on top of a pillar no step climbs
    [InlineData(30f, 0f, 30f, 5.94f, 5.94f)]  // far off the floor, past a corner
    [InlineData(-30f, 0f, 4f, -5.94f, 4f)]    // far off the floor, past a side
    public void AGoalOffTheWalkableAreaGivesAPartialPathToItsNearestPointWithoutSearchingTheWholeArea(float gx, float gy, float gz, float ex, float ez)
    {
        using var host = Room(out var scene, s => Box(s, "Pillar", new Vector3(3, 1.5f, 3), new Vector3(1, 3, 1)));
        Budget(host, 100);
        var agent = Agent(scene, "Mom", new Vector3(-4, 0, 4));
        Assert.True(agent.SetDestination(new Vector3(gx, gy, gz)));
        // the floor has some 9,000 nodes: a search over all of it would take 90 steps at this budget
        var steps = WaitForPlan(host, agent);
        Assert.True(steps < 10, $"{steps} steps");
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var end = agent.Destination;
        Assert.True(new Vector2(end.X - ex, end.Z - ez).Length() < 0.15f, $"ends at {end}");
        Assert.Equal(0f, end.Y, 2);
    }
}

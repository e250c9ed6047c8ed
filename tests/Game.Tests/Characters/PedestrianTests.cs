/*
 * Checks walkers from creation at a route point through walking, death, pooled reuse and
 * replacement by a spawner volume, and that the manager's count follows each step. Build makes a
 * small scene and leaves the scene and manager in fields that Walkers and the assertions read, so
 * it has to run before them. Those tests deliver contacts by hand through CharacterScene.Begin and
 * End, and let time pass by stepping the host. The two later classes instead let a walker loop run
 * on real physics contacts, and run a bench scene of 500 walkers for thirty seconds.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using PedestrianSystem;
using Platform.Pedestrians;
using Platform.Weapons;
using Xunit;

namespace Game.Tests.Characters;

using RoutePoint = PedestrianSystem.RoutePoint;

public sealed class PedestrianTests : IDisposable
{
    /// <summary>
    /// xUnit constructs this class anew for each test case, so each one starts with its own
    /// CharacterScene, which Dispose releases.
    /// </summary>
    private readonly CharacterScene _cs = new();
    /// <summary>
    /// Null until Build has run; Walkers reads it, so a test that skips Build cannot call Walkers.
    /// </summary>
    private Scene _scene = null!;
    private PedestrianManager _manager = null!;

    public void Dispose() => _cs.Dispose();

    /// <summary>A manager with one walker template and a straight route of <paramref name="routeLength"/> points along +z.</summary>
    private RoutePoint[] Build(int routeLength = 3, int limit = 30, Action<Scene>? more = null)
    {
        var route = new RoutePoint[routeLength];
        // The callback runs before Run returns, so _scene is not yet assigned inside it, whereas
        // _manager is by the time more is invoked. Extra set-up must therefore use the scene it is
        // handed.
        _scene = _cs.Run(s =>
        {
            var templates = s.CreateObject("Templates");
            // Under an inactive parent the prototype neither walks nor shows up in Walkers, which
            // looks only at active roots.
            templates.SetActive(false);
            var proto = s.CreateObject("Walker", templates);
            proto.Tag = "Pedestrian";
            proto.AddComponent<SphereCollider>();
            proto.AddComponent(new AnimationController { Preset = "Humanoid" }); // copies rebuild their states from it
            var body = proto.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.FreezeRotation = true;
            var ped = proto.AddComponent<Pedestrian>();
            ped.audioSource = proto.AddComponent<AudioSource>();
            ped.audioSource.Clip = SoundBank.Get("hurt");
            ped.animator = proto.GetComponent<AnimationController>();

            _manager = s.CreateObject("Manager").AddComponent<PedestrianManager>();
            // With a single template, whichever one the manager draws is known in advance.
            _manager.pedestrianTemplates = new[] { proto };
            _manager.maxPedestrians = limit;
            for (var i = 0; i < routeLength; i++)
            {
                // Points stand 5 apart, so a route of three lies at z = 0, 5 and 10.
                var o = CharacterScene.Make(s, "Point" + i, new Vector3(0, 0, 5 * i), "Waypoint");
                o.AddComponent<SphereCollider>().IsTrigger = true;
                route[i] = o.AddComponent<RoutePoint>();
                route[i].manager = _manager;
            }
            // Linked in a second pass because each point needs the one after it to exist. The last
            // point gets no successor, and that is what ends the route.
            for (var i = 0; i + 1 < routeLength; i++) route[i].nextWaypoint = route[i + 1];
            more?.Invoke(s);
        });
        return route;
    }

    /// <summary>
    /// Keeps the order of the scene's roots. A copy taken from the pool is moved to the end of
    /// them, so Last() gives the newest walker and First() the oldest.
    /// </summary>
    private List<Pedestrian> Walkers() => _scene.Roots.Where(OnStreet)
        .Where(r => r.Name == "Walker").Select(r => r.GetComponent<Pedestrian>()!).ToList();

    /// <summary>In the street: a removed walker is destroyed or waits inactive in its manager's pool.</summary>
    internal static bool OnStreet(SceneObject o) => o.Alive() && o.ActiveInHierarchy;

    [Theory]
    [InlineData(Pedestrian.MovementType.WALK, 1)]
    [InlineData(Pedestrian.MovementType.RUN, 2)]
    public void WalkersMoveForwardAtTheirSpeedAndReportTheirMoveState(Pedestrian.MovementType type, int moveState)
    {
        Pedestrian ped = null!;
        _cs.Run(s =>
        {
            var o = CharacterScene.Make(s, "Walker", Vector3.Zero, "Pedestrian");
            // A yaw of 90 degrees turns forward from +z to +x, so the distance walked appears in X
            // and any sideways drift in Z.
            o.Rotation = MathEx.Euler(0, 90, 0);
            o.AddComponent<AnimationController>();
            ped = o.AddComponent<Pedestrian>();
            ped.movementType = type;
            // The two speeds are set far apart so that using the wrong one is obvious: after one
            // second a runner should be at x = 0.2, but moving at walkSpeed it would be near 9.
            if (type == Pedestrian.MovementType.RUN) { ped.walkSpeed = 9f; ped.runSpeed = 0.2f; }
        });
        _cs.Host.Seconds(1);
        Assert.Equal(moveState, ped.GetComponent<AnimationController>()!.GetInteger("MoveState"));
        Assert.Equal(0.2f, ped.Owner.Position.X, 3);
        Assert.Equal(0f, ped.Owner.Position.Z, 3);
    }

    [Fact]
    public void NewWalkerHeadsForTheNextPointTurnsTowardItAndFollowsTheRouteToItsEnd()
    {
        var route = Build();
        route[0].Owner.Rotation = MathEx.Euler(0, 90, 0); // starts facing away from the route
        route[0].Instatiate_Pedestrian();
        var ped = Walkers().Single();
        // A new walker stands at the point that created it but is already headed for the following
        // one.
        Assert.Same(route[1].Owner, ped.target);
        Assert.Equal(1, _manager.PedestrianCount);

        _cs.Host.Seconds(3);
        Assert.InRange(ped.Owner.EulerAngles.Y, 0f, 60f); // has turned most of the way back toward +z
        // The quaternion's X and Z components stay 0 only for a pure turn about the vertical axis,
        // so this shows that the walker does not tilt while turning.
        Assert.Equal(0f, ped.Owner.Rotation.X, 5);
        Assert.Equal(0f, ped.Owner.Rotation.Z, 5);

        var other = route[2].Owner.GetComponent<SphereCollider>()!;
        CharacterScene.Begin(ped, other); // not its target: nothing
        Assert.Same(route[1].Owner, ped.target);
        // Touching the point it is headed for passes the walker on to that point's successor;
        // touching the last point, which has none, clears the target.
        CharacterScene.Begin(ped, route[1].Owner.GetComponent<SphereCollider>()!);
        Assert.Same(route[2].Owner, ped.target);
        CharacterScene.Begin(ped, other);
        Assert.Null(ped.target);
        CharacterScene.Begin(ped, other); // no target: waypoints are ignored
        Assert.Null(ped.target);
    }

    [Fact]
    public void EighthHitKillsPlaysTheDeathOnceAndRemovesTheWalkerFourSecondsLaterGivingItsPlaceBack()
    {
        var route = Build();
        route[0].Instatiate_Pedestrian();
        var ped = Walkers().Single();
        _cs.Host.Frame();
        // Seven hits leave some of the 200 health, so the walker must still be alive and silent;
        // the eighth brings it to exactly 0.
        for (var i = 0; i < 7; i++) Assert.True(ProjectileHits.Register(ped.Owner));
        _cs.Host.Frame();
        Assert.False(ped.IsDead);
        Assert.Equal(0, _cs.Count("PlayAudio"));

        Assert.True(ProjectileHits.Register(ped.Owner));
        Assert.Equal(0, ped.TotalHealth);
        _cs.Host.Frame();
        var where = ped.Owner.Position;
        Assert.Equal(1, _cs.Count("PlayAudio"));
        Assert.Equal("dead", ped.animator!.CurrentStateName);
        Assert.True(ped.audioSource!.IsPlaying);
        // The upward push shows in the velocity after a further physics step: 200 / 60 is about
        // 3.33. Gravity is off on this body, so nothing is subtracted from it.
        _cs.Host.Frame();
        Assert.Equal(200f / 60f, ped.GetComponent<RigidBody>()!.Velocity.Y, 2); // one step of 200 N on 1 kg

        // Together with the frame stepped since the death this is about 3.92 s, just short of the
        // four seconds; the 0.2 s further down carries it past them.
        _cs.Host.Seconds(3.9);
        Assert.True(OnStreet(ped.Owner));
        Assert.Equal(where.X, ped.Owner.Position.X, 3); // dead walkers walk no more
        Assert.Equal(where.Z, ped.Owner.Position.Z, 3);
        Assert.Equal(1, _cs.Count("PlayAudio"));
        // A dead walker keeps its place in the count for as long as its body lies in the street.
        Assert.Equal(1, _manager.PedestrianCount);
        _cs.Host.Seconds(0.2);
        Assert.False(OnStreet(ped.Owner));
        Assert.Equal(0, _manager.PedestrianCount);
    }

    [Theory]
    [InlineData(true)]  // died: dead state, pushed upward, gone 4 s later
    [InlineData(false)] // removed by a volume while walking, half way along the route
    public void AWalkerUsedAgainFromThePoolComesBackAsANewOne(bool died)
    {
        var route = Build();
        route[0].Instatiate_Pedestrian();
        var first = Walkers().Single();
        _cs.Host.Frame();
        if (died)
        {
            // Setting the health to 0 directly leads to the same death as the hits do, without
            // going through ProjectileHits.
            first.TotalHealth = 0;
            _cs.Host.Seconds(1);
            Assert.Equal("dead", first.animator!.CurrentStateName);
            Assert.True(first.GetComponent<RigidBody>()!.Velocity.Y > 1f);
            _cs.Host.Seconds(3.5);
        }
        else
        {
            CharacterScene.Begin(first, route[1].Owner.GetComponent<SphereCollider>()!);
            Assert.Same(route[2].Owner, first.target);
            // 130 is neither full nor zero, so finding 200 on the reused copy proves that its
            // health was filled up again.
            first.TotalHealth = 130;
            _cs.Host.Seconds(0.5);
            first.DestroyPedestrian(_manager);
        }
        Assert.Empty(Walkers());
        Assert.Equal(0, _manager.PedestrianCount);
        Assert.Equal(1, _manager.Pool.ParkedCount);

        // Created at another point than the first time, so the position check would catch a copy
        // that stayed where it was or went back to its first point.
        route[1].Instatiate_Pedestrian();
        var again = Walkers().Single();
        Assert.Same(first, again); // the same copy, not a new one
        Assert.Equal(0, _manager.Pool.ParkedCount);
        Assert.Same(again.Owner, _scene.Roots[^1]); // last among the roots, as a new copy would be
        Assert.Equal(route[1].Owner.Position, again.Owner.Position);
        Assert.Equal(200, again.TotalHealth);
        Assert.False(again.IsDead);
        Assert.False(again.IsRemoved);
        Assert.Same(route[2].Owner, again.target);
        // Matters most after a death, when the body went into the pool while still moving upward;
        // a leftover speed would lift the new walker off the street.
        Assert.Equal(Vector3.Zero, again.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(1, _manager.PedestrianCount);
        _cs.Host.Frame();
        Assert.NotEqual("dead", again.animator!.CurrentStateName);
        Assert.Equal(1, again.animator.GetInteger("MoveState")); // its first frame came again
        var from = again.Owner.Position;
        _cs.Host.Seconds(1);
        // At 0.2 units a second the walker covers about 0.2 in this time; 0.15 leaves some slack
        // and still rules out one that stands still.
        Assert.True(Vector3.Distance(from, again.Owner.Position) > 0.15f); // walks again

        // and it dies and leaves again, giving its place back once more
        var deaths = _cs.Count("PlayAudio");
        again.TotalHealth = 0;
        _cs.Host.Seconds(4.5);
        Assert.Equal(deaths + 1, _cs.Count("PlayAudio"));
        Assert.Empty(Walkers());
        Assert.Equal(0, _manager.PedestrianCount);
    }

    [Fact]
    public void CopiesMadeAtLoadServeEveryTemplateWithoutNewOnes()
    {
        SceneObject second = null!;
        var route = Build(limit: 4, more: s =>
        {
            second = s.CreateObject("Runner", s.Roots.First(r => r.Name == "Templates"));
            second.Tag = "Pedestrian";
            second.AddComponent<SphereCollider>();
            second.AddComponent<Pedestrian>().movementType = Pedestrian.MovementType.RUN;
        });
        // Build installs only its own prototype, so the second template is added to the manager's
        // list afterwards.
        _manager.pedestrianTemplates = new[] { _manager.pedestrianTemplates[0], second };
        // Four copies of each, because the draw may pick the same template for all four creations;
        // fewer could force a new copy to be made.
        foreach (var t in _manager.pedestrianTemplates) _manager.Pool.Prewarm(t, _scene, 4);
        _manager.Pool.Prewarm(second, _scene, 2); // has more already: nothing
        Assert.Equal(8, _manager.Pool.ParkedCount);
        // Parked copies already count as roots, so bringing one into the street leaves this number
        // alone while making a new one would raise it.
        var roots = _scene.Roots.Count;
        for (var i = 0; i < 4; i++) route[0].Instatiate_Pedestrian();
        // Picks walkers by component because Walkers filters on the name "Walker" and would miss
        // copies of the Runner template.
        var onStreet = _scene.Roots.Where(OnStreet).Select(r => r.GetComponent<Pedestrian>()).Where(p => p is not null).ToList();
        Assert.Equal(4, onStreet.Count);
        Assert.Equal(roots, _scene.Roots.Count); // every one came from the pool, whichever template was drawn
        Assert.Equal(4, _manager.Pool.ParkedCount);
    }

    [Fact]
    public void HitsOnlyCountOnObjectsTaggedPedestrian()
    {
        var route = Build();
        route[0].Instatiate_Pedestrian();
        var ped = Walkers().Single();
        ped.Owner.Tag = "Untagged";
        // Register reports whether the hit counted. An object with another tag, or no object at
        // all, gives false and leaves the health as it was.
        Assert.False(ProjectileHits.Register(ped.Owner));
        Assert.False(ProjectileHits.Register(null));
        Assert.Equal(200, ped.TotalHealth);
    }

    [Fact]
    public void CreationsStopAtTheLimitAndEveryRemovalGivesItsPlaceBackOnce()
    {
        var route = Build(limit: 3);
        // Five attempts against a limit of 3 create three walkers, and each of the two refused
        // ones adds one to the "FULL" count.
        for (var i = 0; i < 5; i++) route[0].Instatiate_Pedestrian();
        Assert.Equal(3, Walkers().Count);
        Assert.Equal(2, _cs.Count("FULL"));

        // the dead leave the street: once they are gone, the street fills up again
        foreach (var p in Walkers()) p.TotalHealth = 0;
        _cs.Host.Seconds(4.5);
        Assert.Empty(Walkers());
        Assert.Equal(0, _manager.PedestrianCount);
        // Four attempts on an empty street again yield three walkers and one refusal, which takes
        // the running "FULL" count from 2 to 3.
        for (var i = 0; i < 4; i++) route[1].Instatiate_Pedestrian();
        Assert.Equal(3, Walkers().Count);
        Assert.Equal(3, _cs.Count("FULL"));

        // a removal through the spawner's path and a death after it give the place back once
        var ped = Walkers().First();
        ped.DestroyPedestrian(_manager);
        // Repeated on purpose: the count must go from 3 to 2 and stay there, or the manager would
        // later let too many walkers in.
        ped.DestroyPedestrian(_manager);
        Assert.Equal(2, _manager.PedestrianCount);
        Assert.False(OnStreet(ped.Owner));
        var dying = Walkers().First();
        dying.TotalHealth = 0;
        _cs.Host.Frame();
        // Two removals now compete for the same walker, this one and the one that follows its
        // death. Only one may lower the count, so it ends at 1 and not at 0.
        dying.DestroyPedestrian(_manager); // it leaves a volume while it falls
        _cs.Host.Seconds(4.5);
        Assert.Equal(1, _manager.PedestrianCount);
        Assert.Single(Walkers());
    }

    [Fact]
    public void AWalkerPlacedInTheSceneDiesWithoutTouchingTheCount()
    {
        Pedestrian placed = null!;
        Build(more: s => placed = CharacterScene.Make(s, "Placed", new Vector3(50, 0, 50), "Pedestrian").AddComponent<Pedestrian>());
        // Set by hand to a number above zero, so that a wrong decrement for the placed walker
        // would show as 1.
        _manager.PedestrianCount = 2;
        placed.TotalHealth = 0;
        _cs.Host.Seconds(4.5);
        // This walker did not come from the manager's pool, so it is destroyed outright and not
        // parked.
        Assert.False(placed.Owner.Alive());
        Assert.Equal(2, _manager.PedestrianCount);
    }

    [Fact]
    public void RouteEndGivesNewWalkersNoTarget()
    {
        var route = Build(routeLength: 1);
        route[0].Instatiate_Pedestrian();
        Assert.Null(Walkers().Single().target);
        Assert.Null(route[0].GetNextWaypoint());
    }

    /// <summary>
    /// One case with all three switches on, then one case for each switch turned off alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void SpawnerCreatesAtEnteringPointsRemovesLeaversAndReplacesThemASecondLater(bool onEnter, bool onExit, bool replace)
    {
        PedestrianSpawner spawner = null!;
        var route = Build(routeLength: 3, more: s =>
        {
            var v = CharacterScene.Make(s, "Spawner", new Vector3(100, 0, 100)); // contacts by hand only
            v.AddComponent<BoxCollider>().IsTrigger = true;
            spawner = v.AddComponent<PedestrianSpawner>();
        });
        spawner.instantiatePediOnEnter = onEnter;
        spawner.destroyPediOnExit = onExit;
        spawner.afterKillSpawnPedi = replace;
        spawner.pediSystemManager = _manager;

        // Entered in the reverse of route order, so the check on the list shows that it keeps the
        // order of entry.
        CharacterScene.Begin(spawner, route[1].Owner.GetComponent<SphereCollider>()!);
        CharacterScene.Begin(spawner, route[0].Owner.GetComponent<SphereCollider>()!);
        Assert.Equal(new[] { route[1], route[0] }, spawner.InTriggerWaypoints);
        Assert.Equal(onEnter ? 2 : 0, Walkers().Count);
        // With creation on entry switched off there would be nobody to leave the volume, so one
        // walker is made by hand.
        if (!onEnter) route[2].Instatiate_Pedestrian();

        var leaver = Walkers().First();
        var before = _manager.PedestrianCount;
        CharacterScene.End(spawner, leaver.Owner.GetComponent<SphereCollider>()!);
        Assert.Equal(!onExit, OnStreet(leaver.Owner));
        Assert.Equal(onExit ? before - 1 : before, _manager.PedestrianCount);

        var countAfterRemoval = Walkers().Count;
        // At 0.9 s the replacement must still be missing; after the next 0.2 s, at 1.1 s, the
        // one-second delay has passed.
        _cs.Host.Seconds(0.9);
        Assert.Equal(countAfterRemoval, Walkers().Count);
        _cs.Host.Seconds(0.2);
        // A replacement needs both switches: without removal on exit, nobody has left who could be
        // replaced.
        var replaced = onExit && replace;
        Assert.Equal(countAfterRemoval + (replaced ? 1 : 0), Walkers().Count);
        if (replaced)
        {
            // at one of the two listed points, headed for that point's next one
            var newest = Walkers().Last();
            // The replacement is at most about 0.1 s old, and at 0.2 units a second it has moved
            // some 0.02. A tolerance of 0.05 therefore still recognises its starting point, and
            // the points are 5 apart.
            var at = Vector3.Distance(route[1].Owner.Position, newest.Owner.Position) < 0.05f ? 1
                   : Vector3.Distance(route[0].Owner.Position, newest.Owner.Position) < 0.05f ? 0 : -1;
            Assert.NotEqual(-1, at);
            // The index stays in range because at is 0 or 1 here and the route has three points.
            Assert.Same(route[at + 1].Owner, newest.target);
        }
    }

    [Fact]
    public void ReplacementDrawsCoverEveryPointInsideTheNewestIncluded()
    {
        PedestrianSpawner spawner = null!;
        // The high limit keeps the manager's cap from refusing any of the forty replacements.
        var route = Build(routeLength: 3, limit: 1000, more: s =>
            spawner = s.CreateObject("Spawner").AddComponent<PedestrianSpawner>());
        spawner.instantiatePediOnEnter = false;
        spawner.pediSystemManager = _manager;
        foreach (var p in route) CharacterScene.Begin(spawner, p.Owner.GetComponent<SphereCollider>()!);
        // A point that leaves the volume drops out of the list and must no longer be drawn for
        // replacements.
        CharacterScene.End(spawner, route[1].Owner.GetComponent<SphereCollider>()!);
        Assert.Equal(new[] { route[0], route[2] }, spawner.InTriggerWaypoints);

        // No time passes inside this loop, so all forty replacements are pending together, and
        // each leaver must get one of its own.
        for (var i = 0; i < 40; i++)
        {
            route[0].Instatiate_Pedestrian();
            CharacterScene.End(spawner, Walkers().Last().Owner.GetComponent<SphereCollider>()!);
        }
        _cs.Host.Seconds(1.1);
        Assert.Equal(40, Walkers().Count);
        // created at route[0] (headed for route[1]) or at route[2], the end of the route (no target)
        var atFirst = Walkers().Count(w => w.target == route[1].Owner);
        var atLast = Walkers().Count(w => w.target is null);
        Assert.Equal(40, atFirst + atLast);
        // An even draw gives about 20 of 40. The wide range tolerates chance, while a draw that
        // skipped the newest point would give 40 and one that skipped the first would give 0.
        Assert.InRange(atFirst, 8, 32);
        Assert.Equal(40, _manager.PedestrianCount);
    }

    [Fact]
    public void AutomaticModeKeepsCreatingUntilTheLimit()
    {
        Build(limit: 5);
        _manager.autoSpawn = true;
        _manager.autoSpawnInterval = 0.5f;
        // Twenty seconds at half a second each leaves time for about forty creations, far more
        // than the limit of 5.
        _cs.Host.Seconds(20);
        Assert.Equal(5, _manager.PedestrianCount);
        Assert.Equal(5, Walkers().Count);
        // The manager lists the three route points although the test only gave each point its
        // manager and never filled the list.
        Assert.Equal(3, _manager.SpawnPoints.Count);
    }
}

public sealed class PedestrianStreetTests : IDisposable
{
    private readonly CharacterScene _cs = new();
    public void Dispose() => _cs.Dispose();

    [Fact]
    public void WalkersCreatedInAVolumeLoopTheirRouteThroughRealContactsAndAreReplacedWhenTheyLeave()
    {
        PedestrianManager manager = null!;
        PedestrianSpawner spawner = null!;
        Scene scene = null!;
        scene = _cs.Run(s =>
        {
            var templates = s.CreateObject("Templates");
            templates.SetActive(false);
            var proto = s.CreateObject("Walker", templates);
            proto.Tag = "Pedestrian";
            proto.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = proto.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.FreezeRotation = true;
            body.IsKinematic = true;
            var ped = proto.AddComponent<Pedestrian>();
            ped.walkSpeed = 2f;
            ped.rotationSpeed = 6f;

            manager = s.CreateObject("Manager").AddComponent<PedestrianManager>();
            manager.pedestrianTemplates = new[] { proto };
            var corners = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 8), new Vector3(8, 0, 8), new Vector3(8, 0, 0) };
            var route = new RoutePoint[4];
            for (var i = 0; i < 4; i++)
            {
                var o = CharacterScene.Make(s, "Point" + i, corners[i], "Waypoint");
                o.AddComponent<SphereCollider>().IsTrigger = true;
                route[i] = o.AddComponent<RoutePoint>();
                route[i].manager = manager;
            }
            // The remainder closes the loop: after point 3 comes (3 + 1) % 4 = 0, so no walker
            // runs out of targets.
            for (var i = 0; i < 4; i++) route[i].nextWaypoint = route[(i + 1) % 4];
            // The volume holds the first two corners only.
            var v = CharacterScene.Make(s, "Spawner", new Vector3(0, 0, 4));
            var box = v.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Centred on z = 4, the box spans z from -1.5 to 9.5 and x from -1.5 to 1.5. The
            // corners at x = 0 are inside and those at x = 8 are well outside.
            box.Size = new Vector3(3, 3, 11);
            spawner = v.AddComponent<PedestrianSpawner>();
            spawner.pediSystemManager = manager;
        });
        // Nothing is created by hand here: the two points lying in the box are reported as
        // entering it, and each brings in one walker.
        _cs.Host.Frames(2);
        Assert.Equal(2, spawner.InTriggerWaypoints.Count);
        Assert.Equal(2, manager.PedestrianCount);

        // Each walker reaches the far corners (outside the volume) within a few seconds: it is removed there
        // and replaced a second later at one of the corners inside.
        _cs.Host.Seconds(12);
        var walkers = scene.Roots.Where(r => r.Name == "Walker" && PedestrianTests.OnStreet(r)).ToList();
        // One walker may have just been removed and still be waiting out its second before being
        // replaced, so one is as valid as two.
        Assert.InRange(walkers.Count, 1, 2);
        Assert.Equal(walkers.Count, manager.PedestrianCount);
        Assert.All(walkers, w => Assert.InRange(w.Position.X, -1.6f, 1.6f));
        Assert.All(walkers, w => Assert.NotNull(w.GetComponent<Pedestrian>()!.target));
    }
}

public sealed class PedestrianBenchSceneTests
{
    [Fact]
    public void FiveHundredWalkersStayOnTheirLoopsForHalfAMinute()
    {
        using var host = GameHost.Empty();
        GameSetup.Configure(host.Runtime);
        new GameBench.BenchScenes().Configure(host.Runtime);
        // The scene is loaded by its index, so its name is looked up first; FindIndex gives -1 if
        // no entry has that name.
        var index = host.Runtime.Scenes.List.Entries.ToList().FindIndex(e => e.Name == "BenchPedestrians");
        var scene = host.Runtime.Scenes.LoadNow(index);
        host.Seconds(30);
        var walkers = scene.Roots.Where(r => r.Name == "BenchWalker").ToList();
        Assert.Equal(500, walkers.Count);
        foreach (var w in walkers)
        {
            // Rounding to the nearest multiple of 30 finds the walker's own loop centre: x = 41
            // gives 41 / 30 = 1.37, so centre 30 and offset 11. This works while a walker stays
            // within 15 of its centre along each axis, half the grid spacing.
            var p = w.Position;
            // loop centres sit on a 30 m grid; radius 12
            var cx = MathF.Round(p.X / 30f) * 30f;
            var cz = MathF.Round(p.Z / 30f) * 30f;
            var r = MathF.Sqrt((p.X - cx) * (p.X - cx) + (p.Z - cz) * (p.Z - cz));
            // Around the radius of 12 the range allows 6 inward, for walkers cutting across
            // between points, but only 2 outward.
            Assert.InRange(r, 6f, 14f);
        }
    }
}

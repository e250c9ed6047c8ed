using Platform.FirstPerson;
using System.Numerics;
using Engine;
using Game.Tests.Support;
using PedestrianSystem;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Characters;

/// <summary>
/// The household walking the real house: the punishing father comes through the bedroom doorway and stops at
/// arm's reach facing the boy, follows a boy who runs off, and no chasing or punishing member ever stands
/// inside a wall or a piece of furniture. With HOUSE_WRITE_REPLAYS set to a folder the run after the cue
/// is saved there as a replay (that is how tests/replays/punish-follow.replay was made).
/// </summary>
public sealed class HouseWalkTests
{
    private readonly ITestOutputHelper _out;
    public HouseWalkTests(ITestOutputHelper output) { _out = output; }

    /// <summary>Radius of a member's body for the wall test: a little narrower than his shoulders.</summary>
    private const float BodyRadius = 0.22f;

    /// <summary>The walls, floors and furniture the member overlaps, tested with spheres up his body.</summary>
    private static string? InsideSomething(SceneObject member)
    {
        var found = new List<Collider>();
        foreach (var h in new[] { 0.45f, 0.95f, 1.45f })
        {
            found.Clear();
            Engine.Physics.OverlapSphere(member.Position + new Vector3(0, h, 0), BodyRadius, found);
            foreach (var c in found)
            {
                if (c.IsTrigger || c is CharacterMover || c.AttachedBody is not null || !c.AffectsNavigation) continue;
                if (Within(c.Owner, member)) continue;
                return $"{c.Owner.Path} at height {h}";
            }
        }
        return null;
    }

    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private sealed class Watch
    {
        public readonly List<(SceneObject who, Vector3 at, string what)> Faults = new();
        public readonly List<Vector3> Trail = new();
        public void Check(SceneObject? who, bool trail = false)
        {
            if (!who.Alive() || !who.ActiveInHierarchy) return;
            if (trail) Trail.Add(who.Position);
            var what = InsideSomething(who);
            if (what is not null && Faults.Count < 20) Faults.Add((who, who.Position, what));
        }
    }

    private static SceneObject Find(StepByStepHost h, string path) => h.Runtime.Scenes.Active!.Find(path, includeInactive: true)!;

    /// <summary>Frames until <paramref name="done"/>, checking the household each frame.</summary>
    private static void Run(StepByStepHost host, Watch w, Func<bool> done, double maxSeconds, SceneObject trailOf)
    {
        var dad = Find(host, "/Characters/Dad");
        var mom = Find(host, "/Characters/Mom");
        for (var i = 0; i < maxSeconds * 60 && !done(); i++)
        {
            host.Frame();
            w.Check(dad); w.Check(mom); w.Check(trailOf == dad || trailOf == mom ? null : Find(host, "/Characters/PunishingDad"));
            w.Check(trailOf, trail: true);
        }
    }

    private static void IntoTheBedroom(StepByStepHost host, Steering steer)
    {
        Assert.True(steer.WalkTo(new Vector3(6, 0, 10)));
        Assert.True(steer.WalkTo(new Vector3(6, 0, 8.6f)));
        Assert.True(steer.WalkTo(new Vector3(-6.0f, 0, 7.8f)));
        steer.Face(new Vector3(-6.5f, 1.3f, 9.0f));
        host.Frame();
        host.Press("/HUD/OpenThing");
        steer.Wait(1.2);
        Assert.True(steer.WalkTo(new Vector3(-6.3f, 0, 10.6f)));
    }

    /// <summary>Where a walk crossed the line z = <paramref name="z"/> (x of each crossing).</summary>
    private static List<float> Crossings(List<Vector3> trail, float z)
    {
        var xs = new List<float>();
        for (var i = 1; i < trail.Count; i++)
        {
            var (a, b) = (trail[i - 1], trail[i]);
            if ((a.Z - z) * (b.Z - z) < 0) xs.Add(a.X + (b.X - a.X) * (z - a.Z) / (b.Z - a.Z));
        }
        return xs;
    }

    [Fact]
    public void TheFatherComesThroughTheDoorwayAndStopsAtArmsReachFacingTheBoy()
    {
        var (host, rec, steer, player) = HouseChaseTests.Start();
        using var _ = host;
        IntoTheBedroom(host, steer);
        steer.Face(new Vector3(-6.5f, 1.3f, 8f));
        var dad = Find(host, "/Characters/PunishingDad");
        var mover = dad.GetComponent<MoveObject>()!;
        var w = new Watch();
        Run(host, w, () => dad.ActiveInHierarchy && !mover.Enabled, 20, dad);
        Assert.False(mover.Enabled, "the father never arrived");
        var gap = player.Position - dad.Position;
        var ground = new Vector2(gap.X, gap.Z).Length();
        Assert.InRange(ground, 0.7f, 1.1f);
        Assert.True(MathF.Abs(MathEx.DeltaAngle(dad.EulerAngles.Y, MathF.Atan2(gap.X, gap.Z) * MathEx.Rad2Deg)) < 5f, "not facing the boy");
        // in front of the boy, where he looks
        var look = player.GetComponentInChildren<Platform.FirstPerson.FpsMouseLook>()!;
        Assert.True(MathF.Abs(MathEx.DeltaAngle(look.yaw, MathF.Atan2(-gap.X, -gap.Z) * MathEx.Rad2Deg)) < 40f, "the father stands beside or behind the boy");
        // into the bedroom only through its doorway (the wall runs along z = 9, the doorway is x -7..-6)
        var through = Crossings(w.Trail, 9f);
        Assert.NotEmpty(through);
        Assert.All(through, x => Assert.InRange(x, -7f, -6f));
        // the centre dot shows until he grabs the boy, then stays off his face
        var dot = host.Runtime.FindComponent<SightDot>()!.Owner.GetComponent<Engine.UI.UiImage>()!;
        Assert.True(dot.Color.A > 0f, "the centre dot is hidden before the catch");
        Run(host, w, () => Find(host, "/Panels/FailPanel").ActiveInHierarchy, 8, dad);
        Assert.True(Find(host, "/Panels/FailPanel").ActiveInHierarchy);
        Assert.Equal("Dad caught you", Find(host, "/Panels/FailPanel/Box/Cause").GetComponent<Engine.UI.UiText>()!.Text);
        Assert.Equal(0f, dot.Color.A);
        Assert.True(w.Faults.Count == 0, string.Join("; ", w.Faults.Select(f => $"{f.who.Name} at {f.at} inside {f.what}")));
        rec.Detach();
    }

    [Fact]
    public void TheFatherOpensTheBedroomDoorTheBoyClosedBehindHim()
    {
        var (host, rec, steer, player) = HouseChaseTests.Start();
        using var _ = host;
        IntoTheBedroom(host, steer);
        // turn round to the open leaf (hinged at x -7 on the wall, swung into the room) and shut it behind him
        steer.Face(new Vector3(-6.95f, 1.3f, 9.5f));
        host.Frame();
        var ray = player.GetComponentInChildren<Game.RayCastChecker>()!;
        var door = Assert.IsType<Game.DoorHandler>(ray.Target);
        Assert.True(door.isOpen);
        host.Press("/HUD/OpenThing");
        steer.Wait(1.2);
        Assert.True(door.isClose, "the boy did not close the bedroom door");
        var dad = Find(host, "/Characters/PunishingDad");
        var mover = dad.GetComponent<MoveObject>()!;
        var w = new Watch();
        var closedWhenCrossed = new List<Vector3>();
        for (var i = 0; i < 25 * 60 && !(dad.ActiveInHierarchy && !mover.Enabled); i++)
        {
            var before = dad.Position;
            var shut = door.isClose;
            host.Frame();
            w.Check(dad, trail: true);
            if (dad.ActiveInHierarchy && (before.Z - 9f) * (dad.Position.Z - 9f) < 0 && shut) closedWhenCrossed.Add(dad.Position);
        }
        Assert.False(mover.Enabled, "the father never arrived");
        Assert.True(door.isOpen, "the father did not open the door");
        Assert.Empty(closedWhenCrossed);
        var through = Crossings(w.Trail, 9f);
        Assert.NotEmpty(through);
        Assert.All(through, x => Assert.InRange(x, -7f, -6f));
        Assert.True(w.Faults.Count == 0, string.Join("; ", w.Faults.Select(f => $"{f.who.Name} at {f.at} inside {f.what}")));
        rec.Detach();
    }

    /// <summary>Doorways in the two long walls: z = 6.5 (front rooms) and z = 9 (back rooms), as x ranges.</summary>
    private static readonly (float z, (float a, float b)[] doors)[] Walls =
    {
        (6.5f, new[] { (-7.5f, -6.5f), (-0.5f, 0.5f), (6.5f, 7.5f) }),
        (9f, new[] { (-7f, -6f), (-1f, 0f), (5.5f, 6.5f) }),
    };

    private static void OnlyThroughDoorways(List<Vector3> trail)
    {
        foreach (var (z, doors) in Walls)
            foreach (var x in Crossings(trail, z))
                Assert.True(doors.Any(d => x > d.a && x < d.b), $"crossed the wall at z {z} at x {x}");
    }

    private static void Save(StepByStepHost host, ReplayRecorder rec, string name, long failFrame, string cause)
    {
        rec.Script.Events.Add(new(failFrame - 1, ReplayOp.ExpectInactive, "/Panels/FailPanel"));
        rec.Script.Events.Add(new(failFrame, ReplayOp.ExpectActive, "/Panels/FailPanel"));
        rec.Script.Events.Add(new(failFrame, ReplayOp.ExpectText, "/Panels/FailPanel/Box/Cause", Text: cause));
        var dir = Environment.GetEnvironmentVariable("HOUSE_WRITE_REPLAYS");
        var path = Path.Combine(dir ?? TempDir.Create(), name);
        rec.Save(path);
        rec.Detach();
        Assert.True(ReplayScript.Load(path).Events.Count > 10);
    }

    [Fact]
    public void ABoyWhoRunsOffAfterTheCueIsFollowedThroughTheDoorwaysToHisRoom()
    {
        var (host, rec, steer, player) = HouseChaseTests.Start();
        using var _ = host;
        IntoTheBedroom(host, steer);
        var cue = host.Runtime.Find("/Characters/ParentsBedroomCue")!.GetComponent<PunishmentCue>()!;
        for (var i = 0; i < 8 * 60 && !cue.Fired; i++) host.Frame();
        Assert.True(cue.Fired);
        var dad = Find(host, "/Characters/PunishingDad");
        var w = new Watch();
        // Dad comes along the hallway; the boy dashes out past him, along the hallway and into his own room,
        // Dad on his heels
        for (var i = 0; i < 8 * 60 && !(dad.Position.X < -3.5f && dad.Position.Z > 7f); i++) { host.Frame(); w.Check(dad, trail: true); }
        host.Runtime.Input.SetVirtual(FpsActions.Sprint, true);
        foreach (var p in new[] { new Vector3(-6.4f, 0, 8.4f), new Vector3(-5f, 0, 8.5f), new Vector3(6f, 0, 8.3f), new Vector3(6f, 0, 10.5f), new Vector3(7.5f, 0, 11.5f) })
        {
            for (var i = 0; i < 1200; i++)
            {
                if (steer.WalkTo(p, maxFrames: 1)) break;
                w.Check(dad, trail: true);
            }
        }
        steer.Stop();
        host.Runtime.Input.SetVirtual(FpsActions.Sprint, false);
        Assert.True(new Vector2(player.Position.X - 7.5f, player.Position.Z - 11.5f).Length() < 0.5f, "the boy did not get to his room");
        Run(host, w, () => Find(host, "/Panels/FailPanel").ActiveInHierarchy, 30, dad);
        var panel = Find(host, "/Panels/FailPanel");
        Assert.True(panel.ActiveInHierarchy, "the father never caught the boy in his room");
        Assert.True(dad.Position.Z > 9f && dad.Position.X > 2f, $"caught from {dad.Position}, not in the boy's room");
        OnlyThroughDoorways(w.Trail);
        Assert.True(w.Faults.Count == 0, string.Join("; ", w.Faults.Select(f => $"{f.who.Name} at {f.at} inside {f.what}")));
        Save(host, rec, "punish-follow.replay", host.Runtime.FrameCount, "Dad caught you");
    }

    /// <summary>Into a member's zone and straight back out: the walk there, a door to open on the way, the zone, the flight.</summary>
    public sealed record Flight(string Member, Vector3[] To, Vector3? Door, Vector3[] Through, Vector3 Zone, Vector3[] Away, string Cause);

    public static readonly TheoryData<string> Members = new() { "Mom", "Dad" };

    private static Flight FlightFrom(string member) => member == "Mom"
        // out of his room, through the closed kitchen door to the stove, then west along the hallway
        ? new("Mom", new[] { new Vector3(6, 0, 10), new Vector3(6, 0, 8.6f), new Vector3(7.1f, 0, 7.6f) }, new Vector3(7.0f, 1.3f, 6.5f),
              new[] { new Vector3(7.0f, 0, 5.4f) }, new Vector3(6.2f, 0, 3.2f),
              new[] { new Vector3(7f, 0, 5.6f), new Vector3(7f, 0, 7.8f), new Vector3(-3f, 0, 7.8f) }, "Mom caught you")
        // out of his room, through the open living-room door to the sofa, then east along the hallway
        : new("Dad", new[] { new Vector3(6, 0, 10), new Vector3(6, 0, 8.6f), new Vector3(0f, 0, 7.8f) }, null,
              new[] { new Vector3(0f, 0, 5.6f) }, new Vector3(-2.4f, 0, 4.2f),
              new[] { new Vector3(0f, 0, 5.6f), new Vector3(0f, 0, 7.8f), new Vector3(8f, 0, 7.8f) }, "Dad caught you");

    [Theory]
    [MemberData(nameof(Members))]
    public void AChasingMemberFollowsTheFleeingBoyNeverThroughAWall(string member)
    {
        var f = FlightFrom(member);
        var (host, rec, steer, player) = HouseChaseTests.Start();
        using var _ = host;
        foreach (var p in f.To) Assert.True(steer.WalkTo(p));
        if (f.Door is { } door)
        {
            steer.Face(door);
            host.Frame();
            host.Press("/HUD/OpenThing");
            steer.Wait(1.2);
        }
        foreach (var p in f.Through) Assert.True(steer.WalkTo(p));
        var who = Find(host, "/Characters/" + f.Member);
        var chaser = who.GetComponent<ChasingMember>()!;
        var w = new Watch();
        for (var i = 0; i < 300 && !chaser.ischaseTrue; i++) { steer.WalkTo(f.Zone, maxFrames: 1); w.Check(who, trail: true); }
        Assert.True(chaser.ischaseTrue);
        // and straight back out
        foreach (var p in f.Away)
            for (var i = 0; i < 900; i++)
            {
                if (steer.WalkTo(p, maxFrames: 1) || Find(host, "/Panels/FailPanel").ActiveInHierarchy) break;
                w.Check(who, trail: true);
            }
        steer.Stop();
        Run(host, w, () => Find(host, "/Panels/FailPanel").ActiveInHierarchy, 15, who);
        Assert.True(Find(host, "/Panels/FailPanel").ActiveInHierarchy);
        Assert.Equal(f.Cause, Find(host, "/Panels/FailPanel/Box/Cause").GetComponent<Engine.UI.UiText>()!.Text);
        Assert.True(w.Trail.Count > 60, "the member hardly moved");
        OnlyThroughDoorways(w.Trail);
        Assert.True(w.Faults.Count == 0, string.Join("; ", w.Faults.Select(x => $"{x.who.Name} at {x.at} inside {x.what}")));
        rec.Detach();
    }
}

/*
 * Checks that trigger contacts are reported once when they begin and once when they end, to both
 * objects, however the contact comes about or stops. Most tests use Rig, which sets a boy with a
 * CharacterMover near or inside a trigger zone and steps one frame. They then change the scene,
 * step more frames so that contacts are worked out, and compare the recorders' complete lists.
 * Extra frames without a change would show up repeated events.
 */
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly StepByStepHost Host = new();
        public SceneObject Zone = null!, Boy = null!;
        public ContactRecorder ZoneLog = null!, ZoneLog2 = null!, BoyLog = null!;

        /// <summary>
        /// The zone fills -1 to 1 on each axis, so boyStart decides whether the contact has already
        /// begun when the constructor returns; its single frame is part of the setup.
        /// </summary>
        public Rig(Vector3 boyStart)
        {
            Host.Run(s =>
            {
                Zone = Box(s, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
                ZoneLog = Zone.AddComponent<ContactRecorder>();
                // A second recorder on the same object shows that every component there hears the
                // event, not just the first.
                ZoneLog2 = Zone.AddComponent<ContactRecorder>();
                Boy = s.CreateObject("Boy");
                Boy.Position = boyStart;
                Boy.AddComponent<CharacterMover>();
                BoyLog = Boy.AddComponent<ContactRecorder>();
            });
            Host.Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void WalkingInAndOutReportsBeganAndEndedOnceOnBothObjects()
    {
        using var rig = new Rig(new Vector3(0, -0.5f, -5));
        // The walk starts and ends well outside the zone and spends several frames inside it.
        // Steps of 0.25 are exact in binary, so the loop really includes z = 5.
        for (var z = -5f; z <= 5f; z += 0.25f)
        {
            rig.Boy.Position = new Vector3(0, -0.5f, z);
            rig.Host.Frame();
        }

        Assert.Equal(new[] { "began Boy", "ended Boy" }, rig.ZoneLog.Events);
        Assert.Equal(rig.ZoneLog.Events, rig.ZoneLog2.Events);
        Assert.Equal(new[] { "began Zone", "ended Zone" }, rig.BoyLog.Events);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Exit { DeactivateVisitor, DestroyVisitor, DeactivateZone, DestroyZone, DisableCollider, IgnorePair }

    [Theory]
    [InlineData(Exit.DeactivateVisitor)]
    [InlineData(Exit.DestroyVisitor)]
    [InlineData(Exit.DeactivateZone)]
    [InlineData(Exit.DestroyZone)]
    [InlineData(Exit.DisableCollider)]
    [InlineData(Exit.IgnorePair)]
    public void LeavingByAnyMeansEndsTheContactOnceForTheSideStillThere(Exit how)
    {
        using var rig = new Rig(new Vector3(0, -0.5f, 0));
        rig.Host.Frames(3);
        Assert.Equal(new[] { "began Boy" }, rig.ZoneLog.Events);

        switch (how)
        {
            case Exit.DeactivateVisitor: rig.Boy.SetActive(false); break;
            case Exit.DestroyVisitor: rig.Boy.Destroy(); break;
            case Exit.DeactivateZone: rig.Zone.SetActive(false); break;
            case Exit.DestroyZone: rig.Zone.Destroy(); break;
            // The zone object stays active and loses only its collider, so both sides must still
            // hear the end.
            case Exit.DisableCollider: rig.Zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Exit.IgnorePair: Engine.Physics.IgnoreCollision(rig.Zone.GetComponent<Collider>()!, rig.Boy.GetComponent<Collider>()!); break;
        }
        rig.Host.Frames(3);

        // An object that was deactivated or destroyed hears no end, so its log stops at "began";
        // the recorder reference keeps that list readable. Disabling the collider or ignoring the
        // pair leaves both objects there, and both logs get "ended".
        var zoneGone = how is Exit.DeactivateZone or Exit.DestroyZone;
        var boyGone = how is Exit.DeactivateVisitor or Exit.DestroyVisitor;
        Assert.Equal(zoneGone ? new[] { "began Boy" } : new[] { "began Boy", "ended Boy" }, rig.ZoneLog.Events);
        Assert.Equal(boyGone ? new[] { "began Zone" } : new[] { "began Zone", "ended Zone" }, rig.BoyLog.Events);
    }

    [Fact]
    public void ReactivatingOrCreatingInsideTheZoneBeginsAgain()
    {
        using var rig = new Rig(new Vector3(0, -0.5f, 0));
        rig.Boy.SetActive(false);
        // This frame lets the end be reported before the boy returns, giving ended and then began.
        rig.Host.Frame();
        rig.Boy.SetActive(true);
        rig.Host.Frames(2);

        // Never given a position, the new object appears at the origin, in the middle of the zone,
        // and must begin a contact without having moved into it.
        var late = rig.Zone.Scene!.CreateObject("Late");
        late.AddComponent<SphereCollider>().Radius = 0.2f;
        rig.Host.Frames(2);

        Assert.Equal(new[] { "began Boy", "ended Boy", "began Boy", "began Late" }, rig.ZoneLog.Events);
    }

    [Fact]
    public void OverlappingTriggersReportEachOtherAndAFaultyHandlerStopsNothing()
    {
        using var host = new StepByStepHost();
        ContactRecorder spawnerLog = null!, waypointLog = null!;
        host.Run(s =>
        {
            var spawner = Box(s, "Spawner", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            // Faulty throws from the same event on the same object, ahead of the recorder; the
            // recorder, and the waypoint on the other side, must still be told.
            spawner.AddComponent<Faulty>();
            spawnerLog = spawner.AddComponent<ContactRecorder>();
            var waypoint = Sphere(s, "Waypoint", new Vector3(1, 0, 0), 0.3f, trigger: true);
            waypointLog = waypoint.AddComponent<ContactRecorder>();
            // A trigger far from the others, whose name must appear in neither log.
            Sphere(s, "Outside", new Vector3(10, 0, 0), 0.3f, trigger: true);
        });
        host.Frames(3);

        Assert.Equal(new[] { "began Waypoint" }, spawnerLog.Events);
        Assert.Equal(new[] { "began Spawner" }, waypointLog.Events);
    }

    [Fact]
    public void ChangingStanceKeepsTheContactsTheNewShapeStillHasAndEndsTheOthersOnce()
    {
        using var rig = new Rig(new Vector3(0, -0.5f, 0));
        // a low shelf of a zone that only a standing boy reaches with his head
        var head = Box(rig.Zone.Scene!, "Head", new Vector3(0, 1.22f, 0), new Vector3(2, 0.1f, 2), trigger: true);
        head.GetComponent<BoxCollider>()!.Refresh();
        var headLog = head.AddComponent<ContactRecorder>();
        rig.Host.Frames(2);
        Assert.Equal(new[] { "began Zone", "began Head" }, rig.BoyLog.Events);
        var mover = rig.Boy.GetComponent<CharacterMover>()!;
        // Each round should end and restart only the Head contact. The first contact plus three
        // rounds of two events gives seven entries in headLog, and eight in the boy's log with its
        // single "began Zone".
        for (var i = 0; i < 3; i++)
        {
            Assert.True(mover.TrySetStance(Stance.Crouching));
            rig.Host.Frames(2);
            // Standing up has to succeed although the Head zone is in the way, since it is a
            // trigger.
            Assert.True(mover.TrySetStance(Stance.Standing));
            rig.Host.Frames(2);
        }

        // (the two zones may touch each other; only the boy's contacts count here)
        Assert.Equal(new[] { "began Boy" }, rig.ZoneLog.Events.Where(e => e.EndsWith("Boy")));
        Assert.Equal(new[] { "began Boy", "ended Boy", "began Boy", "ended Boy", "began Boy", "ended Boy", "began Boy" }, headLog.Events.Where(e => e.EndsWith("Boy")));
        Assert.Equal(new[] { "began Zone", "began Head", "ended Head", "began Head", "ended Head", "began Head", "ended Head", "began Head" }, rig.BoyLog.Events);
    }

    private sealed class Faulty : Component
    {
        protected internal override void OnTriggerBegan(Collider other) => throw new InvalidOperationException("handler fault");
    }
}

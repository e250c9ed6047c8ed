using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class RigidBodyTests
{
    private static (StepByStepHost host, SceneObject crate, SceneObject floor) Drop(float height, bool withFloor = true)
    {
        var host = new StepByStepHost();
        SceneObject crate = null!, floor = null!;
        host.Run(s =>
        {
            if (withFloor) floor = Floor(s);
            crate = Box(s, "Crate", new Vector3(0, height, 0), new Vector3(0.5f, 0.5f, 0.5f));
            crate.AddComponent<RigidBody>();
        });
        return (host, crate, floor);
    }

    [Fact]
    public void ABodyFallsOntoTheFloorAndRestsThere()
    {
        var (host, crate, _) = Drop(2f);
        using var _h = host;
        host.Seconds(3);
        Assert.Equal(0.25f, crate.Position.Y, 1);
        Assert.True(crate.GetComponent<RigidBody>()!.Velocity.Length() < 0.1f);
    }

    [Theory]
    [InlineData(false)] // bodies of the scene as it starts
    [InlineData(true)]  // a body that joins in the middle of play
    public void RoomMadeForContactsLeavesNoContactBehindAndPushesNothing(bool joinsLater)
    {
        var (host, crate, floor) = Drop(0.25f);
        using var _h = host;
        SceneObject late = null!;
        if (joinsLater)
        {
            host.Seconds(1);
            late = Box(host.Runtime.Scenes.Active!, "Late", new Vector3(3, 0.5f, 0), Vector3.One);
            late.AddComponent<RigidBody>();
        }
        // right after the step that made the room, and a second later
        var world = host.Runtime.Subsystem<PhysicsWorld>();
        foreach (var wait in new[] { 0f, 1f })
        {
            if (wait == 0) host.Frame(); else host.Seconds(wait);
            foreach (var b in world.World.RigidBodies)
            foreach (var a in b.Contacts)
            {
                // every contact left is one between two of the scene's colliders
                Assert.NotNull(a.Body1.Tag);
                Assert.NotNull(a.Body2.Tag);
            }
        }
        var floorBody = floor.GetComponent<BoxCollider>()!.Body!;
        Assert.Equal(joinsLater ? 2 : 1, floorBody.Contacts.Count);
        foreach (var (o, restY) in joinsLater ? new[] { (crate, 0.25f), (late, 0.5f) } : new[] { (crate, 0.25f) })
        {
            Assert.Equal(restY, o.Position.Y, 1);
            Assert.True(o.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        }
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Acceleration)]
    public void AnUpwardForceLiftsTheBody(ForceMode mode)
    {
        var (host, crate, _) = Drop(0.26f);
        using var _h = host;
        host.Seconds(1);
        var rest = crate.Position.Y;
        var body = crate.GetComponent<RigidBody>()!;
        body.Mass = 2;
        body.AddForce(Vector3.UnitY * 200, mode);
        host.Frame();
        // one push of 200: velocity change 200/2 per step for a force, 100 for an impulse, 200 for the others
        var expected = mode switch { ForceMode.Force => 100f / 60f, ForceMode.Impulse => 100f, _ => mode == ForceMode.Acceleration ? 200f / 60f : 200f };
        Assert.Equal(expected, body.Velocity.Y, expected * 0.1f + 0.3f);
        host.Frames(5);
        Assert.True(crate.Position.Y > rest + 0.05f, $"{crate.Position.Y} vs {rest}");
    }

    [Theory]
    [InlineData(false)] // shown again as it was: its kept body and shapes serve again
    [InlineData(true)]  // resized while hidden: built anew at the new size
    public void ObjectsHiddenAndShownAgainCollideAsNewOnesWould(bool resize)
    {
        var (host, crate, floor) = Drop(2f);
        using var _h = host;
        host.Seconds(2);
        Assert.Equal(0.25f, crate.Position.Y, 1);
        var world = host.Runtime.Subsystem<PhysicsWorld>();
        // both leave the world; their bodies wait in it without shapes
        crate.SetActive(false);
        floor.SetActive(false);
        Assert.True(world.SpareBodyCount >= 2);
        if (resize) floor.GetComponent<BoxCollider>()!.Size = new Vector3(40, 3, 40); // top now at +1
        crate.Position = new Vector3(0, 3f, 0);
        crate.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        floor.SetActive(true);
        crate.SetActive(true);
        var top = resize ? 1f : 0f;
        Assert.Equal(top, floor.GetComponent<BoxCollider>()!.Bounds.Max.Y, 3);
        host.Seconds(3);
        Assert.Equal(top + 0.25f, crate.Position.Y, 1); // lands on the floor that came back, at its size
        Assert.True(crate.GetComponent<RigidBody>()!.Velocity.Length() < 0.1f);
        // a crate hidden and shown again in mid-air falls as it did the first time
        crate.SetActive(false);
        crate.Position = new Vector3(5, 4f, 0);
        crate.SetActive(true);
        host.Seconds(3);
        Assert.Equal(top + 0.25f, crate.Position.Y, 1);
        Assert.Equal(5f, crate.Position.X, 1);
    }

    [Fact]
    public void AnIgnoredPairPassesThroughEachOther()
    {
        var (host, crate, floor) = Drop(1f);
        using var _h = host;
        Engine.Physics.IgnoreCollision(crate.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        host.Seconds(1.5);
        Assert.True(crate.Position.Y < -1.5f, $"fell to {crate.Position.Y}");

        Engine.Physics.IgnoreCollision(crate.GetComponent<Collider>()!, floor.GetComponent<Collider>()!, false);
        Assert.False(Engine.Physics.GetIgnoreCollision(crate.GetComponent<Collider>()!, floor.GetComponent<Collider>()!));
    }

    [Fact]
    public void AKinematicBodyFollowsItsObjectAndIgnoresGravity()
    {
        var (host, crate, _) = Drop(3f, withFloor: false);
        using var _h = host;
        crate.GetComponent<RigidBody>()!.IsKinematic = true;
        crate.GetComponent<RigidBody>()!.Enabled = false;
        crate.GetComponent<RigidBody>()!.Enabled = true;
        host.Seconds(1);
        Assert.Equal(3f, crate.Position.Y, 3);
        crate.Position = new Vector3(4, 3, 0);
        host.Frame();
        Assert.True(Engine.Physics.Raycast(new Vector3(4, 10, 0), -Vector3.UnitY, out var hit, 20));
        Assert.Equal("Crate", hit.Object.Name);
    }
}

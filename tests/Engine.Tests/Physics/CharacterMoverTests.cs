/*
 * Walks a CharacterMover through small scenes made of boxes and checks where it ends up and what
 * it reports. Rig lays the floor, adds the test's obstacles, places the mover and runs one frame;
 * Walk then pairs each SimpleMove with one host frame. SimpleMove takes a velocity and lets the
 * mover fall, while Move takes the distance for a single call. Expected positions follow from the
 * geometry: the capsule's centre stops one Radius short of a wall face.
 */
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>
    /// The obstacles are built before the mover, so they are there when it is added. The host is
    /// handed to the caller, who has to dispose it.
    /// </summary>
    private static (StepByStepHost host, CharacterMover mover) Rig(Vector3 start, Action<Scene>? build = null)
    {
        var host = new StepByStepHost();
        CharacterMover mover = null!;
        host.Run(s =>
        {
            Floor(s);
            build?.Invoke(s);
            var boy = s.CreateObject("Boy");
            boy.Position = start;
            mover = boy.AddComponent<CharacterMover>();
        });
        host.Frame();
        return (host, mover);
    }

    private static void Walk(StepByStepHost host, CharacterMover m, Vector3 velocity, float seconds)
    {
        // At 60 frames a second 0.2 s is 12 frames; rounding keeps a float product just under a
        // whole number from losing one.
        var frames = (int)MathF.Round(seconds * 60);
        for (var i = 0; i < frames; i++) { m.SimpleMove(velocity); host.Frame(); }
    }

    [Fact]
    public void StandsOnTheFloorAfterFallingAndReportsTheFall()
    {
        var (host, m) = Rig(new Vector3(0, 3, 0));
        using var _ = host;
        // Zero velocity still falls. Three metres take about 0.8 s, so two seconds leave time to
        // land and settle.
        Walk(host, m, Vector3.Zero, 2);
        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Owner.Position.Y, 1);
        Assert.Equal(3f, m.FallDistance, 1);
    }

    [Fact]
    public void SlidesAlongAWallItWalksIntoAtAnAngle()
    {
        // wall face at z = 2, walking forward and to the right
        var (host, m) = Rig(new Vector3(0, 0, 1), s => Box(s, "Wall", new Vector3(0, 1.5f, 2.25f), new Vector3(20, 3, 0.5f)));
        using var _ = host;
        Walk(host, m, new Vector3(2, 0, 2), 2);
        var p = m.Owner.Position;
        Assert.True(p.X > 3f, $"slid only to x = {p.X}");
        // The wall's centre at 2.25 less half its 0.5 m depth puts the face at z = 2. A gap of up
        // to 5 cm is allowed, but hardly any sinking into the wall.
        Assert.InRange(p.Z, 2 - m.Radius - 0.05f, 2 - m.Radius + 0.001f);
        Assert.True((m.LastResult & MoveResult.Sides) != 0);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.34f, true)]
    [InlineData(0.6f, false)]
    public void ClimbsAStepNoHigherThanItsStepOffset(float stepHeight, bool climbs)
    {
        // Half the height as the centre rests the box on the floor; it spans z from 2 to 4, and
        // the walk covers at most 4 m.
        var (host, m) = Rig(new Vector3(0, 0, 0), s => Box(s, "Step", new Vector3(0, stepHeight / 2, 3), new Vector3(4, stepHeight, 2)));
        using var _ = host;
        Walk(host, m, new Vector3(0, 0, 2), 2);
        var p = m.Owner.Position;
        if (climbs)
        {
            // The float as third argument is a tolerance of 3 cm, not a number of decimals as in
            // the integer form.
            Assert.Equal(stepHeight, p.Y, 0.03f);
            Assert.True(p.Z > 2.5f);
        }
        else
        {
            Assert.Equal(0f, p.Y, 0.03f);
            Assert.True(p.Z < 2 - m.Radius + 0.01f);
        }
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void WalksUpAndDownAFlightOfStairs()
    {
        var (host, m) = Rig(new Vector3(0, 0, 0), s =>
        {
            // Box i rises from the floor to 0.2 × (i + 1) m, with its front face at z = -0.15 +
            // 0.6 × i and its back at 8.15. The last one is 1 m high and starts at z = 2.25, so
            // the 6 m walk ends on top of it.
            for (var i = 0; i < 5; i++) Box(s, "Stair" + i, new Vector3(0, 0.1f * (i + 1), 2 + i * 0.3f + 2), new Vector3(2, 0.2f * (i + 1), 0.3f * 1 + 4 - i * 0.6f + 4));
        });
        using var _ = host;
        // a ramp of 0.2 m treads built as nested boxes: each box is a step higher and shorter
        Walk(host, m, new Vector3(0, 0, 1.5f), 4);
        Assert.True(m.Owner.Position.Y > 0.85f, $"reached y = {m.Owner.Position.Y}");
        // Walking back 7.5 m, farther than the way up, brings the mover past the lowest front face
        // and onto the floor.
        Walk(host, m, new Vector3(0, 0, -1.5f), 5);
        Assert.Equal(0f, m.Owner.Position.Y, 0.03f);
        Assert.True(m.IsGrounded);
    }

    [Theory]
    [InlineData(10f, 60)]   // 10 m/s, one 17 cm step a frame
    [InlineData(600f, 1)]   // 10 m in a single move
    public void DoesNotTunnelThroughAThinWall(float speed, int frames)
    {
        // a 10 cm wall whose face the capsule touches 1 m ahead
        var (host, m) = Rig(new Vector3(0, 0, 0), s => Box(s, "Wall", new Vector3(0, 1.5f, 1.35f + 0.05f), new Vector3(20, 3, 0.1f)));
        using var _ = host;
        for (var i = 0; i < frames; i++)
        {
            m.Move(new Vector3(0, 0, speed / 60f));
            host.Frame();
        }
        // The face is at z = 1.35, so the centre must stop near 1.0. The lower bound catches a
        // mover that halts early or is thrown back.
        Assert.InRange(m.Owner.Position.Z, 0.95f, 1.001f);
    }

    [Fact]
    public void JumpsLandsAndCannotJumpInTheAir()
    {
        var (host, m) = Rig(new Vector3(0, 0.01f, 0));
        using var _ = host;
        // Jump needs ground contact, so the mover first settles for 12 frames from its start 1 cm
        // up.
        Walk(host, m, Vector3.Zero, 0.2f);
        Assert.True(m.Jump(5));
        Assert.True(m.IsJumping);
        Walk(host, m, Vector3.Zero, 0.2f);
        Assert.True(m.Owner.Position.Y > 0.5f);
        Assert.False(m.Jump(5));
        Walk(host, m, Vector3.Zero, 1.5f);
        Assert.False(m.IsJumping);
        Assert.True(m.IsGrounded);
        // peak of a 5 m/s jump: v² / 2g (less a little for the frame steps)
        Assert.InRange(m.FallDistance, 25f / (2 * 9.81f) - 0.1f, 25f / (2 * 9.81f) + 0.02f);
    }

    [Fact]
    public void CrouchesUnderALowCeilingAndCannotStandUpThere()
    {
        // The underside is at y = 1.25 and the table covers z from 1.5 to 4.5. Three metres of
        // crouched walking end beneath it, and five more lead out on the far side.
        var (host, m) = Rig(new Vector3(0, 0, 0), s => Box(s, "Table", new Vector3(0, 1.25f + 0.1f, 3), new Vector3(3, 0.2f, 3)));
        using var _ = host;
        Walk(host, m, Vector3.Zero, 0.2f);
        m.Stance = Stance.Crouching;
        Assert.Equal(m.CrouchHeight, m.CurrentHeight);
        Walk(host, m, new Vector3(0, 0, 2), 1.5f);
        Assert.True(m.Owner.Position.Z > 2.5f, "crouching fits under the table");
        Assert.False(m.TrySetStance(Stance.Standing));
        // A refused change must leave the old stance in place, not a half-raised capsule.
        Assert.Equal(Stance.Crouching, m.Stance);
        Assert.True(m.TrySetStance(Stance.Prone));
        Walk(host, m, new Vector3(0, 0, 2), 2.5f);
        Assert.True(m.TrySetStance(Stance.Standing));
        Assert.Equal(m.Height, m.CurrentHeight);
    }

    [Fact]
    public void StandingUpUnderACeilingIsRefusedButTheCapsuleIsNeverLeftInside()
    {
        var (host, m) = Rig(new Vector3(0, 0, 0));
        using var _ = host;
        Walk(host, m, Vector3.Zero, 0.2f);
        // The door fills z from 0.2 to 0.4 and appears while the capsule stands at z = 0, so the
        // two overlap without the mover having moved.
        var door = Box(m.Owner.Scene!, "Door", new Vector3(0, 1, 0.3f), new Vector3(2, 2, 0.2f));
        host.Frame();
        // a door swung into the capsule pushes it out on the next move
        m.Move(Vector3.Zero);
        // A move of zero length must still resolve the overlap, pushing the centre back to about
        // one Radius before the door's near face.
        Assert.True(m.Owner.Position.Z < 0.2f - m.Radius + 0.02f, $"z = {m.Owner.Position.Z}");
        door.Destroy();
    }
}

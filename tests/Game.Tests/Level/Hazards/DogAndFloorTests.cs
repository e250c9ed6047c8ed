using System.Numerics;
using Engine;
using PedestrianSystem;
using Platform.FirstPerson;
using Xunit;

namespace Game.Tests.Level.Hazards;

/// <summary>The dog that barks at a running boy and the boards that creak under a walking one.</summary>
public class DogAndFloorTests
{
    [Theory]
    // the boy's pace (m/s), how far off he passes the dog (m) -> it barks
    [InlineData(4.2f, 3.0f, true)]
    [InlineData(4.2f, 4.5f, false)] // outside its radius
    [InlineData(2.4f, 1.0f, false)] // walking past, however near
    public void ARunningBoyWithinItsRadiusSetsTheDogBarking(float speed, float passAt, bool barks)
    {
        BarkingDog dog = null!;
        ChasingMember mom = null!;
        using var h = new HazardScene((s, hz) =>
        {
            var o = s.CreateObject("Dog");
            o.Position = new Vector3(4, 0, passAt);
            dog = (BarkingDog)o.AddComponent(new BarkingDog { player = hz.Boy });
            mom = HazardScene.Member(s, "Mom", new Vector3(4, 0, passAt + 5), 4f, hz.Boy); // hears the bark (1.5 x 4 m), not his steps
        });
        h.Noise.stepLength = 1000f; // his own steps are left out here: the bark alone
        h.Move(Vector3.UnitX, speed, 2.0);
        Assert.Equal(barks, dog.Barks > 0);
        Assert.Equal(barks, mom.ischaseTrue);
        if (!barks) return;
        Assert.Equal(BarkingDog.BarkNoise, h.Noise.Last!.Value.What);
        Assert.Equal(dog.Owner.Position, h.Noise.Last!.Value.At);
        Assert.InRange(dog.Barks, 1, 2); // at most one bark in each 1.5 s
        var toBoy = Vector3.Normalize(new Vector3(h.Boy.Position.X - 4, 0, -passAt));
        Assert.True(Vector3.Dot(dog.Owner.Forward, toBoy) > 0.5f, "the dog turned to the boy");
        Assert.False(h.Level.Gm.Failed); // the dog never catches
    }

    [Theory]
    // crouched, the boy's pace (m/s), seconds on the boards -> creaks
    [InlineData(false, 2.4f, 2.5, 3)] // upright: once a second at most
    [InlineData(true, 1.2f, 2.5, 0)]  // crouched: silent
    [InlineData(false, 0f, 2.5, 0)]   // standing still on them
    public void TheBoardsCreakUnderAnUprightWalkingBoyAtMostOnceASecond(bool crouched, float speed, double seconds, int creaks)
    {
        CreakingFloor floor = null!;
        ChasingMember mom = null!;
        using var h = new HazardScene((s, hz) =>
        {
            var o = s.CreateObject("Boards");
            o.Layer = 2;
            o.AddComponent(new BoxCollider { Size = new Vector3(20, 0.2f, 2), IsTrigger = true });
            floor = o.AddComponent<CreakingFloor>();
            hz.Boy.AddComponent<FpsMovement>();
            mom = HazardScene.Member(s, "Mom", new Vector3(4, 0, 3), 4f, hz.Boy);
        });
        if (crouched) h.Boy.GetComponent<FpsMovement>()!.SetCrouched(true);
        var body = (BoxCollider)h.Boy.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.6f, 0.5f) });
        Characters.CharacterScene.Begin(floor, body);
        h.Move(Vector3.UnitX, speed, seconds);
        Assert.Equal(creaks, floor.Creaks);
        Assert.Equal(creaks > 0, mom.ischaseTrue);
        Assert.Equal(creaks > 0, h.CaptionsSeen.Contains(CreakingFloor.CreakCaption));

        // off the boards: no more creaks
        Characters.CharacterScene.End(floor, body);
        h.Move(Vector3.UnitX, 2.4f, 2);
        Assert.Equal(creaks, floor.Creaks);
    }
}

using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Support;
using PedestrianSystem;
using Xunit;

namespace Game.Tests.Level.Hazards;

/// <summary>A squeaky door in the shipped house (the kitchen's, made squeaky): a tap squeaks, a full hold opens it quietly.</summary>
public class SqueakyDoorTests
{
    [Theory]
    // frames the use key is held -> the door squeaks (and Mom, who hears it, comes)
    [InlineData(2, true)]    // a tap
    [InlineData(40, true)]   // let go before the second is up
    [InlineData(75, false)]  // held past the slow-open time
    public void ATapSqueaksAndAFullHoldOpensTheDoorQuietly(int heldFrames, bool squeaks)
    {
        using var host = GameHost.Start(2, seed: 3);
        var (pilot, door) = InTheHouseWithASqueakyKitchenDoor(host);
        var mom = host.Runtime.Find("/Characters/Mom")!.GetComponent<ChasingMember>()!;
        mom.hearing = 12f;
        var captions = host.Runtime.Find("/HUD/SoundCaption")!.GetComponent<SoundCaptions>()!;
        var label = GamePlayManager.Of(host.Runtime)!.OpenThing!.GetComponentInChildren<UiText>(true)!;
        var usual = label.Text;

        FaceTheKitchenDoor(host, pilot);
        Assert.Equal(UseButtons.HoldToOpenQuietly, label.Text);

        pilot.Hold(Key.E, true);
        pilot.Frames(heldFrames);
        Assert.Equal(heldFrames >= 60 ? DoorState.Open : DoorState.Closed, door.State); // shut until let go or held full
        if (heldFrames is > 20 and < 60) // meanwhile the leaf eases open a crack, not its full swing
            Assert.InRange(MathF.Abs(MathEx.DeltaAngle(0f, door.Owner.LocalEulerAngles.Y)), 3f, DoorHandler.EaseOpenPart * 95f);
        pilot.Hold(Key.E, false);
        pilot.Frames(2);
        Assert.Equal(DoorState.Open, door.State);
        Assert.Equal(squeaks ? 1 : 0, door.Squeaks);
        Assert.Equal(squeaks, mom.ischaseTrue);
        if (squeaks) Assert.Contains(captions.Shown, new[] { SoundCaptions.DoorSqueak, "[Mom shouts and runs at you!]" });
        Assert.Equal(usual, label.Text); // an open door is opened and closed as any other
    }

    [Theory]
    // frames the on-screen open button is held down -> the door squeaks
    [InlineData(0, true)]    // pressed and let go within one step: a tap
    [InlineData(3, true)]    // a short press
    [InlineData(75, false)]  // held past the slow-open time
    public void TheOnScreenOpenButtonHoldsASqueakyDoorOpenQuietlyLikeTheKey(int heldFrames, bool squeaks)
    {
        using var host = GameHost.Start(2, seed: 3);
        var (pilot, door) = InTheHouseWithASqueakyKitchenDoor(host);
        FaceTheKitchenDoor(host, pilot);
        var button = GamePlayManager.Of(host.Runtime)!.OpenThing!.GetComponent<UiButton>()!;
        Assert.True(button.Owner.ActiveInHierarchy);

        button.PointerDown();
        pilot.Frames(heldFrames);
        button.PointerUp();
        button.Click();
        pilot.Frames(2);
        Assert.Equal(DoorState.Open, door.State);
        Assert.Equal(squeaks ? 1 : 0, door.Squeaks);
    }

    // the boy in play, the kitchen's door made squeaky
    private static (Autopilot, DoorHandler) InTheHouseWithASqueakyKitchenDoor(StepByStepHost host)
    {
        var pilot = new Autopilot(host);
        host.Runtime.Input.Device = pilot;
        host.Frame();
        host.Press("/StartCutscene/CutsceneUI/Skip");
        pilot.Frames(5);
        var door = host.Runtime.Find("/Env/Doors/DoorKitchen")!.GetComponent<DoorHandler>()!;
        door.Squeaky = true;
        return (pilot, door);
    }

    // in the hallway before the kitchen door, looking at it
    private static void FaceTheKitchenDoor(StepByStepHost host, Autopilot pilot)
    {
        host.Runtime.Find("/Player")!.Position = new Vector3(7.2f, 0f, 8.2f);
        pilot.Frames(3);
        pilot.Face(new Vector3(7.1f, 1.1f, 6.5f));
        pilot.Frames(2);
    }
}

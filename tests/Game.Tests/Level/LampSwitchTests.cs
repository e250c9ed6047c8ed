/*
 * Checks that a lamp switch works its lamp and the guarded zone together, so that the mother
 * chases only when the boy is in a lit zone. Room builds the switch, lamp, tagged zone, mother and
 * the boy's handler inside an InteractionRig. The tests report the boy's contact by handing him
 * and the zone to CharacterScene.Begin, then read the outcome from the mother's ischaseTrue flag.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using PedestrianSystem;
using Xunit;

namespace Game.Tests.Level;

/// <summary>A light switch: the use key turns its lamps off and on, and a dark zone starts no chase.</summary>
public class LampSwitchTests
{
    private sealed class Room : IDisposable
    {
        public readonly InteractionRig Rig;
        public LampSwitch Switch = null!;
        public Light Lamp = null!;
        public BoxCollider Zone = null!;
        public ChasingMember Mom = null!;
        public ThirdPersonHandle Boy = null!;

        /// <summary>
        /// The callback fills the other fields while the rig builds its scene, which is why they
        /// start as null and are read only after construction.
        /// </summary>
        public Room(bool startsOn = true) => Rig = new InteractionRig((r, s) =>
        {
            var lampObj = s.CreateObject("Lamp");
            Lamp = (Light)lampObj.AddComponent(new Light { Kind = LightKind.Point, Range = 6 });
            var zoneObj = s.CreateObject("MomZone");
            zoneObj.Tag = "MomActivity";
            zoneObj.Layer = 2;
            zoneObj.Position = new Vector3(10, 1, 0);
            Zone = (BoxCollider)zoneObj.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 3), IsTrigger = true });
            var sw = r.Thing(s, "Switch", RayCastChecker.InteractiveTag);
            Switch = (LampSwitch)sw.AddComponent(new LampSwitch { lights = new[] { (SceneObject?)lampObj }, hides = new[] { (SceneObject?)zoneObj }, on = startsOn });
            Mom = Characters.CharacterScene.Mom(Characters.CharacterScene.Make(s, "Mom", new Vector3(10, 0, 5)));
            Boy = r.Gm.fpsPlayer!.AddComponent<ThirdPersonHandle>();
        });

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    // the lamp's state when the boy walks into the guarded zone -> the member chases
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ALampOffHidesItsZoneAndOnShowsIt(bool lampOn, bool chased)
    {
        using var room = new Room(startsOn: lampOn);
        // A frame has to pass before the lamp is read, so that a switch starting with on set to
        // false has put it out.
        room.Rig.F.Host.Frame();
        Assert.Equal(lampOn, room.Lamp.Enabled);
        Characters.CharacterScene.Begin(room.Boy, room.Zone);
        Assert.Equal(chased, room.Mom.ischaseTrue);
    }

    [Fact]
    public void TheUseKeyTogglesTheLampAndTheLightComingOnShowsABoyInTheZone()
    {
        using var room = new Room();
        var boy = room.Rig.Gm.fpsPlayer!;
        room.Rig.LookAt("Switch");
        Assert.Same(room.Switch, room.Rig.Ray.Target);
        Assert.True(room.Rig.Gm.OpenThing!.ActiveSelf);
        // The label names what the next use will do, so a lit lamp offers the line for switching
        // off.
        Assert.Equal(LampSwitch.SwitchOffLine, room.Switch.UseLabel);

        room.Rig.Ray.UseTarget();
        Assert.False(room.Switch.on);
        Assert.False(room.Lamp.Enabled);
        Assert.Equal(LampSwitch.SwitchOnLine, room.Switch.UseLabel);

        // the boy slips into the dark zone unseen, and is seen the moment the lamp comes on again
        boy.Position = new Vector3(10, 0, 0);
        // Contact is reported while the zone is hidden, so it must start no chase.
        Characters.CharacterScene.Begin(room.Boy, room.Zone);
        Assert.False(room.Mom.ischaseTrue);
        // No second contact is reported here: bringing the zone back must by itself find the boy,
        // who stands at its centre on the floor plan.
        room.Rig.Ray.UseTarget();
        Assert.True(room.Lamp.Enabled);
        Assert.True(room.Mom.ischaseTrue);
    }
}

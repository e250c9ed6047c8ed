/*
 * Fires a real weapon at a walker and then at a wall, checking damage, the pause between shots and
 * the clearing away of spent projectiles. The gun stands at the origin facing +z with the walker
 * 20 units ahead, and is later moved sideways to face the wall.
 */
using System.Numerics;
using Engine;
using PedestrianSystem;
using Platform.Weapons;
using Xunit;

namespace Game.Tests.Characters;

public sealed class ProjectileTests : IDisposable
{
    private readonly CharacterScene _cs = new();
    public void Dispose() => _cs.Dispose();

    [Fact]
    public void EightShotsFromTheWeaponKillAWalkerAndAShotAtAWallHurtsNobody()
    {
        Pedestrian walker = null!;
        ProjectileWeapon gun = null!;
        SceneObject wall = null!;
        _cs.Run(s =>
        {
            var proto = s.CreateObject("Shot");
            proto.AddComponent<Projectile>();
            // Being inactive, the prototype is not counted by the last check, which looks for
            // active "Shot" roots.
            proto.SetActive(false);
            var w = CharacterScene.Make(s, "Walker", new Vector3(0, 0, 20), "Pedestrian");
            w.AddComponent<CapsuleCollider>();
            walker = w.AddComponent<Pedestrian>();
            // Standing still keeps the walker in the line of fire.
            walker.walkSpeed = 0;
            wall = CharacterScene.Make(s, "Wall", new Vector3(10, 0, 20));
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
            var g = CharacterScene.Make(s, "Gun", new Vector3(0, 0, 0));
            gun = g.AddComponent<ProjectileWeapon>();
            gun.projectileTemplate = proto;
        });
        _cs.Host.Frame();
        // Half a second lets a shot arrive and the weapon become ready again. Seven hits of 25
        // take 200 down to 25.
        for (var i = 0; i < 7; i++) { gun.Fire(); _cs.Host.Seconds(0.5); }
        Assert.Equal(25, walker.TotalHealth);
        Assert.False(walker.IsDead);
        gun.Fire();
        gun.Fire(); // too soon after the last: no shot
        _cs.Host.Seconds(0.5);
        Assert.Equal(8, gun.ShotsFired);
        Assert.True(walker.IsDead);

        gun.Owner.Position = new Vector3(10, 0, 0);
        gun.Fire();
        _cs.Host.Seconds(0.5);
        Assert.Equal(0, walker.TotalHealth);
        Assert.DoesNotContain(_cs.Host.Runtime.Scenes.Active!.Roots, r => r.Name == "Shot" && r.ActiveSelf);
    }
}

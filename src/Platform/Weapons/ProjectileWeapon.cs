// The weapon of the package: fires copies of a projectile template from its muzzle along the muzzle's
// forward, no faster than its fire interval. Buttons and input call Fire by name.
using System.Numerics;
using Engine;

namespace Platform.Weapons;

public sealed class ProjectileWeapon : Component
{
    /// <summary>The projectile copied for each shot (an inactive prototype carrying a <see cref="Projectile"/>).</summary>
    public SceneObject? projectileTemplate;
    /// <summary>Where shots start and which way they fly; the weapon's own object when empty.</summary>
    public SceneObject? muzzle;
    /// <summary>Seconds between shots.</summary>
    public float fireInterval = 0.15f;
    /// <summary>The shooter's body, never hit by its own shots.</summary>
    public SceneObject? shooter;

    private double _nextShot;

    public int ShotsFired { get; private set; }

    /// <summary>Fires one shot if the weapon is ready; returns the projectile, or null.</summary>
    public SceneObject? Shoot()
    {
        var from = muzzle.Alive() ? muzzle : Owner;
        return Shoot(from.Position, from.Rotation);
    }

    /// <summary>Fires one shot from <paramref name="position"/> along the forward of <paramref name="rotation"/> if the weapon is ready.</summary>
    public SceneObject? Shoot(Vector3 position, Quaternion rotation)
    {
        if (!projectileTemplate.Alive() || !IsActiveAndEnabled) return null;
        var now = GameTime.NowPrecise;
        if (now + 1e-6 < _nextShot) return null;
        _nextShot = now + fireInterval;
        var shot = SceneObject.Instantiate(projectileTemplate, position, rotation);
        shot.SetActive(true);
        var p = shot.GetComponent<Projectile>();
        if (p is not null && shooter.Alive()) p.ignore = shooter;
        ShotsFired++;
        return shot;
    }

    /// <summary>The fire button.</summary>
    public void Fire() => Shoot();
}

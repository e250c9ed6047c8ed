// The projectile weapon's effect on what it hits: every registered hit on an object tagged "Pedestrian"
// takes 25 points off that walker's health (eight hits for a walker of 200).
using Engine;

namespace Platform.Weapons;

public static class ProjectileHits
{
    public const string PedestrianTag = "Pedestrian";
    public const int PedestrianDamage = 25;

    /// <summary>Registers one hit on <paramref name="hit"/>; returns true when it lowered someone's health.</summary>
    public static bool Register(SceneObject? hit)
    {
        if (!hit.Alive() || hit.Tag != PedestrianTag) return false;
        var target = hit.GetComponentInParent<IProjectileTarget>();
        if (target is null || (target is Component c && !c.Alive())) return false;
        target.RegisterProjectileHit(PedestrianDamage);
        return true;
    }
}

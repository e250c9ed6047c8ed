// The projectile weapon's effect on what it hits: every registered hit on an object tagged "Pedestrian"
// takes 25 points off that walker's health (eight hits for a walker of 200), and a hit on a combat NPC
// takes 25 off its hit points, with the shooter as the attacker.
using Engine;

namespace Platform.Weapons;

public static class ProjectileHits
{
    public const string PedestrianTag = "Pedestrian";
    public const int PedestrianDamage = 25;
    /// <summary>Points a hit takes off a combat NPC.</summary>
    public const int NpcDamage = 25;

    /// <summary>Registers one hit on <paramref name="hit"/>; returns true when it lowered someone's health.</summary>
    public static bool Register(SceneObject? hit, SceneObject? attacker = null)
    {
        if (!hit.Alive()) return false;
        var npc = hit.GetComponentInParent<Platform.Npc.NpcDamage>();
        if (npc is not null && npc.Alive())
        {
            if (npc.IsDead) return false;
            npc.ApplyDamage(NpcDamage, attacker);
            return true;
        }
        if (hit.Tag != PedestrianTag) return false;
        var target = hit.GetComponentInParent<IProjectileTarget>();
        if (target is null || (target is Component c && !c.Alive())) return false;
        target.RegisterProjectileHit(PedestrianDamage);
        return true;
    }
}

// Something whose health a registered projectile hit lowers.
namespace Platform.Weapons;

public interface IProjectileTarget
{
    /// <summary>One registered hit of <paramref name="damage"/> points.</summary>
    void RegisterProjectileHit(int damage);
}

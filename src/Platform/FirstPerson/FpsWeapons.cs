// The rig's weapon manager: which weapon is in hand and when it was last switched. The boy of the house
// carries none; levels with weapons place FpsWeapon components under the weapon object.
using Engine;

namespace Platform.FirstPerson;

public class FpsWeapons : Component
{
    public FpsWeapon? currentWeapon;
    /// <summary>Game time of the last weapon switch.</summary>
    public float switchTime;
    /// <summary>An off-hand throw (a grenade) is under way.</summary>
    public bool offhandThrowActive;

    protected override void OnFirstFrame() => currentWeapon ??= Owner.GetComponentInChildren<FpsWeapon>();

    /// <summary>Takes another weapon in hand.</summary>
    public void Select(FpsWeapon? weapon)
    {
        if (weapon == currentWeapon) return;
        currentWeapon = weapon;
        switchTime = Runtime!.Clock.Time;
    }
}

// One weapon of the rig: what the camera needs to know of it.
using Engine;

namespace Platform.FirstPerson;

public class FpsWeapon : Component
{
    /// <summary>Aiming it in third person drops the view to first person (a scope).</summary>
    public bool zoomsToFirstPerson;
    /// <summary>Seconds after a switch before it can be used.</summary>
    public float readyTime = 0.6f;
    /// <summary>Game time the trigger was last released.</summary>
    public float fireReleaseTime;
    /// <summary>Seconds from a melee press to the swing.</summary>
    public float meleeSwingDelay = 0.2f;
    /// <summary>Game time the last shot started (NPCs hear gunfire by it).</summary>
    public float shootStartTime = -16f;
    /// <summary>A silenced weapon: its shots are not heard.</summary>
    public bool silentShots;
}

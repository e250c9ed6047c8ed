// Where an NPC finds the player and his weapons: the player object of the rig and the rig's weapon root.
// The camera controller names them when the scene has one; until then the player is the object tagged
// "Player" and the weapon root the one his player component names.
using Engine;
using Platform.FirstPerson;

namespace Game;

public static class PlayerRig
{
    /// <summary>The player object and the weapon root (either may be null when the scene has no player).</summary>
    public static (SceneObject? player, SceneObject? weapons) Find()
    {
        var player = SceneObject.FindWithTag("Player");
        var fps = player?.GetComponent<FpsPlayer>();
        return (player, fps?.weaponObj);
    }
}

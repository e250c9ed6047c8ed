// Where an NPC finds the player and his weapons: the camera controller on the main camera names the
// player object and the root of his weapons. A scene without one (a test yard, a benchmark) still has its
// player: the object tagged "Player", with the weapon root his player component names.
using Engine;
using Platform.FirstPerson;

namespace Game;

public static class PlayerRig
{
    /// <summary>The player object and the weapon root (either may be null when the scene has no player).</summary>
    public static (SceneObject? player, SceneObject? weapons) Find()
    {
        var cam = SceneObject.FindComponent<CameraControl>();
        if (cam.Alive() && cam.playerObj.Alive()) return (cam.playerObj, cam.weaponObj);
        var player = SceneObject.FindWithTag("Player");
        var fps = player?.GetComponent<FpsPlayer>();
        return (player, fps?.weaponObj);
    }
}

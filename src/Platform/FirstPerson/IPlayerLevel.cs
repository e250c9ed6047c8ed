// The level a first-person rig is placed in. The rig switches three of the level's objects (the fail panel
// at the end of the death fade, and the two faces of the crouch button) and asks it whether it holds the
// player still. The package knows nothing of the game: the level's own component implements this, and the
// rig finds it in its own scene (each may answer null: nothing to switch).
using Engine;

namespace Platform.FirstPerson;

public interface IPlayerLevel
{
    /// <summary>The panel shown when the death fade has gone to black.</summary>
    SceneObject? FailPanel { get; }
    /// <summary>The crouch button's face shown while the player stands.</summary>
    SceneObject? CrouchSit { get; }
    /// <summary>The crouch button's face shown while the player crouches.</summary>
    SceneObject? CrouchStand { get; }
    /// <summary>True while the level holds the player still (panels, cutscenes, the death fade): no move, look, jump, crouch or use.</summary>
    bool InputBlocked { get; }
}

// The first-person package switches three objects that belong to the level it is placed in: the fail panel
// at the end of the death fade, and the two faces of the crouch button. The package knows nothing of the
// game, so the game hands them over through these lookups (each may return null: nothing to switch).
using Engine;

namespace Platform.FirstPerson;

public static class LevelHooks
{
    /// <summary>The panel shown when the death fade has gone to black.</summary>
    public static Func<SceneObject?>? FailPanel;
    /// <summary>The crouch button's face shown while the player stands.</summary>
    public static Func<SceneObject?>? CrouchSit;
    /// <summary>The crouch button's face shown while the player crouches.</summary>
    public static Func<SceneObject?>? CrouchStand;
    /// <summary>True while the level holds the player still (panels, cutscenes, the death fade): no move, look, jump, crouch or use.</summary>
    public static Func<bool>? InputBlocked;
}

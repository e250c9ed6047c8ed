// The first-person package switches three objects that belong to the level it is placed in: the fail panel
// at the end of the death fade, and the two faces of the crouch button. The package knows nothing of the
// game, so the game hands them over through these lookups (each may return null: nothing to switch). Each
// runtime has its own set; the level that starts last in a run puts its own in.
using Engine;

namespace Platform.FirstPerson;

public static class LevelHooks
{
    private static readonly RuntimeLocal<Func<SceneObject?>?> s_failPanel = new(), s_crouchSit = new(), s_crouchStand = new();
    private static readonly RuntimeLocal<Func<bool>?> s_inputBlocked = new();

    /// <summary>The panel shown when the death fade has gone to black.</summary>
    public static Func<SceneObject?>? FailPanel { get => s_failPanel.Value; set => s_failPanel.Value = value; }
    /// <summary>The crouch button's face shown while the player stands.</summary>
    public static Func<SceneObject?>? CrouchSit { get => s_crouchSit.Value; set => s_crouchSit.Value = value; }
    /// <summary>The crouch button's face shown while the player crouches.</summary>
    public static Func<SceneObject?>? CrouchStand { get => s_crouchStand.Value; set => s_crouchStand.Value = value; }
    /// <summary>True while the level holds the player still (panels, cutscenes, the death fade): no move, look, jump, crouch or use.</summary>
    public static Func<bool>? InputBlocked { get => s_inputBlocked.Value; set => s_inputBlocked.Value = value; }
}

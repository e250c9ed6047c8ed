// The player's choices that the rig follows: crouch held or toggled, sprint held or toggled. Each runtime
// has its own; the game sets them from its options.
using Engine;

namespace Platform.FirstPerson;

public static class RigOptions
{
    private static readonly RuntimeLocal<bool> s_crouchHold = new(), s_sprintToggle = new();

    /// <summary>Crouching lasts while the crouch control is held (otherwise a press toggles it).</summary>
    public static bool CrouchHold { get => s_crouchHold.Value; set => s_crouchHold.Value = value; }
    /// <summary>A press of the sprint control starts or stops sprinting (otherwise it sprints while held).</summary>
    public static bool SprintToggle { get => s_sprintToggle.Value; set => s_sprintToggle.Value = value; }

    public static void SetCrouchHold(GameRuntime runtime, bool value) => s_crouchHold.Set(runtime, value);
    public static void SetSprintToggle(GameRuntime runtime, bool value) => s_sprintToggle.Set(runtime, value);
}

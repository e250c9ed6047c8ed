// Engine animation: the states of an animation controller and the parameter conditions that move between them.
namespace Engine.Animation;

/// <summary>A component method called by name when a state reaches a normalised time (a cutscene's end, a footstep).</summary>
public sealed class AnimationEventBinding
{
    public string State = "";
    /// <summary>Normalised time in the state, 0..1 (for looping states: every loop).</summary>
    public float Time = 1f;
    /// <summary>The call; with no target the controller's own object is used.</summary>
    public MethodBinding? Call;
    /// <summary>Method name on the controller's own object when <see cref="Call"/> is not given.</summary>
    public string Method = "";
}

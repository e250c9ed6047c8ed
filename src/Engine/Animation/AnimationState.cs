// Engine animation: the states of an animation controller and the parameter conditions that move between them.
namespace Engine.Animation;

public sealed class AnimationState
{
    public string Name = "";
    public PoseClip? Clip;
    /// <summary>Playback speed of this state (multiplied by the controller's Speed).</summary>
    public float Speed = 1f;
    /// <summary>False for end states (dead): transitions from any state do not leave it.</summary>
    public bool CanLeaveByAny = true;
    /// <summary>Seconds over which the pose blends in when the state starts.</summary>
    public float BlendIn = 0.15f;

    public float Length => Clip?.Length ?? 1f;
    public bool Loop => Clip?.Loop ?? false;
}

public enum ConditionMode { IsTrue, IsFalse, Equals, NotEquals, Greater, Less, Trigger }

public readonly record struct AnimationCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move to <see cref="To"/> from <see cref="From"/> (null: from any state but the target itself) when all
/// conditions hold. Parameter transitions are checked in the frame after a parameter changes (so a state
/// played by name stays until a parameter moves it); a transition with an exit time fires once the state has
/// played that far (normalised), conditions permitting.
/// </summary>
public sealed class AnimationTransition
{
    public string? From;
    public string To = "";
    public AnimationCondition[] Conditions = Array.Empty<AnimationCondition>();
    /// <summary>Normalised time of the source state from which the transition may fire; null: any time.</summary>
    public float? ExitTime;

    public AnimationTransition() { }
    public AnimationTransition(string? from, string to, params AnimationCondition[] conditions) { From = from; To = to; Conditions = conditions; }
}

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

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

// Engine animation: the states of an animation controller and the parameter conditions that move between them.
namespace Engine.Animation;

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

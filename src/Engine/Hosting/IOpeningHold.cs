// Engine hosting: what a scene tells the host about its opening, where the player has no control yet.
namespace Engine;

/// <summary>
/// A component of a scene that opens with a stretch of game time in which the player's input does nothing
/// (an opening cutscene). The host may use that stretch for work the player's first moves would wait for.
/// </summary>
public interface IOpeningHold
{
    /// <summary>Game seconds left until the player has control; 0 once he has it.</summary>
    float ControlHeldSeconds { get; }
}

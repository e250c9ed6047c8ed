// Engine input: current and previous frame of raw input, named axes and the action table.
namespace Engine;

/// <summary>Actions every first-person game has; game code reads actions instead of keys, and a game adds its own names through <see cref="ActionTable.AddDefaults"/>.</summary>
public static class GameAction
{
    public const string Move = "move";
    /// <summary>The four actions that make up <see cref="Move"/> on keys.</summary>
    public const string MoveForward = "move-forward", MoveBack = "move-back", MoveLeft = "move-left", MoveRight = "move-right";
    public const string Look = "look";
    public const string Use = "use";
    public const string Jump = "jump";
    public const string Crouch = "crouch";
    public const string Sprint = "sprint";
    public const string Pause = "pause";
    public const string ViewToggle = "view";
    public const string Fire = "fire";
}

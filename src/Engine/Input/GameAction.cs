// Engine input: current and previous frame of raw input, named axes and the action table.
namespace Engine;

/// <summary>The game's actions; game code reads these instead of keys.</summary>
public static class GameAction
{
    public const string Move = "move";
    public const string Look = "look";
    public const string Use = "use";
    public const string Jump = "jump";
    public const string Crouch = "crouch";
    public const string Sprint = "sprint";
    public const string Pause = "pause";
    public const string ViewToggle = "view";
    public const string Fire = "fire";
    public const string Brush = "brush";
}

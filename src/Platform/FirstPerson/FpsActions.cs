// The actions the first-person rig reads. The game binds them (its defaults come from its own set-up);
// the engine's input layer only maps controls to whatever names a game gives it.
namespace Platform.FirstPerson;

public static class FpsActions
{
    /// <summary>The two-axis walk: forward, back and the sides on keys, the left stick, the on-screen stick.</summary>
    public const string Move = "move";
    /// <summary>The on-screen look area's two-axis value (degrees this frame).</summary>
    public const string Look = "look";
    /// <summary>The four actions that make up <see cref="Move"/> on keys.</summary>
    public const string MoveForward = "move-forward", MoveBack = "move-back", MoveLeft = "move-left", MoveRight = "move-right";
    public const string Use = "use";
    public const string Jump = "jump";
    public const string Crouch = "crouch";
    public const string Sprint = "sprint";
    public const string Pause = "pause";
    public const string ViewToggle = "view";
    public const string Fire = "fire";
}

// The game's own actions and their default bindings, on top of the engine's first-person set
// (move, look, use, jump, crouch, sprint, pause, view, fire).
using Engine;

namespace Game;

public static class GameControls
{
    /// <summary>Held to brush the teeth at the washbasin.</summary>
    public const string Brush = "brush";

    /// <summary>Adds the game's bindings to a runtime's action table (kept across resets to the defaults).</summary>
    public static void AddDefaults(GameRuntime runtime) => runtime.Input.Actions.AddDefaults(s_bind);

    private static readonly Action<ActionTable> s_bind = t =>
    {
        t.Bind(Brush, Key.B);
        t.Bind(Brush, GamepadButton.North);
    };
}

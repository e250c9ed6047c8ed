// Engine input: current and previous frame of raw input, named axes and the action table.
namespace Engine;

/// <summary>Input of the current runtime, for components.</summary>
public static class Input
{
    public static InputSystem S => GameRuntime.Running.Input;
    public static bool IsHeld(Key k) => S.IsHeld(k);
    public static bool WasPressed(Key k) => S.WasPressed(k);
    public static bool WasReleased(Key k) => S.WasReleased(k);
    public static bool IsHeld(MouseButton b) => S.IsHeld(b);
    public static bool WasPressed(MouseButton b) => S.WasPressed(b);
    public static float GetAxis(string name) => S.GetAxis(name);
    public static Vector2 MousePosition => S.Current.MousePosition;
    public static Vector2 MouseDelta => S.Current.MouseDelta;
    public static bool ActionHeld(string a) => S.ActionHeld(a);
    public static bool ActionPressed(string a) => S.ActionPressed(a);
    public static bool ActionReleased(string a) => S.ActionReleased(a);
    public static Vector2 ActionVector(string a) => S.ActionVector(a);
    public static Vector2 LookDelta => S.LookDelta(GameTime.UnscaledDelta);
    /// <summary>Cursor lock and visibility requested by the game; the window applies them.</summary>
    public static bool CursorLocked { get => GameRuntime.Running.CursorLocked; set => GameRuntime.Running.CursorLocked = value; }
    public static bool CursorVisible { get => GameRuntime.Running.CursorVisible; set => GameRuntime.Running.CursorVisible = value; }
}

// Engine input: the raw state of the devices for one frame, as a device or a replay reports it.
namespace Engine;

public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[(int)MouseButton.Count];
    public readonly bool[] PadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] PadAxes = new float[(int)GamepadAxis.Count];
    public Vector2 MousePosition;
    /// <summary>Mouse movement this frame in pixels (what turns the view).</summary>
    public Vector2 MouseDelta;
    public float Wheel;
    public bool GamepadConnected;
    public const int MaxTouches = 4;
    /// <summary>Fingers on a touch screen this frame (window pixels); the first <see cref="TouchCount"/> are valid.</summary>
    public readonly Vector2[] TouchPoints = new Vector2[MaxTouches];
    public int TouchCount;

    public void CopyFrom(InputFrame o)
    {
        Array.Copy(o.Keys, Keys, Keys.Length);
        Array.Copy(o.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(o.PadButtons, PadButtons, PadButtons.Length);
        Array.Copy(o.PadAxes, PadAxes, PadAxes.Length);
        Array.Copy(o.TouchPoints, TouchPoints, TouchPoints.Length);
        MousePosition = o.MousePosition; MouseDelta = o.MouseDelta; Wheel = o.Wheel; GamepadConnected = o.GamepadConnected; TouchCount = o.TouchCount;
    }

    public void ClearMotion() { MouseDelta = Vector2.Zero; Wheel = 0; }
}

// Engine input: device-neutral key, mouse and gamepad codes.
namespace Engine;

public enum GamepadButton
{
    South = 0, East, West, North, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight, Count,
}

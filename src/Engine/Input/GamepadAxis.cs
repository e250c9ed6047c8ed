// Engine input: device-neutral key, mouse and gamepad codes.
namespace Engine;

public enum GamepadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

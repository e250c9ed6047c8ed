// Engine input: one control that can drive an action: a key, a mouse button or a gamepad button.
namespace Engine;

public enum BindingDevice { Keyboard, Mouse, Gamepad }

/// <summary>A key, a mouse button or a gamepad button. Written as "E", "Mouse.Left" or "Pad.South".</summary>
public readonly record struct InputBinding(BindingDevice Device, int Code)
{
    public static InputBinding Of(Key key) => new(BindingDevice.Keyboard, (int)key);
    public static InputBinding Of(MouseButton button) => new(BindingDevice.Mouse, (int)button);
    public static InputBinding Of(GamepadButton button) => new(BindingDevice.Gamepad, (int)button);

    /// <summary>Keyboard and mouse share one slot of an action, the gamepad has its own.</summary>
    public bool IsGamepad => Device == BindingDevice.Gamepad;

    public bool IsHeld(InputFrame f) => Device switch
    {
        BindingDevice.Keyboard => f.Keys[Code],
        BindingDevice.Mouse => f.MouseButtons[Code],
        _ => f.PadButtons[Code],
    };

    public override string ToString() => Device switch
    {
        BindingDevice.Keyboard => ((Key)Code).ToString(),
        BindingDevice.Mouse => "Mouse." + (MouseButton)Code,
        _ => "Pad." + (GamepadButton)Code,
    };

    /// <summary>Reads the written form; false for anything that names no control.</summary>
    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = default;
        if (text.StartsWith("Mouse.", StringComparison.Ordinal))
        {
            if (!Enum.TryParse<MouseButton>(text["Mouse.".Length..], ignoreCase: false, out var m) || !Named(text["Mouse.".Length..]) || m is < 0 or >= MouseButton.Count) return false;
            binding = Of(m);
            return true;
        }
        if (text.StartsWith("Pad.", StringComparison.Ordinal))
        {
            if (!Enum.TryParse<GamepadButton>(text["Pad.".Length..], ignoreCase: false, out var p) || !Named(text["Pad.".Length..]) || p is < 0 or >= GamepadButton.Count) return false;
            binding = Of(p);
            return true;
        }
        if (!Named(text) || !Enum.TryParse<Key>(text, ignoreCase: false, out var k) || k is <= Key.None or >= Key.Count) return false;
        binding = Of(k);
        return true;
    }

    // Enum.TryParse takes "5" for the fifth member: only names count here.
    private static bool Named(string s) => s.Length > 0 && char.IsLetter(s[0]);
}

// Front end: the options that the game's own components read while they play (the rest go straight into
// the engine's input, mixer, graphics and display). One set per runtime, filled from the preferences at
// the start and changed by the options pages.
using Engine;

namespace Game;

public sealed class PlayerOptions
{
    private static readonly RuntimeLocal<PlayerOptions> s_current = new(() => new PlayerOptions());
    /// <summary>The running runtime's options.</summary>
    public static PlayerOptions Current => s_current.Value;
    public static PlayerOptions Of(GameRuntime runtime) => s_current.Of(runtime);

    /// <summary>Vertical field of view of the player's camera, in degrees.</summary>
    public float FieldOfView = GameOptions.DefaultFieldOfView;
    public bool Captions = true;
    /// <summary>Factor on the captions' type size (small, medium, large).</summary>
    public float CaptionScale = 1f;
    /// <summary>Camera kicks and rolls are damped to this share.</summary>
    public float ShakeScale = 1f;
    /// <summary>The walking sway of the view is damped to this share.</summary>
    public float BobScale = 1f;
    /// <summary>Usable objects light up in a strong colour that stands out on any surface.</summary>
    public bool HighContrastHighlight;
    /// <summary>The yard's factions wear colours told apart with any colour vision.</summary>
    public bool ColourBlindPalette;
    public TouchControlsMode TouchControls = TouchControlsMode.Automatic;
}

/// <summary>When the on-screen joystick and buttons are drawn.</summary>
public enum TouchControlsMode { Automatic = 0, Always = 1, Never = 2 }

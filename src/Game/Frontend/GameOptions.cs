// Front end: the options a PC player expects, each kept under its own preference key (whole numbers) and
// put into force at once when changed and at every start. The menu's Sound, Music and GOOD/BEST switches
// keep their own keys ("click", "music", "quality"; see GameSettings): the Sound and Music switches mute,
// the volumes here set the level under them.
//   options.mouseSensitivity    percent of the standard mouse look, 10..500 (100)
//   options.invertY             1: pushing forward looks down (0)
//   options.padSensitivity      percent of the standard stick look, 10..500 (100)
//   options.fov                 degrees, 60..100 (70)
//   options.volume.master / .effects / .music / .voices   percent, 0..100 (100)
//   options.display.mode        0 windowed, 1 borderless fullscreen, 2 fullscreen (0)
//   options.display.resolution  width * 10000 + height, 0 for the window's or monitor's own (0)
//   options.display.vsync       1 on (1)
//   options.display.frameCap    frames a second, 0 no cap (0)
//   options.graphics.shadows / .antiAliasing / .drawDistance   -1 as the quality level, else 0..2 (-1)
//   options.captions            1 on (1);  options.captionSize 0 small, 1 medium, 2 large (1)
//   options.crouchMode          0 toggle, 1 hold (0);  options.sprintMode 0 hold, 1 toggle (0)
//   options.reduceShake / options.reduceBob   1 on (0)
//   options.highContrast        1 on (0);  options.colourBlind 1 on (0)
//   options.touchControls       0 automatic, 1 always, 2 never (0)
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Platform.FirstPerson;

namespace Game;

public static class GameOptions
{
    public const int DefaultFieldOfView = 70;

    public const string MouseSensitivityKey = "options.mouseSensitivity";
    public const string InvertYKey = "options.invertY";
    public const string PadSensitivityKey = "options.padSensitivity";
    public const string FieldOfViewKey = "options.fov";
    public const string DisplayModeKey = "options.display.mode";
    public const string ResolutionKey = "options.display.resolution";
    public const string VSyncKey = "options.display.vsync";
    public const string FrameCapKey = "options.display.frameCap";
    public const string TouchControlsKey = "options.touchControls";

    private static IReadOnlyList<int> Range(int from, int to, int step)
    {
        var l = new List<int>();
        for (var v = from; v <= to; v += step) l.Add(v);
        return l;
    }

    private static readonly IReadOnlyList<int> s_sensitivity = Range(10, 500, 10);
    private static readonly IReadOnlyList<int> s_fov = Range(60, 100, 5);
    private static readonly IReadOnlyList<int> s_volume = Range(0, 100, 10);
    private static readonly IReadOnlyList<int> s_onOff = new[] { 0, 1 };
    private static readonly IReadOnlyList<int> s_three = new[] { 0, 1, 2 };
    private static readonly IReadOnlyList<int> s_levels = new[] { -1, 0, 1, 2 };
    private static readonly IReadOnlyList<int> s_frameCaps = new[] { 30, 60, 120, 144, 0 };
    private static readonly IReadOnlyList<int> s_quality = new[] { GameSettings.Good, GameSettings.Best };

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";
    private static string Factor(int v) => (v / 100f).ToString("0.0#", CultureInfo.InvariantCulture) + "×";
    private static string OnOff(int v) => v != 0 ? "ON" : "OFF";
    private static string Level(int v, string low, string mid, string high) => v switch { -1 => "AS QUALITY", 0 => low, 1 => mid, _ => high };

    /// <summary>Resolution code of a width and height (width × 10000 + height).</summary>
    public static int ResolutionCode(int width, int height) => width * 10000 + height;

    private static IReadOnlyList<int> Resolutions(GameRuntime rt)
    {
        var modes = rt.Subsystem<ScreenState>().Modes;
        var l = new List<int>(modes.Count + 1) { 0 };
        foreach (var (w, h) in modes) l.Add(ResolutionCode(w, h));
        return l;
    }

    // Headless there is no monitor: any stored size is kept as it is (Values empty means "take what is stored").
    private static IReadOnlyList<int> ResolutionValues(GameRuntime rt) => rt.Subsystem<ScreenState>().Modes.Count == 0 ? Array.Empty<int>() : Resolutions(rt);

    private static string ShowResolution(int code) => code <= 0 ? "AUTOMATIC" : $"{code / 10000} × {code % 10000}";

    private static void ApplyVolume(GameRuntime rt, Action<MixerState, float> set, int v) => set(rt.Subsystem<MixerState>(), v / 100f);

    /// <summary>Every option, in the order of its page.</summary>
    public static readonly IReadOnlyList<OptionSetting> All = new OptionSetting[]
    {
        new() { Key = MouseSensitivityKey, Label = "Mouse sensitivity", Page = OptionPage.Controls, Values = _ => s_sensitivity, Show = Factor, Default = 100, Wraps = false,
                Apply = (rt, v) => rt.Input.MouseSensitivity = v / 100f },
        new() { Key = InvertYKey, Label = "Invert look up/down", Page = OptionPage.Controls, Values = _ => s_onOff, Show = OnOff, Default = 0,
                Apply = (rt, v) => rt.Input.InvertLookY = v != 0 },
        new() { Key = PadSensitivityKey, Label = "Gamepad look sensitivity", Page = OptionPage.Controls, Values = _ => s_sensitivity, Show = Factor, Default = 100, Wraps = false,
                Apply = (rt, v) => rt.Input.PadLookSensitivity = v / 100f },
        new() { Key = FieldOfViewKey, Label = "Field of view", Page = OptionPage.Controls, Values = _ => s_fov, Show = v => v.ToString(CultureInfo.InvariantCulture) + "°", Default = DefaultFieldOfView, Wraps = false,
                Apply = (rt, v) => PlayerOptions.Of(rt).FieldOfView = v },
        new() { Key = "options.crouchMode", Label = "Crouch", Page = OptionPage.Controls, Values = _ => s_onOff, Show = v => v != 0 ? "HOLD" : "TOGGLE", Default = 0,
                Apply = (rt, v) => RigOptions.SetCrouchHold(rt, v != 0) },
        new() { Key = "options.sprintMode", Label = "Sprint", Page = OptionPage.Controls, Values = _ => s_onOff, Show = v => v != 0 ? "TOGGLE" : "HOLD", Default = 0,
                Apply = (rt, v) => RigOptions.SetSprintToggle(rt, v != 0) },
        new() { Key = TouchControlsKey, Label = "On-screen controls", Page = OptionPage.Controls, Values = _ => s_three, Show = v => v switch { 1 => "ALWAYS", 2 => "NEVER", _ => "AUTOMATIC" }, Default = 0,
                Apply = (rt, v) => PlayerOptions.Of(rt).TouchControls = (TouchControlsMode)v },

        new() { Key = "options.volume.master", Label = "Master volume", Page = OptionPage.Audio, Values = _ => s_volume, Show = Percent, Default = 100, Wraps = false,
                Apply = (rt, v) => ApplyVolume(rt, (m, x) => m.MasterVolume = x, v) },
        new() { Key = "options.volume.effects", Label = "Effects volume", Page = OptionPage.Audio, Values = _ => s_volume, Show = Percent, Default = 100, Wraps = false,
                Apply = (rt, v) => ApplyVolume(rt, (m, x) => m.EffectsVolume = x, v) },
        new() { Key = "options.volume.music", Label = "Music volume", Page = OptionPage.Audio, Values = _ => s_volume, Show = Percent, Default = 100, Wraps = false,
                Apply = (rt, v) => ApplyVolume(rt, (m, x) => m.MusicVolume = x, v) },
        new() { Key = "options.volume.voices", Label = "Voices volume", Page = OptionPage.Audio, Values = _ => s_volume, Show = Percent, Default = 100, Wraps = false,
                Apply = (rt, v) => ApplyVolume(rt, (m, x) => m.VoiceVolume = x, v) },

        new() { Key = DisplayModeKey, Label = "Window", Page = OptionPage.Display, Values = _ => s_three, Show = v => v switch { 1 => "BORDERLESS", 2 => "FULLSCREEN", _ => "WINDOWED" }, Default = 0,
                Apply = (rt, _) => ApplyDisplay(rt) },
        new() { Key = ResolutionKey, Label = "Resolution", Page = OptionPage.Display, Values = ResolutionValues, Show = ShowResolution, Default = 0,
                Apply = (rt, _) => ApplyDisplay(rt) },
        new() { Key = VSyncKey, Label = "Vertical sync", Page = OptionPage.Display, Values = _ => s_onOff, Show = OnOff, Default = 1,
                Apply = (rt, _) => ApplyDisplay(rt) },
        new() { Key = FrameCapKey, Label = "Frame rate limit", Page = OptionPage.Display, Values = _ => s_frameCaps, Show = v => v == 0 ? "UNLIMITED" : v.ToString(CultureInfo.InvariantCulture), Default = 0,
                Apply = (rt, _) => ApplyDisplay(rt) },

        new() { Key = GameSettings.QualityKey, Label = "Quality", Page = OptionPage.Graphics, Values = _ => s_quality, Show = v => v <= GameSettings.Good ? "GOOD" : "BEST", Default = GameSettings.Best,
                Apply = (rt, v) => rt.Subsystem<GraphicsState>().QualityLevel = v <= GameSettings.Good ? GameSettings.Good : GameSettings.Best },
        new() { Key = "options.graphics.shadows", Label = "Shadows", Page = OptionPage.Graphics, Values = _ => s_levels, Show = v => Level(v, "OFF", "HARD", "SOFT"), Default = -1,
                Apply = (rt, v) => rt.Subsystem<GraphicsState>().ShadowOverride = v < 0 ? null : v },
        new() { Key = "options.graphics.antiAliasing", Label = "Anti-aliasing", Page = OptionPage.Graphics, Values = _ => new[] { -1, 0, 2 }, Show = v => Level(v, "OFF", "ON", "ON"), Default = -1,
                Apply = (rt, v) => rt.Subsystem<GraphicsState>().AntiAliasingOverride = v < 0 ? null : v },
        new() { Key = "options.graphics.drawDistance", Label = "Draw distance", Page = OptionPage.Graphics, Values = _ => s_levels, Show = v => Level(v, "NEAR", "MIDDLE", "FAR"), Default = -1,
                Apply = (rt, v) => rt.Subsystem<GraphicsState>().DrawDistanceOverride = v < 0 ? null : v },

        new() { Key = "options.captions", Label = "Captions", Page = OptionPage.Accessibility, Values = _ => s_onOff, Show = OnOff, Default = 1,
                Apply = (rt, v) => PlayerOptions.Of(rt).Captions = v != 0 },
        new() { Key = "options.captionSize", Label = "Caption size", Page = OptionPage.Accessibility, Values = _ => s_three, Show = v => v switch { 0 => "SMALL", 2 => "LARGE", _ => "MEDIUM" }, Default = 1,
                Apply = (rt, v) => PlayerOptions.Of(rt).CaptionScale = v switch { 0 => 0.8f, 2 => 1.35f, _ => 1f } },
        new() { Key = "options.reduceShake", Label = "Reduce camera shake", Page = OptionPage.Accessibility, Values = _ => s_onOff, Show = OnOff, Default = 0,
                Apply = (rt, v) => PlayerOptions.Of(rt).ShakeScale = v != 0 ? 0.2f : 1f },
        new() { Key = "options.reduceBob", Label = "Reduce head bob", Page = OptionPage.Accessibility, Values = _ => s_onOff, Show = OnOff, Default = 0,
                Apply = (rt, v) => PlayerOptions.Of(rt).BobScale = v != 0 ? 0.15f : 1f },
        new() { Key = "options.highContrast", Label = "High-contrast highlight", Page = OptionPage.Accessibility, Values = _ => s_onOff, Show = OnOff, Default = 0,
                Apply = (rt, v) => PlayerOptions.Of(rt).HighContrastHighlight = v != 0 },
        new() { Key = "options.colourBlind", Label = "Colour-blind-safe yard colours", Page = OptionPage.Accessibility, Values = _ => s_onOff, Show = OnOff, Default = 0,
                Apply = (rt, v) => { PlayerOptions.Of(rt).ColourBlindPalette = v != 0; FactionPalette.Install(rt, v != 0); } },
    };

    public static OptionSetting Find(string key) => All.First(o => o.Key == key);

    /// <summary>Puts every stored option into force (at the start, after the menu's own switches).</summary>
    public static void ApplyStored(GameRuntime rt)
    {
        foreach (var o in All)
        {
            if (o.Key == GameSettings.QualityKey) continue; // applied by the menu's settings, with the command line over it
            if (o.Page == OptionPage.Display) continue;
            o.Apply(rt, o.Read(rt));
        }
        ApplyDisplay(rt);
    }

    /// <summary>Sets an option to its default (its key is removed, so a later default change reaches it).</summary>
    public static void Reset(GameRuntime rt, OptionSetting o)
    {
        rt.Prefs.DeleteKey(o.Key);
        o.Apply(rt, o.Default);
    }

    /// <summary>The stored display choice, as the window host is asked for it (a run without a window keeps it only).</summary>
    public static DisplayRequest StoredDisplay(GameRuntime rt)
    {
        var mode = (WindowMode)Math.Clamp(Find(DisplayModeKey).Read(rt), 0, 2);
        var res = rt.Prefs.GetInt(ResolutionKey, 0);
        int w = res > 0 ? res / 10000 : 0, h = res > 0 ? res % 10000 : 0;
        if (w <= 0 || h <= 0) w = h = 0;
        return new DisplayRequest(mode, w, h, Find(VSyncKey).Read(rt) != 0, Find(FrameCapKey).Read(rt));
    }

    private static void ApplyDisplay(GameRuntime rt) => rt.Subsystem<ScreenState>().RequestDisplay(StoredDisplay(rt));
}

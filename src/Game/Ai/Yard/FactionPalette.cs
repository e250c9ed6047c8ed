// The yard's factions in colours that stay apart for every kind of colour vision (the Okabe-Ito set):
// the friends in blue and sky blue, the scout in bluish green, the squad in vermillion, the rogue in
// reddish purple, the hunters in yellow. The walker stays grey. A shirt of any other colour keeps it.
using Engine;
using Engine.Animation;

namespace Game;

public static class FactionPalette
{
    private static readonly (string From, string To)[] s_swaps =
    {
        ("#2f6fd0", "#0072b2"), // Buddy
        ("#5fa8e8", "#56b4e9"), // Rookie
        ("#2a9a8a", "#009e73"), // Scout
        ("#b8322a", "#d55e00"), // the squad
        ("#6b2fa0", "#cc79a7"), // the rogue
        ("#e07a18", "#f0e442"), // the hunters
    };

    private static readonly (Color From, Color To)[] s_colours = s_swaps.Select(s => (Hex(s.From), Hex(s.To))).ToArray();
    private static readonly Func<Color, Color> s_palette = Swap;

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new FormatException(text);

    /// <summary>The safe colour of a faction's shirt colour, or the colour itself when it is no faction's.</summary>
    public static Color Swap(Color shirt)
    {
        foreach (var (from, to) in s_colours)
            if (MathF.Abs(from.R - shirt.R) + MathF.Abs(from.G - shirt.G) + MathF.Abs(from.B - shirt.B) < 0.02f) return to;
        return shirt;
    }

    /// <summary>Switches the palette on or off for the figures the run builds from now on (the yard's are built when it loads).</summary>
    public static void Install(GameRuntime runtime, bool on) => runtime.Subsystem<AnimationSystem>().ShirtPalette = on ? s_palette : null;
}

// The game's version, as the project gives it (Directory.Build.props): printed by --version, shown in the
// menu's corner, written into the state dump and into the names of the packages.
using System.Reflection;

namespace Game;

public static class GameVersion
{
    /// <summary>The version, e.g. "1.0.0".</summary>
    public static readonly string Current = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}

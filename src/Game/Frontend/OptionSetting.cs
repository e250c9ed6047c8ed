// Front end: one option of the options pages: its preference key, its label, the values it steps through
// (whole numbers as the preferences store keeps them), the words shown for them, its default and what it
// switches when it changes.
using Engine;

namespace Game;

public enum OptionPage { Controls, Keys, Audio, Display, Graphics, Accessibility }

public sealed class OptionSetting
{
    public required string Key { get; init; }
    public required string Label { get; init; }
    public required OptionPage Page { get; init; }
    /// <summary>The values in the order the arrows step through them; a monitor-dependent list fills itself per run.</summary>
    public required Func<GameRuntime, IReadOnlyList<int>> Values { get; init; }
    public required Func<int, string> Show { get; init; }
    public required int Default { get; init; }
    /// <summary>Choices wrap round at the ends; ranges (volumes, sensitivities) stop there.</summary>
    public bool Wraps { get; init; } = true;
    /// <summary>Puts the value into force in the runtime.</summary>
    public required Action<GameRuntime, int> Apply { get; init; }

    /// <summary>The stored value, or the default when nothing (or something that is not one of the values) is stored.</summary>
    public int Read(GameRuntime rt)
    {
        var v = rt.Prefs.GetInt(Key, Default);
        if (!rt.Prefs.HasKey(Key)) return Default;
        var values = Values(rt);
        return values.Count == 0 || values.Contains(v) ? v : Default;
    }

    /// <summary>Stores the value and puts it into force.</summary>
    public void Write(GameRuntime rt, int value)
    {
        rt.Prefs.SetInt(Key, value);
        Apply(rt, value);
    }

    /// <summary>The next (+1) or previous (-1) value, wrapping round.</summary>
    public int Step(GameRuntime rt, int direction)
    {
        var values = Values(rt);
        if (values.Count == 0) return Read(rt);
        var i = IndexOf(values, Read(rt));
        i = Wraps ? ((i + direction) % values.Count + values.Count) % values.Count : Math.Clamp(i + direction, 0, values.Count - 1);
        return values[i];
    }

    private static int IndexOf(IReadOnlyList<int> values, int v)
    {
        for (var i = 0; i < values.Count; i++) if (values[i] == v) return i;
        return 0;
    }
}

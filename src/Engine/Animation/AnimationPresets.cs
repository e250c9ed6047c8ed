// Engine animation: ready-made state sets by name, so a scene file can give an object a working controller
// with one field. A game registers its presets at set-up; the table is configuration shared by every
// runtime of the process, like the component registry.
using System.Collections.Concurrent;

namespace Engine.Animation;

/// <summary>Adds a preset's states, parameters and transitions to a controller; <c>part</c> is the child it moves ("" the object itself), <c>amount</c> the size of its motion (0: the preset's default).</summary>
public delegate void AnimationPreset(AnimationController controller, string part, float amount);

public static class AnimationPresets
{
    private static readonly ConcurrentDictionary<string, AnimationPreset> s_presets = new(StringComparer.Ordinal);

    /// <summary>Names of the registered presets, in name order.</summary>
    public static IReadOnlyList<string> Names => s_presets.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Registers (or replaces) a preset.</summary>
    public static void Register(string name, AnimationPreset preset) => s_presets[name] = preset;

    /// <summary>Adds the states, parameters and transitions of a preset; an unknown name is logged.</summary>
    public static void Apply(AnimationController c, string preset, string part = "", float amount = 0f)
    {
        if (s_presets.TryGetValue(preset, out var apply)) apply(c, part, amount);
        else Log.Warning($"AnimationController on {c.Owner?.Path}: unknown preset '{preset}' (known: {string.Join(", ", Names)})");
    }
}

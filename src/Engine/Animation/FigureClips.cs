// Engine animation: which clip a skinned figure shows for a controller state, and which clips play once and
// hold their last pose. A game registers its own at set-up; like the animation presets, the table is
// configuration shared by every runtime of the process.
using System.Collections.Concurrent;

namespace Engine.Animation;

public static class FigureClips
{
    private static readonly ConcurrentDictionary<string, string> s_stateClips = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, bool> s_playOnce = new(StringComparer.Ordinal);

    /// <summary>Shows <paramref name="clip"/> for the controller state <paramref name="state"/> (a state not mapped shows the clip of its own name, else Idle).</summary>
    public static void Map(string state, string clip) => s_stateClips[state] = clip;

    /// <summary>Marks clips that play once and keep their last pose; every other clip loops.</summary>
    public static void PlayOnce(params string[] clips)
    {
        foreach (var c in clips) s_playOnce[c] = true;
    }

    /// <summary>The mapped states and their clips, in state order.</summary>
    public static IReadOnlyList<(string State, string Clip)> StateClips
        => s_stateClips.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, kv.Value)).ToArray();

    public static bool IsOneShot(string clip) => s_playOnce.ContainsKey(clip);
}

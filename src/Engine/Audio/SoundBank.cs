// Engine audio: named sounds. A game registers its sounds by name (usually a recipe for SoundSynth, made on
// first use, so a repository can carry no audio files); scene files and code fetch them by that name.
// The bank is configuration shared by every runtime of the process, like the component registry.
namespace Engine.Audio;

public static class SoundBank
{
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<AudioClip>> s_makers = new(StringComparer.Ordinal);

    /// <summary>Names of every sound the bank can make, in name order.</summary>
    public static IReadOnlyList<string> Names { get { lock (s_clips) return s_makers.Keys.Order(StringComparer.Ordinal).ToArray(); } }

    public static bool TryGet(string name, out AudioClip clip)
    {
        lock (s_clips)
        {
            if (s_clips.TryGetValue(name, out clip!)) return true;
            if (!s_makers.TryGetValue(name, out var make)) return false;
            s_clips[name] = clip = make();
            return true;
        }
    }

    /// <summary>The named sound; an unknown name is an error naming the known ones.</summary>
    public static AudioClip Get(string name) => TryGet(name, out var c) ? c : throw new KeyNotFoundException($"unknown sound '{name}' (known: {string.Join(", ", Names)})");

    /// <summary>Adds a ready clip under its own name (replaces one of the same name).</summary>
    public static void Register(AudioClip clip) { lock (s_clips) { s_clips[clip.Name] = clip; s_makers[clip.Name] = () => clip; } }

    /// <summary>Adds a sound made on first use; registering the same name again keeps the first (set-up runs once per runtime).</summary>
    public static void Register(string name, Func<AudioClip> make) { lock (s_clips) s_makers.TryAdd(name, make); }
}

// Engine audio: the game's sounds, synthesised on first use from short descriptions (tones, noise bursts,
// envelopes), so the repository carries no audio files. 22,050 Hz mono.
namespace Engine.Audio;

public static class SoundBank
{
    public const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<AudioClip>> s_makers = new(StringComparer.Ordinal)
    {
        ["door_open"] = () => Make("door_open", 0.7f, (t, r) => Creak(t, r, 180, 260) * Env(t, 0.02f, 0.7f)),
        ["door_close"] = () => Make("door_close", 0.45f, (t, r) => (Noise(r) * 0.6f + Sine(70, t) * 0.8f) * Decay(t, 14) + Creak(t, r, 220, 160) * Env(t, 0.01f, 0.15f) * 0.3f),
        ["locked"] = () => Make("locked", 0.4f, (t, r) => Rattle(t, r)),
        ["warning"] = () => Make("warning", 0.9f, (t, r) => Square(t < 0.45f ? 880 : 660, t) * 0.35f * Env(t % 0.45f, 0.01f, 0.42f)),
        ["alarm"] = () => Make("alarm", 2f, (t, r) => Square(700 + 300 * MathF.Sin(t * MathF.Tau * 2), t) * 0.3f),
        ["pickup"] = () => Make("pickup", 0.35f, (t, r) => (Sine(988, t) * (t < 0.1f ? 1 : 0) + Sine(1319, t) * (t >= 0.1f ? 1 : 0)) * 0.5f * Decay(t, 6)),
        ["brush"] = () => Make("brush", 1.2f, (t, r) => Noise(r) * 0.25f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 5))),
        ["shower"] = () => Make("shower", 3f, (t, r) => Noise(r) * 0.18f),
        ["slap"] = () => Make("slap", 0.2f, (t, r) => Noise(r) * Decay(t, 35)),
        ["chase"] = () => Make("chase", 1.2f, (t, r) => (Saw(110 * (1 + t * 0.3f), t) * 0.3f + Sine(55, t) * 0.3f) * Env(t, 0.05f, 1.2f)),
        ["footstep"] = () => Make("footstep", 0.15f, (t, r) => (Noise(r) * 0.4f + Sine(90, t) * 0.5f) * Decay(t, 40)),
        ["click"] = () => Make("click", 0.06f, (t, r) => Sine(2200, t) * Decay(t, 90) * 0.6f),
        ["coin"] = () => Make("coin", 0.5f, (t, r) => Sine(t < 0.08f ? 1568 : 2093, t) * 0.4f * Decay(t, 5)),
        ["fail"] = () => Make("fail", 1.2f, (t, r) => Saw(220 - t * 80, t) * 0.3f * Env(t, 0.02f, 1.2f)),
        ["complete"] = () => Make("complete", 1.2f, (t, r) => Arp(t, new[] { 523f, 659f, 784f, 1047f }, 0.15f) * 0.35f * Env(t, 0.01f, 1.2f)),
        ["shot"] = () => Make("shot", 0.35f, (t, r) => (Noise(r) * 0.8f + Sine(60, t)) * Decay(t, 18) * 0.7f),
        ["hurt"] = () => Make("hurt", 0.3f, (t, r) => Saw(300 - t * 400, t) * 0.4f * Decay(t, 9)),
        ["music_menu"] = () => Make("music_menu", 8f, (t, r) => Song(t, new[] { 262f, 330f, 392f, 330f, 349f, 440f, 392f, 294f }, 0.5f) * 0.22f),
        ["music_level"] = () => Make("music_level", 8f, (t, r) => Song(t, new[] { 220f, 262f, 196f, 247f, 220f, 294f, 262f, 247f }, 0.25f) * 0.18f),
    };

    /// <summary>Names of every sound the bank can make.</summary>
    public static IEnumerable<string> Names => s_makers.Keys;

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

    /// <summary>Adds a sound of the game's own (replaces one of the same name).</summary>
    public static void Register(AudioClip clip) { lock (s_clips) { s_clips[clip.Name] = clip; s_makers[clip.Name] = () => clip; } }

    // ---------------------------------------------------------------- synthesis

    private static AudioClip Make(string name, float seconds, Func<float, Random, float> f)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var rng = new Random(name.Length * 7919 + name[0]); // fixed seed: the same sound every run
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(f(i / (float)Rate, rng), -1f, 1f);
        // 5 ms fade at both ends so no clip clicks
        var fade = Math.Min(n / 2, Rate / 200);
        for (var i = 0; i < fade; i++) { var g = i / (float)fade; s[i] *= g; s[n - 1 - i] *= g; }
        return new AudioClip(name, s, Rate);
    }

    private static float Sine(float hz, float t) => MathF.Sin(MathF.Tau * hz * t);
    private static float Square(float hz, float t) => MathF.Sin(MathF.Tau * hz * t) >= 0 ? 1 : -1;
    private static float Saw(float hz, float t) { var p = hz * t; return 2 * (p - MathF.Floor(p)) - 1; }
    private static float Noise(Random r) => (float)(r.NextDouble() * 2 - 1);
    private static float Decay(float t, float rate) => MathF.Exp(-t * rate);
    private static float Env(float t, float attack, float length) => t < attack ? t / attack : MathF.Max(0, 1 - (t - attack) / MathF.Max(1e-3f, length - attack));
    private static float Creak(float t, Random r, float from, float to) => Saw(from + (to - from) * t, t) * (0.3f + 0.2f * Noise(r)) * (0.6f + 0.4f * MathF.Sin(t * 90));
    private static float Rattle(float t, Random r) { var k = t % 0.1f; return (Noise(r) * 0.5f + Square(150, t) * 0.3f) * Decay(k, 50); }
    private static float Arp(float t, float[] notes, float step) { var i = Math.Min(notes.Length - 1, (int)(t / step)); return Sine(notes[i], t) * Decay(t - i * step, 4); }
    private static float Song(float t, float[] notes, float beat)
    {
        var i = (int)(t / beat) % notes.Length;
        var local = t % beat;
        var lead = (Sine(notes[i], t) + 0.3f * Sine(notes[i] * 2, t)) * Decay(local, 3);
        var bass = Sine(notes[(i / 4 * 4) % notes.Length] / 2, t) * 0.5f;
        return lead * 0.6f + bass * 0.4f;
    }
}

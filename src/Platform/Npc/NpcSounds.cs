// The combat sounds and voice lines of the NPC package, synthesised in code like the game's other sounds
// and added to the sound bank under their names, so scene files can name them. A voice line is a short
// run of sung syllables: a buzzing voice source shaped by two vowel resonances, with a pitch contour
// that rises for a question or a call and falls for a statement.
using Engine.Audio;

namespace Platform.Npc;

public static class NpcSounds
{
    private const int Rate = SoundSynth.Rate;
    private static int s_registered;

    // vowel resonances (first and second formant, Hz)
    private static readonly (float f1, float f2)[] s_vowels = { (730, 1090), (530, 1840), (270, 2290), (570, 840), (300, 870), (660, 1720) };

    /// <summary>Line name, syllable vowels, base pitch (Hz), contour (pitch change over the line), syllable length.</summary>
    private static readonly (string name, int[] vowels, float pitch, float contour, float syllable)[] s_lines =
    {
        ("vo_follow1", new[] { 0, 2, 3 }, 130, 0.25f, 0.16f),      // "right behind you"
        ("vo_follow2", new[] { 1, 3 }, 140, 0.3f, 0.2f),           // "on you"
        ("vo_stay1", new[] { 5, 1, 4 }, 125, -0.25f, 0.17f),       // "holding here"
        ("vo_stay2", new[] { 1, 4 }, 120, -0.3f, 0.22f),           // "I'll wait"
        ("vo_moveto1", new[] { 3, 4, 0 }, 135, 0.1f, 0.15f),       // "moving up"
        ("vo_moveto2", new[] { 2, 0, 1, 4 }, 138, -0.1f, 0.13f),   // "on my way"
        ("vo_joke1", new[] { 0, 1, 2, 3, 4, 5, 0 }, 150, 0.5f, 0.12f),
        ("vo_joke2", new[] { 5, 4, 3, 2, 1, 0 }, 110, -0.4f, 0.14f),
        ("vo_alert1", new[] { 0, 1 }, 180, 0.4f, 0.18f),           // "contact!"
        ("vo_alert2", new[] { 5, 3, 0 }, 170, 0.35f, 0.15f),       // "over there!"
        ("vo_taunt1", new[] { 3, 0, 5 }, 150, -0.2f, 0.17f),
        ("vo_taunt2", new[] { 2, 2, 0 }, 160, 0.2f, 0.14f),
        ("vo_taunt3", new[] { 4, 1, 3, 0 }, 145, -0.3f, 0.13f),
        ("vo_lead", new[] { 1, 3, 0 }, 132, 0.15f, 0.16f),         // "this way"
    };

    /// <summary>Every name this adds to the sound bank.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var l in s_lines) yield return l.name;
            yield return "npc_shot"; yield return "player_shot"; yield return "npc_reload";
            yield return "npc_hurt"; yield return "npc_die"; yield return "npc_step";
        }
    }

    /// <summary>
    /// Adds the sounds to the bank (once per process); they are synthesised together when the first is asked
    /// for (about 60 ms of work that held up the game's first frame when done here).
    /// </summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        var all = new Lazy<Dictionary<string, AudioClip>>(MakeAll, LazyThreadSafetyMode.ExecutionAndPublication);
        foreach (var name in Names)
        {
            var n = name;
            SoundBank.Register(n, () => all.Value[n]);
        }
    }

    private static Dictionary<string, AudioClip> MakeAll()
    {
        var clips = new List<AudioClip>();
        foreach (var (name, vowels, pitch, contour, syl) in s_lines) clips.Add(Voice(name, vowels, pitch, contour, syl));
        clips.Add(Make("npc_shot", 0.4f, 11, (t, r) => (Noise(r) * 0.9f + Sine(55, t) * 0.8f) * Decay(t, 14) * 0.8f));
        clips.Add(Make("player_shot", 0.35f, 12, (t, r) => (Noise(r) * 0.8f + Sine(75, t) * 0.7f) * Decay(t, 20) * 0.75f));
        clips.Add(Make("npc_reload", 0.5f, 13, (t, r) => (t % 0.25f < 0.03f ? Noise(r) * 0.5f + Square(900, t) * 0.2f : 0f)));
        clips.Add(Make("npc_hurt", 0.3f, 14, (t, r) => (Saw(240 - t * 300, t) * 0.35f + Noise(r) * 0.1f) * Decay(t, 8)));
        clips.Add(Make("npc_die", 0.9f, 15, (t, r) => (Saw(200 - t * 140, t) * 0.35f) * Env(t, 0.02f, 0.9f)));
        clips.Add(Make("npc_step", 0.12f, 16, (t, r) => (Noise(r) * 0.35f + Sine(110, t) * 0.4f) * Decay(t, 45)));
        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var c in clips) byName[c.Name] = c;
        return byName;
    }

    private static AudioClip Voice(string name, int[] vowels, float pitch, float contour, float syllable)
    {
        var gap = syllable * 0.25f;
        var length = vowels.Length * (syllable + gap) + 0.05f;
        var seed = name.Length * 31 + name[^1];
        return Make(name, length, seed, (t, r) =>
        {
            var k = (int)(t / (syllable + gap));
            if (k >= vowels.Length) return 0f;
            var local = t - k * (syllable + gap);
            if (local > syllable) return 0f;
            var (f1, f2) = s_vowels[vowels[k] % s_vowels.Length];
            var f0 = pitch * (1f + contour * (t / length)) * (1f + 0.03f * MathF.Sin(t * 31f));
            // a glottal buzz (its harmonics) weighted by how close each lies to the two resonances
            var s = 0f;
            for (var h = 1; h <= 24; h++)
            {
                var fh = f0 * h;
                var w = Resonance(fh, f1, 90f) + 0.6f * Resonance(fh, f2, 120f) + 0.15f / h;
                s += w * MathF.Sin(MathF.Tau * fh * t);
            }
            var env = MathF.Min(1f, local / 0.02f) * MathF.Min(1f, (syllable - local) / 0.04f);
            // a consonant-like breath at each syllable's start
            var breath = local < 0.03f ? Noise(r) * 0.25f : 0f;
            return (s * 0.12f + breath) * env;
        });
    }

    private static float Resonance(float f, float centre, float width)
    {
        var d = (f - centre) / width;
        return 1f / (1f + d * d);
    }

    private static AudioClip Make(string name, float seconds, int seed, Func<float, Random, float> f)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        // a fixed seed: the same sound in every run (this is synthesis, not gameplay randomness)
        var rng = new Random(seed);
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(f(i / (float)Rate, rng), -1f, 1f);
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
}

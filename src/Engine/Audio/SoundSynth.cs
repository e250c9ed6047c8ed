// Engine audio: building blocks for synthesised sounds (tones, noise bursts, envelopes) at 22,050 Hz mono.
// Noise comes from a generator seeded by the sound's name, so a sound is the same on every run.
namespace Engine.Audio;

public static class SoundSynth
{
    public const int Rate = 22050;

    /// <summary>Samples <paramref name="f"/> (time in seconds, noise source) for <paramref name="seconds"/>, clamped, with 5 ms fades at both ends so no clip clicks.</summary>
    public static AudioClip Make(string name, float seconds, Func<float, RandomSource, float> f)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var seed = 1469598103934665603UL; // FNV-1a of the name: a fixed seed per sound
        foreach (var ch in name) seed = (seed ^ ch) * 1099511628211UL;
        var rng = new RandomSource(seed);
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(f(i / (float)Rate, rng), -1f, 1f);
        var fade = Math.Min(n / 2, Rate / 200);
        for (var i = 0; i < fade; i++) { var g = i / (float)fade; s[i] *= g; s[n - 1 - i] *= g; }
        return new AudioClip(name, s, Rate);
    }

    public static float Sine(float hz, float t) => MathF.Sin(MathF.Tau * hz * t);
    public static float Square(float hz, float t) => MathF.Sin(MathF.Tau * hz * t) >= 0 ? 1 : -1;
    public static float Saw(float hz, float t) { var p = hz * t; return 2 * (p - MathF.Floor(p)) - 1; }
    /// <summary>White noise in [-1, 1].</summary>
    public static float Noise(RandomSource r) => r.Value() * 2 - 1;
    /// <summary>Exponential fall from 1 at <paramref name="rate"/> per second.</summary>
    public static float Decay(float t, float rate) => MathF.Exp(-t * rate);
    /// <summary>Linear rise over <paramref name="attack"/> seconds, then a linear fall to 0 at <paramref name="length"/>.</summary>
    public static float Env(float t, float attack, float length) => t < attack ? t / attack : MathF.Max(0, 1 - (t - attack) / MathF.Max(1e-3f, length - attack));
    /// <summary>Notes one after another, <paramref name="step"/> seconds apart, each dying away.</summary>
    public static float Arp(float t, float[] notes, float step) { var i = Math.Min(notes.Length - 1, (int)(t / step)); return Sine(notes[i], t) * Decay(t - i * step, 4); }
    /// <summary>A looping tune: a plucked lead over a bass that follows every fourth note.</summary>
    public static float Song(float t, float[] notes, float beat)
    {
        var i = (int)(t / beat) % notes.Length;
        var local = t % beat;
        var lead = (Sine(notes[i], t) + 0.3f * Sine(notes[i] * 2, t)) * Decay(local, 3);
        var bass = Sine(notes[(i / 4 * 4) % notes.Length] / 2, t) * 0.5f;
        return lead * 0.6f + bass * 0.4f;
    }
}

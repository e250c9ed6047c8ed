// The game's sounds, synthesised on first use from short recipes, so the repository carries no audio files.
using Engine.Audio;
using static Engine.Audio.SoundSynth;

namespace Game;

/// <summary>
/// Gives the engine's sound bank one recipe per sound name: a function from the time in seconds and
/// a random source to one sample. Register passes each recipe through Add, which defers the
/// synthesis. Creak, Bark and Rattle hold the shapes too long to write inline, and Creak serves
/// several sounds at different pitches. The recipes keep no state between samples, so repeats and
/// gaps are all worked out from the time alone.
/// </summary>
public static class GameSounds
{
    /// <summary>Registers every sound of the game with the engine's bank (idempotent).</summary>
    public static void Register()
    {
        Add("door_open", 0.7f, (t, r) => Creak(t, r, 180, 260) * Env(t, 0.02f, 0.7f));
        Add("door_close", 0.45f, (t, r) => (Noise(r) * 0.6f + Sine(70, t) * 0.8f) * Decay(t, 14) + Creak(t, r, 220, 160) * Env(t, 0.01f, 0.15f) * 0.3f);
        Add("locked", 0.4f, Rattle);
        // Two beeps: the remainder restarts the envelope at 0.45 s, just where the pitch drops
        // from 880 to 660.
        Add("warning", 0.9f, (t, r) => Square(t < 0.45f ? 880 : 660, t) * 0.35f * Env(t % 0.45f, 0.01f, 0.42f));
        // The pitch argument swings between 400 and 1000 twice a second, so four times in the
        // sound.
        Add("alarm", 2f, (t, r) => Square(700 + 300 * MathF.Sin(t * MathF.Tau * 2), t) * 0.3f);
        // The two conditions let exactly one note through, switching at 0.1 s; both share one
        // decay, which does not restart for the second.
        Add("pickup", 0.35f, (t, r) => (Sine(988, t) * (t < 0.1f ? 1 : 0) + Sine(1319, t) * (t >= 0.1f ? 1 : 0)) * 0.5f * Decay(t, 6));
        Add("brush", 1.2f, (t, r) => Noise(r) * 0.25f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 5)));
        Add("shower", 3f, (t, r) => Noise(r) * 0.18f);
        Add("slap", 0.2f, (t, r) => Noise(r) * Decay(t, 35));
        Add("chase", 1.2f, (t, r) => (Saw(110 * (1 + t * 0.3f), t) * 0.3f + Sine(55, t) * 0.3f) * Env(t, 0.05f, 1.2f));
        Add("footstep", 0.15f, (t, r) => (Noise(r) * 0.4f + Sine(90, t) * 0.5f) * Decay(t, 40));
        Add("click", 0.06f, (t, r) => Sine(2200, t) * Decay(t, 90) * 0.6f);
        Add("coin", 0.5f, (t, r) => Sine(t < 0.08f ? 1568 : 2093, t) * 0.4f * Decay(t, 5));
        Add("fail", 1.2f, (t, r) => Saw(220 - t * 80, t) * 0.3f * Env(t, 0.02f, 1.2f));
        Add("complete", 1.2f, (t, r) => Arp(t, [523f, 659f, 784f, 1047f], 0.15f) * 0.35f * Env(t, 0.01f, 1.2f));
        Add("shot", 0.35f, (t, r) => (Noise(r) * 0.8f + Sine(60, t)) * Decay(t, 18) * 0.7f);
        Add("hurt", 0.3f, (t, r) => Saw(300 - t * 400, t) * 0.4f * Decay(t, 9));
        // the house's hazards: a dog's two barks, a board's creak, a hinge's squeak, a grandmother's snore and her waking gasp
        Add("bark", 0.5f, Bark);
        Add("creak", 0.5f, (t, r) => Creak(t, r, 95, 70) * Env(t, 0.03f, 0.5f) * 0.9f);
        Add("squeak", 0.45f, (t, r) => Sine(1150 + 500 * MathF.Sin(t * 17) + 250 * t, t) * (0.55f + 0.15f * Noise(r)) * Env(t, 0.02f, 0.45f) * 0.5f);
        Add("snore", 1.4f, (t, r) => (Saw(62 + 8 * MathF.Sin(t * 9), t) * 0.5f + Noise(r) * 0.25f) * Env(t, 0.5f, 1.4f) * 0.35f);
        Add("grandma_wake", 0.5f, (t, r) => Saw(260 + 240 * t, t) * 0.25f * Env(t, 0.03f, 0.5f));
        Add("music_menu", 8f, (t, r) => Song(t, [262f, 330f, 392f, 330f, 349f, 440f, 392f, 294f], 0.5f) * 0.22f);
        Add("music_level", 8f, (t, r) => Song(t, [220f, 262f, 196f, 247f, 220f, 294f, 262f, 247f], 0.25f) * 0.18f);
    }

    /// <summary>
    /// The lambda only captures the recipe here; Make runs when the bank calls it.
    /// </summary>
    private static void Add(string name, float seconds, Func<float, Engine.RandomSource, float> f) =>
        SoundBank.Register(name, () => Make(name, seconds, f));

    /// <summary>
    /// The pitch reaches "to" at t = 1 s, not at the sound's end: door_open, 0.7 s long, stops at
    /// 180 + 80 * 0.7 = 236.
    /// </summary>
    private static float Creak(float t, Engine.RandomSource r, float from, float to) => Saw(from + (to - from) * t, t) * (0.3f + 0.2f * Noise(r)) * (0.6f + 0.4f * MathF.Sin(t * 90));
    // two short rough yelps, the second lower
    private static float Bark(float t, Engine.RandomSource r)
    {
        // The second yelp's own clock starts at 0.24 s, so from 0.22 s k is negative and the next
        // line leaves a 0.02 s silence.
        var k = t < 0.22f ? t : t - 0.24f;
        if (k < 0f) return 0f;
        var pitch = t < 0.22f ? 420f : 360f;
        return (Saw(pitch - k * 600f, k) * 0.5f + Noise(r) * 0.3f) * Env(k, 0.01f, 0.2f) * 0.8f;
    }

    /// <summary>
    /// k restarts every 0.1 s, which makes four knocks in the 0.4 s of "locked".
    /// </summary>
    private static float Rattle(float t, Engine.RandomSource r) { var k = t % 0.1f; return (Noise(r) * 0.5f + Square(150, t) * 0.3f) * Decay(k, 50); }
}

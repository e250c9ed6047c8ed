using Engine.Audio;
using static Engine.Audio.SoundSynth;

namespace Engine.Tests.Audio;

/// <summary>Sounds registered the way a game registers its own, with the lengths the audio tests rely on.</summary>
public static class TestSounds
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SoundBank.Register("door_open", () => Make("door_open", 0.7f, (t, r) => Saw(200, t) * 0.5f));
        SoundBank.Register("door_close", () => Make("door_close", 0.45f, (t, r) => Noise(r) * Decay(t, 14)));
        SoundBank.Register("alarm", () => Make("alarm", 2f, (t, r) => Square(700, t) * 0.3f));
        SoundBank.Register("click", () => Make("click", 0.06f, (t, r) => Sine(2200, t) * 0.6f));
        SoundBank.Register("pickup", () => Make("pickup", 0.35f, (t, r) => Sine(988, t) * Decay(t, 6)));
    }
}

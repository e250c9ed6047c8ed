// Engine audio: the master volume, the mute switches (all sound, music only, everything but music) and the
// pause of all sound while the application is paused.
namespace Engine.Audio;

/// <summary>The running runtime's mixer.</summary>
public static class AudioMixer
{
    private static MixerState M => GameRuntime.Running.Subsystem<MixerState>();

    /// <summary>Overall volume 0..1.</summary>
    public static float MasterVolume { get => M.MasterVolume; set => M.MasterVolume = value; }
    /// <summary>Silences every source (they keep playing and timing).</summary>
    public static bool Muted { get => M.Muted; set => M.Muted = value; }
    /// <summary>True while the application is paused: sources stop advancing.</summary>
    public static bool Paused { get => M.Paused; set => M.Paused = value; }
    /// <summary>Silences the sources marked as music (they keep playing and timing).</summary>
    public static bool MusicMuted { get => M.MusicMuted; set => M.MusicMuted = value; }
    /// <summary>Silences every source that is not music (they keep playing and timing).</summary>
    public static bool EffectsMuted { get => M.EffectsMuted; set => M.EffectsMuted = value; }
    /// <summary>The gain applied on top of each voice.</summary>
    public static float Gain => M.Gain;
    /// <summary>The gain applied on top of each voice of a music source (<paramref name="music"/>) or of any other.</summary>
    public static float GainFor(bool music) => M.GainFor(music);
    public static float GainFor(SoundKind kind) => M.GainFor(kind);
    public static float EffectsVolume { get => M.EffectsVolume; set => M.EffectsVolume = value; }
    public static float MusicVolume { get => M.MusicVolume; set => M.MusicVolume = value; }
    public static float VoiceVolume { get => M.VoiceVolume; set => M.VoiceVolume = value; }
}

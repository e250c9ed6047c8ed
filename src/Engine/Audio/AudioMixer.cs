// Engine audio: the master volume, the mute switches (all sound, music only, everything but music) and the
// pause of all sound while the application is paused.
namespace Engine.Audio;

public static class AudioMixer
{
    private static float s_master = 1f;
    /// <summary>Overall volume 0..1.</summary>
    public static float MasterVolume { get => s_master; set => s_master = Math.Clamp(value, 0f, 1f); }
    /// <summary>Silences every source (they keep playing and timing).</summary>
    public static bool Muted { get; set; }
    /// <summary>True while the application is paused: sources stop advancing.</summary>
    public static bool Paused { get; set; }
    /// <summary>Silences the sources marked as music (they keep playing and timing).</summary>
    public static bool MusicMuted { get; set; }
    /// <summary>Silences every source that is not music: effects and interface sounds (they keep playing and timing).</summary>
    public static bool EffectsMuted { get; set; }
    /// <summary>The gain applied on top of each voice.</summary>
    public static float Gain => Muted ? 0f : s_master;
    /// <summary>The gain applied on top of each voice of a music source (<paramref name="music"/>) or of any other.</summary>
    public static float GainFor(bool music) => Muted || (music ? MusicMuted : EffectsMuted) ? 0f : s_master;
}

// Engine audio: one runtime's master volume, mute switches and pause of all sound.
namespace Engine.Audio;

/// <summary>One runtime's mixer (the <see cref="AudioMixer"/> facade reads the running one's).</summary>
public sealed class MixerState : EngineSystem
{
    private float _master = 1f;
    /// <summary>Overall volume 0..1.</summary>
    public float MasterVolume { get => _master; set => _master = Math.Clamp(value, 0f, 1f); }
    /// <summary>Silences every source (they keep playing and timing).</summary>
    public bool Muted { get; set; }
    /// <summary>True while the application is paused: sources stop advancing.</summary>
    public bool Paused { get; set; }
    /// <summary>Silences the sources marked as music (they keep playing and timing).</summary>
    public bool MusicMuted { get; set; }
    /// <summary>Silences every source that is not music: effects and interface sounds (they keep playing and timing).</summary>
    public bool EffectsMuted { get; set; }
    /// <summary>The gain applied on top of each voice.</summary>
    public float Gain => Muted ? 0f : _master;
    /// <summary>The gain applied on top of each voice of a music source (<paramref name="music"/>) or of any other.</summary>
    public float GainFor(bool music) => Muted || (music ? MusicMuted : EffectsMuted) ? 0f : _master;
}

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
    private float _effects = 1f, _music = 1f, _voices = 1f;
    /// <summary>Volume 0..1 of the effects and interface sounds, under the master volume.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Math.Clamp(value, 0f, 1f); }
    /// <summary>Volume 0..1 of the music sources, under the master volume.</summary>
    public float MusicVolume { get => _music; set => _music = Math.Clamp(value, 0f, 1f); }
    /// <summary>Volume 0..1 of spoken lines, under the master volume (the effects switch silences them too).</summary>
    public float VoiceVolume { get => _voices; set => _voices = Math.Clamp(value, 0f, 1f); }
    /// <summary>The gain applied on top of each voice.</summary>
    public float Gain => Muted ? 0f : _master;
    /// <summary>The gain applied on top of each voice of a music source (<paramref name="music"/>) or of any other.</summary>
    public float GainFor(bool music) => GainFor(music ? SoundKind.Music : SoundKind.Effect);
    /// <summary>The gain applied on top of each voice of a source of this kind.</summary>
    public float GainFor(SoundKind kind) => Muted ? 0f : kind switch
    {
        SoundKind.Music => MusicMuted ? 0f : _master * _music,
        SoundKind.Voice => EffectsMuted ? 0f : _master * _voices,
        _ => EffectsMuted ? 0f : _master * _effects,
    };
}

// Engine audio: the master volume and mute switch (the menu's sound button) and the pause of all sound
// while the application is paused.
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
    /// <summary>The gain applied on top of each voice.</summary>
    public static float Gain => Muted ? 0f : s_master;
}

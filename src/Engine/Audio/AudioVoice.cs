// Engine audio: one sound playing (a source's clip or one of its one-shots) and where it is in its clip.
namespace Engine.Audio;

public sealed class AudioVoice
{
    public AudioClip Clip = null!;
    /// <summary>Seconds into the clip (engine timing, kept with or without a sound device).</summary>
    public double Time;
    public float VolumeScale = 1f;
    public bool Loop;
    /// <summary>Gain and stereo pan (-1 left .. 1 right) worked out this frame from volume, distance and the mixer.</summary>
    public float Gain, Pan;
    /// <summary>Read position of the sound device in clip samples (it follows <see cref="Time"/>).</summary>
    public double MixCursor = -1;
    internal bool Done;
}

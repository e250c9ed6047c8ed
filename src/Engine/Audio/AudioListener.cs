// Engine audio: the ears of the scene (on the main camera). 3D sources fade with distance from it.
namespace Engine.Audio;

public sealed class AudioListener : Component
{
    internal static readonly List<AudioListener> Active = new();

    /// <summary>The first active listener, or null (3D sources are then heard as 2D).</summary>
    public static AudioListener? Current => Active.Count > 0 ? Active[0] : null;

    protected internal override void OnBecameActive() { if (!Active.Contains(this)) Active.Add(this); }
    protected internal override void OnBecameInactive() => Active.Remove(this);
}

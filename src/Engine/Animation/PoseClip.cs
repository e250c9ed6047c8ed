// Engine animation: procedural pose clips. A clip holds tracks; each track moves one named part of the
// animated object (a child path, "" for the object itself) by an Euler rotation or a position offset
// relative to the part's rest pose, with keys interpolated smoothly over time.
namespace Engine.Animation;

public enum PoseChannel { Rotation, Position }

/// <summary>A key of a track: at <see cref="Time"/> seconds the part is offset by <see cref="Value"/> (degrees or metres).</summary>
public readonly record struct PoseKey(float Time, Vector3 Value);

public sealed class PoseClip
{
    public string Name = "Clip";
    /// <summary>Length in seconds (at speed 1).</summary>
    public float Length = 1f;
    public bool Loop;
    public List<PoseTrack> Tracks = new();

    public PoseClip() { }
    public PoseClip(string name, float length, bool loop) { Name = name; Length = MathF.Max(1e-3f, length); Loop = loop; }

    public PoseClip Rotate(string part, params (float time, Vector3 euler)[] keys) { Tracks.Add(new PoseTrack(part, PoseChannel.Rotation, keys.Select(k => new PoseKey(k.time, k.euler)).ToArray())); return this; }
    public PoseClip Move(string part, params (float time, Vector3 offset)[] keys) { Tracks.Add(new PoseTrack(part, PoseChannel.Position, keys.Select(k => new PoseKey(k.time, k.offset)).ToArray())); return this; }

    public override string ToString() => $"{Name} ({Length:0.##} s{(Loop ? ", loop" : "")})";
}

// Engine animation: procedural pose clips. A clip holds tracks; each track moves one named part of the
// animated object (a child path, "" for the object itself) by an Euler rotation or a position offset
// relative to the part's rest pose, with keys interpolated smoothly over time.
namespace Engine.Animation;

public sealed class PoseTrack
{
    public string Part = "";
    public PoseChannel Channel;
    public PoseKey[] Keys = Array.Empty<PoseKey>();

    public PoseTrack() { }
    public PoseTrack(string part, PoseChannel channel, params PoseKey[] keys) { Part = part; Channel = channel; Keys = keys; }

    /// <summary>The offset at <paramref name="time"/> seconds (clamped to the first and last key), eased between keys.</summary>
    public Vector3 Sample(float time)
    {
        var k = Keys;
        if (k.Length == 0) return Vector3.Zero;
        if (time <= k[0].Time) return k[0].Value;
        for (var i = 1; i < k.Length; i++)
        {
            if (time > k[i].Time) continue;
            var span = k[i].Time - k[i - 1].Time;
            var t = span <= 0 ? 1f : (time - k[i - 1].Time) / span;
            t = t * t * (3 - 2 * t); // smoothstep: poses ease in and out of each key
            return Vector3.Lerp(k[i - 1].Value, k[i].Value, t);
        }
        return k[^1].Value;
    }
}

// Engine animation: a clip of a skinned character as its .glb stores it: per joint, keyed translations and
// rotations (our art exports 30 samples a second, in place), sampled linearly between keys.
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Converts one glTF animation into keyed tracks per joint and evaluates them into a SkeletonPose.
/// FromGltf mirrors the keys once and files each track under its joint's index; Sample then has
/// Find locate the keys around a time, and Move or Turn blend them. Only local translations and
/// rotations are written, so SkeletonPose.Compute has to run afterwards before the joint matrices
/// match.
/// </summary>
public sealed class SkeletonClip
{
    private sealed class Track
    {
        public float[] Times = System.Array.Empty<float>();
        public Vector3[] Moves = System.Array.Empty<Vector3>();
        public Quaternion[] Turns = System.Array.Empty<Quaternion>();
        public bool Step;
    }

    public string Name { get; }
    /// <summary>Seconds from the first to the last key.</summary>
    public float Length { get; }
    private readonly Track?[] _moves, _turns;

    private SkeletonClip(string name, float length, Track?[] moves, Track?[] turns) { Name = name; Length = length; _moves = moves; _turns = turns; }

    public static SkeletonClip FromGltf(GltfFile file, GltfAnimation anim, Skeleton skeleton)
    {
        // Tracks are indexed by this skin's joint order, so the skeleton passed in must be built
        // from skin 0 too.
        var sk = file.Skins[0];
        var moves = new Track?[skeleton.Count];
        var turns = new Track?[skeleton.Count];
        foreach (var ch in anim.Channels)
        {
            var j = Array.IndexOf(sk.Joints, ch.Node);
            // Channels on nodes outside the skin are dropped, and so are empty ones: Find reads
            // the first key unchecked, so a stored track needs at least one.
            if (j < 0 || ch.Times.Length == 0) continue;
            var n = ch.Times.Length;
            if (ch.Path == GltfPath.Translation && ch.Values.Length >= n * 3)
            {
                var v = new Vector3[n];
                for (var k = 0; k < n; k++) v[k] = GltfFile.ToLeftHanded(new Vector3(ch.Values[k * 3], ch.Values[k * 3 + 1], ch.Values[k * 3 + 2]));
                moves[j] = new Track { Times = ch.Times, Moves = v, Step = ch.Step };
            }
            else if (ch.Path == GltfPath.Rotation && ch.Values.Length >= n * 4)
            {
                var q = new Quaternion[n];
                for (var k = 0; k < n; k++)
                {
                    q[k] = Quaternion.Normalize(GltfFile.ToLeftHanded(new Quaternion(ch.Values[k * 4], ch.Values[k * 4 + 1], ch.Values[k * 4 + 2], ch.Values[k * 4 + 3])));
                    if (k > 0 && Quaternion.Dot(q[k - 1], q[k]) < 0) q[k] = -q[k]; // the short way between keys
                }
                turns[j] = new Track { Times = ch.Times, Turns = q, Step = ch.Step };
            }
        }
        // The earliest first key of the channels is taken off the length, so keys starting at 0.5
        // with an animation length of 2.5 give a 2 second clip.
        var start = float.MaxValue;
        foreach (var ch in anim.Channels) if (ch.Times.Length > 0) start = MathF.Min(start, ch.Times[0]);
        if (start == float.MaxValue) start = 0;
        return new SkeletonClip(anim.Name, MathF.Max(0f, anim.Length - start), moves, turns);
    }

    /// <summary>Writes the pose at <paramref name="time"/> seconds (wrapped when <paramref name="loop"/>, else held at the ends); joints without keys take their rest.</summary>
    public void Sample(float time, bool loop, SkeletonPose pose)
    {
        if (loop && Length > 0) time = MathEx.Repeat(time, Length);
        var sk = pose.Skeleton;
        for (var j = 0; j < pose.Translation.Length; j++)
        {
            // A joint beyond the clip's arrays counts as having no track and takes its rest.
            var m = j < _moves.Length ? _moves[j] : null;
            var r = j < _turns.Length ? _turns[j] : null;
            pose.Translation[j] = m is null ? sk.RestTranslation[j] : Move(m, time);
            pose.Rotation[j] = r is null ? sk.RestRotation[j] : Turn(r, time);
        }
    }

    private static (int, float) Find(Track t, float time)
    {
        var k = t.Times;
        // Clip time 0 is the track's first key. With keys at 1, 1.5 and 2, time 0.75 becomes 1.75
        // and gives index 1, fraction 0.5.
        time += k[0];
        if (time <= k[0]) return (0, 0f);
        if (time >= k[^1]) return (k.Length - 1, 0f);
        var i = System.Array.BinarySearch(k, time);
        if (i >= 0) return (i, 0f);
        // A miss returns the complement of the next later key's index; the end checks above
        // guarantee a key on both sides.
        i = ~i - 1;
        var span = k[i + 1] - k[i];
        return (i, t.Step || span <= 0 ? 0f : (time - k[i]) / span);
    }

    private static Vector3 Move(Track t, float time)
    {
        var (i, f) = Find(t, time);
        // Fraction 0 must skip the blend, because at the last key there is no i + 1 to read.
        return f <= 0f ? t.Moves[i] : Vector3.Lerp(t.Moves[i], t.Moves[i + 1], f);
    }

    private static Quaternion Turn(Track t, float time)
    {
        var (i, f) = Find(t, time);
        return f <= 0f ? t.Turns[i] : Quaternion.Normalize(Quaternion.Lerp(t.Turns[i], t.Turns[i + 1], f));
    }
}

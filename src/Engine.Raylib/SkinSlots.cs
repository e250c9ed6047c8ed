// Window host (raylib): the distinct sets of joints and weights that a skinned model's vertices hang from. Our
// people have 17 joints but only about 40 such sets (most vertices follow one joint, and the bends share a few
// blends), so each set's matrix is blended once per picture on the CPU and a vertex reads the one matrix of its
// set: the vertex stage fetches three rows instead of three for each joint and blends nothing. On a software
// rasteriser, whose vertex stage runs on one thread and reads an indexed uniform lane by lane, that was the
// larger part of skinning a figure. A model with more distinct sets than the shader holds blends per vertex.
using System.Numerics;

namespace Engine.Raylib;

internal sealed class SkinSlots
{
    /// <summary>The most sets a model may have to be drawn this way (three rows each in the vertex stage's uniforms).</summary>
    public const int Max = 64;

    public int Count { get; }
    /// <summary>Per vertex, the set it hangs from.</summary>
    public byte[] OfVertex { get; }
    /// <summary>Per set, four joints and their four weights as the vertices had them (heaviest first; unused ones 0).</summary>
    public byte[] Joints { get; }
    public float[] Weights { get; }

    private SkinSlots(byte[] ofVertex, List<(byte, byte, byte, byte, float, float, float, float)> sets)
    {
        OfVertex = ofVertex;
        Count = sets.Count;
        Joints = new byte[Count * 4];
        Weights = new float[Count * 4];
        for (var s = 0; s < Count; s++)
        {
            var (j0, j1, j2, j3, w0, w1, w2, w3) = sets[s];
            (Joints[s * 4], Joints[s * 4 + 1], Joints[s * 4 + 2], Joints[s * 4 + 3]) = (j0, j1, j2, j3);
            (Weights[s * 4], Weights[s * 4 + 1], Weights[s * 4 + 2], Weights[s * 4 + 3]) = (w0, w1, w2, w3);
        }
    }

    /// <summary>The sets of the vertices' four joints and weights each, or null when there are more than <paramref name="max"/>.</summary>
    public static SkinSlots? Of(byte[] joints, float[] weights, int max = Max)
    {
        var vertices = weights.Length / 4;
        var ofVertex = new byte[vertices];
        var index = new Dictionary<(byte, byte, byte, byte, float, float, float, float), int>();
        var sets = new List<(byte, byte, byte, byte, float, float, float, float)>();
        for (var v = 0; v < vertices; v++)
        {
            // a joint without weight plays no part: such vertices share a set whatever joint they name there
            byte J(int k) => weights[v * 4 + k] == 0f ? (byte)0 : joints[v * 4 + k];
            var key = (J(0), J(1), J(2), J(3), weights[v * 4], weights[v * 4 + 1], weights[v * 4 + 2], weights[v * 4 + 3]);
            if (!index.TryGetValue(key, out var s))
            {
                if (sets.Count >= Math.Min(max, 256)) return null;
                index[key] = s = sets.Count;
                sets.Add(key);
            }
            ofVertex[v] = (byte)s;
        }
        return new SkinSlots(ofVertex, sets);
    }

    /// <summary>
    /// Each set's three rows from the rows of its joints (three a joint, as the vertex stage takes them), blended
    /// by its weights in the order the vertex stage blends a vertex's joints.
    /// </summary>
    public void Blend(ReadOnlySpan<Vector4> jointRows, Span<Vector4> rows)
    {
        var joints = jointRows.Length / 3;
        for (var s = 0; s < Count; s++)
        {
            Vector4 r0 = default, r1 = default, r2 = default;
            for (var k = 0; k < 4; k++)
            {
                var w = Weights[s * 4 + k];
                var j = Joints[s * 4 + k];
                if (w == 0f || j >= joints) continue;
                r0 += jointRows[j * 3] * w;
                r1 += jointRows[j * 3 + 1] * w;
                r2 += jointRows[j * 3 + 2] * w;
            }
            rows[s * 3] = r0; rows[s * 3 + 1] = r1; rows[s * 3 + 2] = r2;
        }
    }
}

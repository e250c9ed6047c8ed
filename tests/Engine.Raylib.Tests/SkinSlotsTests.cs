using System.Numerics;
using Engine.Raylib;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>A skinned model's shared sets of joints and weights: each vertex is placed by its set as by its own joints.</summary>
public sealed class SkinSlotsTests
{
    // four joints and four weights a vertex, heaviest first, as a character's model holds them
    private static readonly (byte[] Joints, float[] Weights)[] Vertices =
    [
        ([3, 0, 0, 0], [1f, 0f, 0f, 0f]),
        ([3, 7, 0, 0], [1f, 0f, 0f, 0f]),          // a joint without weight: the same set as the one above
        ([3, 4, 0, 0], [0.75f, 0.25f, 0f, 0f]),
        ([4, 3, 0, 0], [0.75f, 0.25f, 0f, 0f]),    // the same joints the other way round: a set of its own
        ([3, 4, 0, 0], [0.75f, 0.25f, 0f, 0f]),
        ([1, 2, 5, 6], [0.4f, 0.3f, 0.2f, 0.1f]),
        ([0, 0, 0, 0], [1f, 0f, 0f, 0f]),
    ];

    private static (byte[], float[]) Flat() =>
        (Vertices.SelectMany(v => v.Joints).ToArray(), Vertices.SelectMany(v => v.Weights).ToArray());

    [Fact]
    public void Vertices_with_the_same_joints_and_weights_share_a_set_and_too_many_sets_give_none()
    {
        var (joints, weights) = Flat();
        var slots = SkinSlots.Of(joints, weights)!;
        Assert.Equal(5, slots.Count);
        Assert.Equal(new byte[] { 0, 0, 1, 2, 1, 3, 4 }, slots.OfVertex);
        Assert.NotNull(SkinSlots.Of(joints, weights, max: 5));
        Assert.Null(SkinSlots.Of(joints, weights, max: 4));
    }

    [Fact]
    public void A_vertex_placed_by_its_sets_rows_lands_where_its_own_joints_place_it()
    {
        var (joints, weights) = Flat();
        var slots = SkinSlots.Of(joints, weights)!;
        var random = new Random(7);
        float R() => (float)(random.NextDouble() * 4 - 2);
        var jointRows = Enumerable.Range(0, 8 * 3).Select(_ => new Vector4(R(), R(), R(), R())).ToArray();
        var rows = new Vector4[slots.Count * 3];
        slots.Blend(jointRows, rows);
        var p = new Vector4(0.3f, 1.2f, -0.4f, 1f);
        for (var v = 0; v < Vertices.Length; v++)
        {
            // as the vertex stage blends a vertex's own joints
            Vector4 r0 = default, r1 = default, r2 = default;
            for (var k = 0; k < 4; k++)
            {
                var (j, w) = (Vertices[v].Joints[k], Vertices[v].Weights[k]);
                r0 += jointRows[j * 3] * w; r1 += jointRows[j * 3 + 1] * w; r2 += jointRows[j * 3 + 2] * w;
            }
            var s = slots.OfVertex[v] * 3;
            var expect = new Vector3(Vector4.Dot(r0, p), Vector4.Dot(r1, p), Vector4.Dot(r2, p));
            var got = new Vector3(Vector4.Dot(rows[s], p), Vector4.Dot(rows[s + 1], p), Vector4.Dot(rows[s + 2], p));
            Assert.True(Vector3.Distance(expect, got) < 1e-5f, $"vertex {v}: {got} instead of {expect}");
        }
    }
}

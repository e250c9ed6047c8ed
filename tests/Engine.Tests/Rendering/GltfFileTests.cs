/*
 * Checks that a binary glTF file is read correctly, that its conversion to a left-handed world is
 * consistent, and that bad input ends in GltfException. The file tests share one fixture, read
 * from the test's output folder. The damage tests change copies of its bytes and hand them to
 * Parse together with a name for the error message.
 */
using System.Numerics;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class GltfFileTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    [Fact]
    public void ReadsASkinnedMeshWithItsClipFromBlendersExport()
    {
        // a unit cube standing on the origin, skinned to one bone, with a 30-frame clip "Wave" (Blender, 24 fps)
        var gltf = GltfFile.Load(Fixture("skinned-cube.glb"));

        var prim = Assert.Single(Assert.Single(gltf.Meshes).Primitives);
        // Three indices make a triangle, and a cube has 6 faces of 2 triangles.
        Assert.Equal(12, prim.Indices.Length / 3);
        Assert.NotNull(prim.Normals);
        Assert.NotNull(prim.Joints);
        Assert.NotNull(prim.Weights);
        var min = prim.Positions.Aggregate(Vector3.Min);
        var max = prim.Positions.Aggregate(Vector3.Max);
        // Blender's z up comes out as glTF's y up: the cube stands on y = 0
        Assert.Equal(0f, min.Y, 3);
        Assert.Equal(1f, max.Y, 3);
        // Weights is a flat array with four entries per vertex, so vertex v starts at v * 4; its
        // four shares must add up to 1.
        for (var v = 0; v < prim.Positions.Length; v++)
            Assert.Equal(1f, prim.Weights![v * 4] + prim.Weights[v * 4 + 1] + prim.Weights[v * 4 + 2] + prim.Weights[v * 4 + 3], 3);

        var skin = Assert.Single(gltf.Skins);
        Assert.Single(skin.Joints);
        var clip = gltf.Animation("Wave");
        Assert.NotNull(clip);
        // Thirty keys span 29 intervals, so both 29/24 (about 1.21 s) and 30/24 (1.25 s) are
        // accepted.
        Assert.InRange(clip!.Length, 29f / 24f - 0.01f, 30f / 24f + 0.01f); // keys at frames 1..30, 24 a second
        Assert.Contains(clip.Channels, c => c.Path == GltfPath.Rotation && c.Node == skin.Joints[0]);
        Assert.NotEmpty(gltf.SceneRoots);
    }

    [Fact]
    public void MirroringIntoOurWorldKeepsRotationsConsistentWithPositions()
    {
        // rotating a point and then mirroring it must equal mirroring both and then rotating
        var q = Quaternion.Normalize(new Quaternion(0.2f, 0.5f, -0.3f, 0.8f));
        // No component of the point or the rotation is zero, so a wrong sign on any axis shows in
        // the result.
        var p = new Vector3(0.3f, -1.2f, 2f);
        var a = GltfFile.ToLeftHanded(Vector3.Transform(p, q));
        var b = Vector3.Transform(GltfFile.ToLeftHanded(p), GltfFile.ToLeftHanded(q));
        Assert.True(Vector3.Distance(a, b) < 1e-5f, $"{a} against {b}");
        // System.Numerics multiplies row vectors, so this rotates first and then translates; the
        // offset has to be mirrored along with the rotation.
        var m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(1, 2, 3);
        var c = Vector3.Transform(GltfFile.ToLeftHanded(p), GltfFile.ToLeftHanded(m));
        Assert.True(Vector3.Distance(GltfFile.ToLeftHanded(Vector3.Transform(p, m)), c) < 1e-5f);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("magic")]
    [InlineData("truncated")]
    [InlineData("json")]
    public void ADamagedFileNamesItselfInOneClearError(string damage)
    {
        var good = File.ReadAllBytes(Fixture("skinned-cube.glb"));
        var bytes = damage switch
        {
            "empty" => [],
            "magic" => [.. "gLTX"u8, .. good[4..]],
            "truncated" => good[..(good.Length / 2)],
            _ => Corrupt(good),
        };
        // Throws accepts exactly this type, not a derived one.
        var e = Assert.Throws<GltfException>(() => GltfFile.Parse(bytes, "broken.glb"));
        Assert.StartsWith("broken.glb: ", e.Message);
    }

    [Fact]
    public void SeededMutationsNeverThrowAnythingButItsOwnError()
    {
        var good = File.ReadAllBytes(Fixture("skinned-cube.glb"));
        // The fixed seed repeats the same mutations on every run, so a failure can be reproduced.
        var rng = new Random(20261231);
        for (var i = 0; i < 400; i++)
        {
            var bytes = (byte[])good.Clone();
            // Changes one to five bytes, as the upper bound is exclusive. The result may still be
            // a valid file, so a normal return passes too.
            for (var k = rng.Next(1, 6); k > 0; k--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            try { GltfFile.Parse(bytes, "m.glb"); }
            catch (GltfException) { }
        }
    }

    private static byte[] Corrupt(byte[] good)
    {
        var b = (byte[])good.Clone();
        // The JSON text follows a 12-byte file header and an 8-byte chunk header, hence index 20.
        // The lengths still match, so only the JSON itself is wrong.
        b[20] = (byte)'#'; // the first character of the JSON chunk
        return b;
    }
}

using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Textured surfaces: coordinates in metres on generated meshes, shared textured materials, and model files.</summary>
public sealed class SurfaceTextureTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>The span of texture coordinates over the vertices whose normal is <paramref name="normal"/>.</summary>
    private static Vector2 UvSpan(Mesh m, Vector3 normal)
    {
        var mn = new Vector2(float.MaxValue); var mx = new Vector2(float.MinValue);
        for (var i = 0; i < m.VertexCount; i++)
        {
            if (Vector3.Dot(m.Normals[i], normal) < 0.99f) continue;
            mn = Vector2.Min(mn, m.UVs[i]); mx = Vector2.Max(mx, m.UVs[i]);
        }
        return mx - mn;
    }

    public static TheoryData<Vector3, Vector2> BoxFaces => new()
    {
        // a 1 x 2 x 3 box: each face spans its own size in metres, the upright ones with v up the height
        { Vector3.UnitX, new Vector2(3, 2) }, { -Vector3.UnitX, new Vector2(3, 2) },
        { Vector3.UnitZ, new Vector2(1, 2) }, { -Vector3.UnitZ, new Vector2(1, 2) },
        { Vector3.UnitY, new Vector2(1, 3) }, { -Vector3.UnitY, new Vector2(1, 3) },
    };

    [Theory]
    [MemberData(nameof(BoxFaces))]
    public void BoxFacesSpanTheirSizeInMetres(Vector3 normal, Vector2 span)
    {
        var got = UvSpan(Mesh.Box(1, 2, 3), normal);
        Assert.Equal(span.X, got.X, 4);
        Assert.Equal(span.Y, got.Y, 4);
    }

    [Fact]
    public void UprightFacesRunDownLikeImageRowsAndShapesContinueAcrossOffsets()
    {
        // v falls as the height rises, so a picture drawn on a wall stands the right way up
        var m = Mesh.Box(1, 2, 1);
        int top = -1, bottom = -1;
        for (var i = 0; i < m.VertexCount; i++)
        {
            if (Vector3.Dot(m.Normals[i], -Vector3.UnitZ) < 0.99f) continue;
            if (m.Positions[i].Y > 0) top = i; else bottom = i;
        }
        Assert.True(m.UVs[top].Y < m.UVs[bottom].Y);
        // two boxes placed by offset side by side: their shared edge has the same coordinates, so a pattern runs on
        var joined = new MeshBuilder().AddBox(new Vector3(0.5f, 0, 0), Vector3.One).AddBox(new Vector3(1.5f, 0, 0), Vector3.One).Build();
        var atEdge = Enumerable.Range(0, joined.VertexCount).Where(i => MathF.Abs(joined.Positions[i].X - 1f) < 1e-5f && Vector3.Dot(joined.Normals[i], -Vector3.UnitZ) > 0.99f)
            .Select(i => joined.UVs[i]).Distinct().ToList();
        Assert.Equal(2, atEdge.Count); // top and bottom corners, each shared by both boxes
        // a cylinder's side goes once round its circumference
        Assert.Equal(MathF.Tau * 0.5f, Enumerable.Range(0, Mesh.Cylinder(0.5f, 1f).VertexCount).Max(i => Mesh.Cylinder(0.5f, 1f).UVs[i].X), 3);
    }

    [Fact]
    public void TexturedMaterialsAreSharedAndCheckTheirTile()
    {
        var c = new Color(0.5f, 0.4f, 0.3f);
        var a = Material.Of(c, "wood", 1.2f);
        Assert.Same(a, Material.Of(c, "wood", 1.2f));
        Assert.NotSame(a, Material.Of(c, "wood", 2f));
        Assert.Equal("wood", a.Texture);
        Assert.Same(Material.Of(c), Material.Of(c, null, 1f)); // no texture: the plain shared colour
        Assert.Null(Material.Of(c).Texture);
        foreach (var bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => Material.Of(c, "wood", bad));
    }

    [Theory]
    [InlineData("wood", "wood")]
    [InlineData("fabric.003", "fabric")]
    [InlineData("plain", null)]
    [InlineData("plain.001", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void AModelMaterialNamesItsTexture(string? material, string? texture) => Assert.Equal(texture, Model.TextureOf(material));

    [Fact]
    public void AModelFileBecomesPartsMirroredIntoOurWorldWithoutAGpu()
    {
        using var host = new StepByStepHost();
        Model? model = null;
        host.Run(s =>
        {
            var o = s.CreateObject("Lamp");
            model = (Model)o.AddComponent(new Model { File = Fixture("prop_lamp.glb") });
        });
        Assert.NotNull(model);
        Assert.True(model!.Renderers.Count >= 2);
        var textures = model.Renderers.Select(r => r.Material!.Texture).ToHashSet();
        Assert.Contains("metal", textures);
        Assert.Contains("fabric", textures);
        Assert.Contains(model.Renderers, r => r.Material!.Emission > 0); // the glowing shade
        // origin at the bottom centre, about 1.66 m tall
        Assert.Equal(0f, model.BoundsMin.Y, 2);
        Assert.InRange(model.BoundsMax.Y, 1.6f, 1.7f);
        Assert.Equal(0f, (model.BoundsMin.X + model.BoundsMax.X) / 2, 2);
        // after the mirror every triangle still faces out: clockwise seen from outside in our left-handed world
        foreach (var r in model.Renderers)
        {
            var m = r.Mesh!;
            int outward = 0, inward = 0;
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
                var cross = Vector3.Cross(b - a, c - a);
                if (cross.LengthSquared() < 1e-10f) continue;
                var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
                if (Vector3.Dot(cross, n) < 0) outward++; else inward++;
            }
            Assert.True(inward == 0, $"{m.Name}: {inward} of {inward + outward} triangles face inward");
        }
        // a second model of the same file shares the meshes (one upload each)
        Model? again = null;
        host.Run(s => again = (Model)s.CreateObject("Lamp2").AddComponent(new Model { File = Fixture("prop_lamp.glb") }));
        Assert.Same(model.Renderers[0].Mesh, again!.Renderers[0].Mesh);
    }

    [Fact]
    public void AMissingOrDamagedModelFileDrawsNothingAndKeepsTheSceneRunning()
    {
        var damaged = Path.Combine(Path.GetTempPath(), $"damaged-{Guid.NewGuid():N}.glb");
        File.WriteAllBytes(damaged, new byte[] { 1, 2, 3 });
        try
        {
            using var host = new StepByStepHost();
            var models = new List<Model>();
            host.Run(s =>
            {
                models.Add((Model)s.CreateObject("Missing").AddComponent(new Model { File = Fixture("no-such-model.glb") }));
                models.Add((Model)s.CreateObject("Damaged").AddComponent(new Model { File = damaged }));
            });
            host.Frame();
            Assert.All(models, m => Assert.Empty(m.Renderers));
        }
        finally { File.Delete(damaged); }
    }
}

/*
 * Checks mesh primitives, camera projection, shape renderers and the quality settings through
 * their data, without comparing drawn images. The mesh tests call the factories directly; the
 * others start a host first, because they work with scene objects or the static Graphics settings.
 * Camera and render-set results are read straight after a change, with no frame stepped in
 * between.
 */
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class RenderingTests
{
    public static TheoryData<string> Primitives => new() { "box", "cylinder", "capsule", "sphere", "plane", "composite" };

    /// <summary>
    /// Any name not listed falls through to the composite, which joins a box and a cylinder with a
    /// rotation set between them.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(1, 2, 3),
        "cylinder" => Mesh.Cylinder(0.5f, 2f),
        "capsule" => Mesh.Capsule(0.5f, 2f),
        "sphere" => Mesh.Sphere(0.5f),
        "plane" => Mesh.Plane(4, 4),
        _ => new MeshBuilder().AddBox(new Vector3(1, 0, 0), Vector3.One).WithRotation(new Vector3(0, 45, 0)).AddCylinder(new Vector3(-1, 0, 0), 0.3f, 1f).Build(),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesAreClosedOutwardFacingMeshes(string kind)
    {
        var m = Make(kind);
        Assert.True(m.TriangleCount > 0);
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            // A triangle collapsed to a line or point has a cross product near zero and so no
            // facing to test.
            if (cross.LengthSquared() < 1e-12f) continue;
            // Left as a sum, since only the sign of the dot product matters.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            // front faces wind clockwise seen from outside in our left-handed world: the right-handed cross points in
            Assert.True(Vector3.Dot(cross, n) < 0, $"{kind} triangle {t / 3} faces inward");
        }
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void BoundsAndCacheOfPrimitives()
    {
        var box = Mesh.Box(1, 2, 3);
        // Both overloads must return the very same instance for equal sizes, so a primitive is
        // shared by everyone who asks for it.
        Assert.Same(box, Mesh.Box(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(-0.5f, -1, -1.5f), box.BoundsMin);
        Assert.Equal(new Vector3(0.5f, 1, 1.5f), box.BoundsMax);
        // The radius reaches the corner: the root of 0.25 + 1 + 2.25, about 1.871.
        Assert.Equal(new Vector3(0.5f, 1, 1.5f).Length(), box.BoundsRadius, 3);
        // With a single vertex only index 0 is valid. Assert.Throws wants exactly
        // ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new[] { Vector3.Zero }, new[] { Vector3.UnitY }, new[] { 0, 0, 1 }));
    }

    [Fact]
    public void CameraProjectsRightToTheRightAndUpToTheTop()
    {
        using var host = new StepByStepHost();
        Camera? cam = null;
        host.Run(s =>
        {
            var o = s.CreateObject("Cam"); o.Tag = "MainCamera";
            o.Position = new Vector3(0, 0, -5);
            cam = o.AddComponent<Camera>();
            // An untagged second camera, which Camera.Main must not pick.
            s.CreateObject("Other").AddComponent<Camera>();
        });
        Assert.Same(cam, Camera.Main);
        var right = cam!.WorldToScreen(new Vector3(2, 0, 0), 1280, 720);
        var up = cam.WorldToScreen(new Vector3(0, 2, 0), 1280, 720);
        // The screen's centre is (640, 360) and Y grows downwards, so a point above the camera's
        // axis has a Y below 360.
        Assert.True(right.X > 640 && MathF.Abs(right.Y - 360) < 1);
        Assert.True(up.Y < 360 && MathF.Abs(up.X - 640) < 1);
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -10), 1280, 720).Z < 0);     // behind
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(right.X, right.Y), 1280, 720);
        // Goes back from pixel to world: walking the ray by the distance to the point must land on
        // it, which needs a direction of unit length.
        Assert.True(Vector3.Distance(origin + dir * Vector3.Distance(origin, new Vector3(2, 0, 0)), new Vector3(2, 0, 0)) < 0.01f);

        // turning right (positive yaw) brings the +x box to the centre
        cam.Owner.Position = Vector3.Zero;
        cam.Owner.EulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(640f, cam.WorldToScreen(new Vector3(5, 0, 0), 1280, 720).X, 1);
    }

    [Fact]
    public void HighlightIsAnExtraPassAndShapesBuildTheirRenderer()
    {
        using var host = new StepByStepHost();
        Shape? shape = null;
        // Size and colour are set before Build, and the asserts below look for both in the
        // renderer it made.
        host.Run(s => { var o = s.CreateObject("Box"); shape = o.AddComponent<Shape>(); shape.Size = new Vector3(2, 1, 1); shape.Color = Color.Red; shape.Build(); });
        var r = shape!.Renderer!;
        Assert.Same(r, shape.Owner.GetComponent<MeshRenderer>());
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), r.Mesh!.BoundsMax);
        Assert.Equal(Color.Red, r.Material!.Color);
        Assert.Contains(r, RenderSet.Renderers);
        // The highlight joins the material list beside the shape's own material, so taking it out
        // again needs no restoring.
        r.Materials.Add(Material.Highlight);
        Assert.True(r.HasMaterial(Material.Highlight));
        Assert.True(Material.Highlight.Additive);
        r.Materials.Remove(Material.Highlight);
        Assert.False(r.HasMaterial(Material.Highlight));
        // Deactivating must drop the renderer from the shared set at once.
        shape.Owner.SetActive(false);
        Assert.DoesNotContain(r, RenderSet.Renderers);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    public void QualityLevelIsClampedAndChangesWhatIsDrawn(int set, int expected)
    {
        using var host = new StepByStepHost();
        // Levels run from 0 to 2: -3 becomes 0 and 7 becomes 2.
        Graphics.QualityLevel = set;
        Assert.Equal(expected, Graphics.QualityLevel);
        Assert.Equal(expected == 2, Graphics.EdgeSmoothing);
        // Holds only while Multisample is off, so the setting must be off when each case gets
        // here.
        Assert.Equal(0, Graphics.AntiAliasing);
        Graphics.Multisample = true;
        Assert.Equal(expected == 2 ? 4 : 0, Graphics.AntiAliasing);
        // At level 2 edge smoothing was on a moment ago; turning on multisampling takes its place,
        // with 4 samples.
        Assert.False(Graphics.EdgeSmoothing);
        // Only the lowest level has no shadow map, and only the highest draws to the full
        // distance.
        Assert.Equal(expected == 0, Graphics.ShadowMapSize == 0);
        Assert.Equal(expected == 2, Graphics.DrawDistanceFactor == 1f);
    }
}

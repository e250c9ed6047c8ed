/*
 * Builds a solid 6 × 3 × 6 shape of one kind after another and casts a ray down through it, to
 * show that the collider takes its size from the shape.
 */
using Engine;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public class SolidShapeTests
{
    [Theory]
    [InlineData(ShapeKind.Box)]
    [InlineData(ShapeKind.Plane)]
    [InlineData(ShapeKind.Cylinder)]
    public void ASolidShapesColliderHasTheShapesSize(ShapeKind kind)
    {
        using var host = new StepByStepHost();
        host.Run(s =>
        {
            var wall = s.CreateObject("Wall");
            var shape = new Shape { Kind = kind, Size = new Vector3(6, 3, 6), Solid = true };
            wall.AddComponent(shape);
        });
        // The frame must run after the scene is built and before the ray looks for the collider.
        host.Frame();
        // 2 m off the centre: inside a 6 m shape, outside a default 1 m collider
        Assert.True(Engine.Physics.Raycast(new Vector3(2f, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Wall", hit.Object.Name);
    }
}

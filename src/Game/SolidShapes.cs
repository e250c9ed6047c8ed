// Gives a solid scene shape its collider: the rendering layer only asks for one (Shape.Solid), the
// physics layer has the colliders, and the game is where both meet.
using Engine.Physics;
using Engine.Rendering;

namespace Game;

public static class SolidShapes
{
    /// <summary>Adds a collider matching the shape to its object, unless the object already has one.</summary>
    public static void AddCollider(Shape shape)
    {
        var o = shape.Owner;
        if (o.GetComponent<Collider>() is not null) return;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                o.AddComponent(new SphereCollider { Radius = shape.Size.X * 0.5f, Center = shape.Offset });
                break;
            case ShapeKind.Capsule:
            case ShapeKind.Cylinder:
                o.AddComponent(new CapsuleCollider { Radius = shape.Size.X * 0.5f, Height = shape.Size.Y, Center = shape.Offset });
                break;
            case ShapeKind.Plane:
                o.AddComponent(new BoxCollider { Size = new(shape.Size.X, 0.02f, shape.Size.Z), Center = shape.Offset });
                break;
            default:
                o.AddComponent(new BoxCollider { Size = shape.Size, Center = shape.Offset });
                break;
        }
    }
}

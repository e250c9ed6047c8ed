// Gives a solid scene shape its matching collider (walls, floors, furniture and door leaves of the house
// are solid shapes). Installed when the game's code loads, unless the engine already links its own.
using System.Runtime.CompilerServices;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

internal static class SolidShapes
{
#pragma warning disable CA2255 // the game links its content helpers once, when its assembly loads
    [ModuleInitializer]
    internal static void Link() => ShapeColliders.Add ??= AddCollider;
#pragma warning restore CA2255

    internal static void AddCollider(Shape s)
    {
        var o = s.Owner;
        var existing = o.GetComponent<Collider>();
        if (existing is not null && existing is not CharacterMover)
        {
            // a rebuilt shape: follow its new size
            switch (existing)
            {
                case BoxCollider b: b.Size = BoxSize(s); b.Center = s.Offset; break;
                case SphereCollider sp: sp.Radius = s.Size.X * 0.5f; sp.Center = s.Offset; break;
                case CapsuleCollider c: c.Radius = s.Size.X * 0.5f; c.Height = s.Size.Y; c.Center = s.Offset; break;
            }
            existing.Refresh();
            return;
        }
        Collider collider = s.Kind switch
        {
            ShapeKind.Sphere => new SphereCollider { Radius = s.Size.X * 0.5f, Center = s.Offset },
            ShapeKind.Cylinder or ShapeKind.Capsule => new CapsuleCollider { Radius = s.Size.X * 0.5f, Height = s.Size.Y, Center = s.Offset },
            _ => new BoxCollider { Size = BoxSize(s), Center = s.Offset },
        };
        o.AddComponent(collider);
    }

    private static System.Numerics.Vector3 BoxSize(Shape s) => s.Kind == ShapeKind.Plane ? new(s.Size.X, 0.02f, s.Size.Z) : s.Size;
}

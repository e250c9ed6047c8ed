// Engine rendering: a primitive shape for scene files, building its own mesh renderer (and, when asked,
// a matching collider) when created.

namespace Engine.Rendering;

public enum ShapeKind { Box, Cylinder, Capsule, Sphere, Plane }

/// <summary>
/// <c>{"type":"Shape","fields":{"Kind":"Box","Size":[4,3,0.2],"Color":"#d9c8a9"}}</c>: a box of that size
/// (cylinder and capsule: Size.X is the diameter, Size.Y the height; sphere: Size.X the diameter;
/// plane: Size.X by Size.Z). Offset moves the shape inside its object (a door leaf hinged at an edge).
/// </summary>
public sealed class Shape : Component
{
    public ShapeKind Kind = ShapeKind.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Color Color = Color.White;
    public float Emission;
    public bool Unlit;
    /// <summary>Texture of the surface (see <see cref="Material.Texture"/>), or null for the plain colour.</summary>
    public string? Texture;
    /// <summary>Metres one repeat of the texture covers.</summary>
    public float Tile = 1f;
    public bool CastShadows = true;
    /// <summary>Also adds a matching collider when the object has none (so a scene file gets walls in one line).</summary>
    public bool Solid;
    /// <summary>Starts with the shared highlight pass appended (as the interaction checker does).</summary>
    public bool Highlighted;

    private MeshRenderer? _renderer;

    /// <summary>The renderer this shape made (or found) on its object.</summary>
    public MeshRenderer? Renderer => _renderer;

    protected internal override void OnCreated() => Build();

    /// <summary>Builds (or rebuilds after a change of settings) the mesh on the object's renderer.</summary>
    public void Build()
    {
        _renderer ??= Owner.GetComponent<MeshRenderer>() ?? Owner.AddComponent<MeshRenderer>();
        _renderer.Mesh = MakeMesh(Kind, Size, Offset);
        var m = Emission > 0 || Unlit
            ? new Material(Color) { Name = "Shape", Emission = Emission, Unlit = Unlit, Texture = string.IsNullOrEmpty(Texture) ? null : Texture, TextureTile = Tile > 0 ? Tile : 1f }
            : Material.Of(Color, Texture, Tile > 0 ? Tile : 1f);
        if (Color.A < 1f) { m = m.Copy(); m.Transparent = true; }
        _renderer.Material = m;
        _renderer.CastShadows = CastShadows;
        if (Highlighted && !_renderer.HasMaterial(Material.Highlight)) _renderer.Materials.Add(Material.Highlight);
        if (Solid) AddCollider();
    }

    /// <summary>
    /// A collider of the shape's size: boxes for boxes and planes (a thin slab), capsules for cylinders and
    /// capsules, spheres as themselves. A rebuilt shape resizes the collider it made before; a character
    /// mover on the same object is left alone.
    /// </summary>
    private void AddCollider()
    {
        var existing = Owner.GetComponent<Collider>();
        if (existing is CharacterMover) return;
        var box = Kind == ShapeKind.Plane ? new Vector3(Size.X, 0.02f, Size.Z) : Size;
        switch (existing)
        {
            case BoxCollider eb: eb.Size = box; eb.Center = Offset; existing.Refresh(); return;
            case SphereCollider es: es.Radius = Size.X * 0.5f; es.Center = Offset; existing.Refresh(); return;
            case CapsuleCollider ec: ec.Radius = Size.X * 0.5f; ec.Height = Size.Y; ec.Center = Offset; existing.Refresh(); return;
            case not null: return;
        }
        // Settings go in before the collider is attached, so it registers with its real size.
        Collider made = Kind switch
        {
            ShapeKind.Sphere => new SphereCollider { Radius = Size.X * 0.5f, Center = Offset },
            ShapeKind.Capsule or ShapeKind.Cylinder => new CapsuleCollider { Radius = Size.X * 0.5f, Height = Size.Y, Center = Offset },
            _ => new BoxCollider { Size = box, Center = Offset },
        };
        Owner.AddComponent(made);
    }

    public static Mesh MakeMesh(ShapeKind kind, Vector3 size, Vector3 offset)
    {
        if (offset == Vector3.Zero)
        {
            return kind switch
            {
                ShapeKind.Cylinder => Mesh.Cylinder(size.X * 0.5f, size.Y),
                ShapeKind.Capsule => Mesh.Capsule(size.X * 0.5f, size.Y),
                ShapeKind.Sphere => Mesh.Sphere(size.X * 0.5f),
                ShapeKind.Plane => Mesh.Plane(size.X, size.Z),
                _ => Mesh.Box(size),
            };
        }
        var b = new MeshBuilder();
        switch (kind)
        {
            case ShapeKind.Cylinder: b.AddCylinder(offset, size.X * 0.5f, size.Y); break;
            case ShapeKind.Capsule: b.AddCapsule(offset, size.X * 0.5f, size.Y); break;
            case ShapeKind.Sphere: b.AddSphere(offset, size.X * 0.5f); break;
            case ShapeKind.Plane: b.AddPlane(offset, size.X, size.Z); break;
            default: b.AddBox(offset, size); break;
        }
        return b.Build(kind.ToString());
    }
}

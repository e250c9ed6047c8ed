// Engine animation: low-poly human figures built from parts, for the household members, pedestrians and
// fighters. The root stands on its feet at the origin facing +z; parts are joints the pose clips turn:
// Hips (pelvis height) > Torso > Head, ArmL, ArmR (at the shoulders); Hips > LegL, LegR (at the hips).
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Colours and build of a figure; different looks tell father, mother and strangers apart.</summary>
public sealed class HumanoidLook
{
    public Color Skin = new(0.93f, 0.76f, 0.62f);
    public Color Hair = new(0.25f, 0.17f, 0.1f);
    public Color Shirt = new(0.25f, 0.45f, 0.75f);
    public Color Trousers = new(0.2f, 0.22f, 0.3f);
    public Color Shoes = new(0.12f, 0.1f, 0.09f);
    /// <summary>Standing height in metres.</summary>
    public float Height = 1.75f;
    /// <summary>Long hair down the back of the head.</summary>
    public bool LongHair;
    /// <summary>A skirt instead of trouser tops (the legs still show).</summary>
    public bool Skirt;
}

public static class Humanoid
{
    public static readonly string[] PartNames = { "Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" };

    /// <summary>Builds the figure's parts as children of <paramref name="root"/> (which must be in a scene).</summary>
    public static void Build(SceneObject root, HumanoidLook look)
    {
        var scene = root.Scene ?? throw new InvalidOperationException("the figure's root must be in a scene");
        var k = look.Height / 1.75f; // parts are modelled for 1.75 m and scaled
        SceneObject Node(string name, SceneObject parent, Vector3 pos)
        {
            var o = scene.CreateObject(name, parent);
            o.LocalPosition = pos * k;
            return o;
        }
        void Piece(SceneObject parent, string name, Mesh mesh, Color color, Vector3 offset)
        {
            var o = scene.CreateObject(name, parent);
            o.LocalPosition = offset * k;
            o.LocalScale = new Vector3(k);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh; r.Material = Material.Of(color);
        }

        var hips = Node("Hips", root, new(0, 0.95f, 0));
        Piece(hips, "Pelvis", Mesh.Box(0.36f, 0.18f, 0.22f), look.Skirt ? look.Shirt : look.Trousers, new(0, 0, 0));
        var torso = Node("Torso", hips, new(0, 0.06f, 0));
        Piece(torso, "Chest", new MeshBuilder().AddBox(Vector3.Zero, new(0.4f, 0.5f, 0.22f)).AddBox(new(0, 0.27f, 0), new(0.3f, 0.06f, 0.18f)).Build("Chest"), look.Shirt, new(0, 0.27f, 0));
        Piece(torso, "Neck", Mesh.Cylinder(0.05f, 0.1f, 8), look.Skin, new(0, 0.6f, 0));
        var head = Node("Head", torso, new(0, 0.64f, 0));
        Piece(head, "Face", Mesh.Sphere(0.12f, 12), look.Skin, new(0, 0.13f, 0));
        Piece(head, "Hair", new MeshBuilder().AddBox(new(0, 0.2f, -0.01f), new(0.25f, 0.08f, 0.25f)).AddBox(new(0, look.LongHair ? 0.05f : 0.14f, -0.1f), new(0.24f, look.LongHair ? 0.32f : 0.12f, 0.06f)).Build("Hair"), look.Hair, Vector3.Zero);
        Piece(head, "EyeL", Mesh.Box(0.035f, 0.025f, 0.01f), Color.Black, new(-0.045f, 0.15f, 0.115f));
        Piece(head, "EyeR", Mesh.Box(0.035f, 0.025f, 0.01f), Color.Black, new(0.045f, 0.15f, 0.115f));
        foreach (var (name, x) in new[] { ("ArmL", -0.26f), ("ArmR", 0.26f) })
        {
            var arm = Node(name, torso, new(x, 0.5f, 0));
            Piece(arm, "Sleeve", Mesh.Capsule(0.055f, 0.62f, 8), look.Shirt, new(0, -0.28f, 0));
            Piece(arm, "Hand", Mesh.Sphere(0.055f, 8), look.Skin, new(0, -0.62f, 0));
        }
        foreach (var (name, x) in new[] { ("LegL", -0.1f), ("LegR", 0.1f) })
        {
            var leg = Node(name, hips, new(x, -0.05f, 0));
            Piece(leg, "Thigh", Mesh.Capsule(0.075f, 0.86f, 8), look.Skirt ? look.Skin : look.Trousers, new(0, -0.43f, 0));
            Piece(leg, "Shoe", Mesh.Box(0.11f, 0.07f, 0.24f), look.Shoes, new(0, -0.87f, 0.04f));
        }
        if (look.Skirt)
            Piece(hips, "Skirt", Mesh.Cylinder(0.24f, 0.35f, 12), look.Shirt, new(0, -0.12f, 0));
    }
}

/// <summary>
/// A figure for scene files: builds the parts on creation and, unless the object already has one, an
/// animation controller with the humanoid states (Idle, Walk, Run, grab, slap, Attack, dead).
/// </summary>
public sealed class HumanoidFigure : Component
{
    public Color Skin = new(0.93f, 0.76f, 0.62f);
    public Color Hair = new(0.25f, 0.17f, 0.1f);
    public Color Shirt = new(0.25f, 0.45f, 0.75f);
    public Color Trousers = new(0.2f, 0.22f, 0.3f);
    public Color Shoes = new(0.12f, 0.1f, 0.09f);
    public float Height = 1.75f;
    public bool LongHair;
    public bool Skirt;
    /// <summary>The state the figure starts in.</summary>
    public string DefaultState = "Idle";

    protected internal override void OnCreated()
    {
        if (Owner.FindChild("Hips") is null)
            Humanoid.Build(Owner, new HumanoidLook { Skin = Skin, Hair = Hair, Shirt = Shirt, Trousers = Trousers, Shoes = Shoes, Height = Height, LongHair = LongHair, Skirt = Skirt });
        if (Owner.GetComponent<AnimationController>() is null)
        {
            var c = new AnimationController { Preset = "Humanoid", DefaultState = DefaultState };
            Owner.AddComponent(c);
        }
    }
}

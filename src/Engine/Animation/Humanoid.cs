// Engine animation: low-poly human figures built from parts, for the characters of a scene (walkers,
// fighters). The root stands on its feet at the origin facing +z; parts are joints the pose clips turn:
// Hips (pelvis height) > Torso > Head, ArmL, ArmR (at the shoulders); Hips > LegL, LegR (at the hips).
using Engine.Rendering;

namespace Engine.Animation;

public static class Humanoid
{
    public static readonly string[] PartNames = { "Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" };

    /// <summary>Builds the figure's parts as children of <paramref name="root"/> (which must be in a scene).</summary>
    public static void Build(SceneObject root, HumanoidLook look) => Build(root, look, withParts: true);

    /// <summary>
    /// Builds only the joints, where they would be in the part figure of that height: the objects logic aims
    /// at and hangs things from, for a figure whose look is a skinned model.
    /// </summary>
    public static void BuildJoints(SceneObject root, float height) => Build(root, new HumanoidLook { Height = height }, withParts: false);

    private static void Build(SceneObject root, HumanoidLook look, bool withParts)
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
            // the part's object stays without its mesh, so a figure has the same objects whichever way it is drawn
            if (!withParts) return;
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
        // the cap of hair reaches over the top of the head sphere (0.25), so no skin shows through it
        Piece(head, "Hair", new MeshBuilder().AddBox(new(0, 0.21f, -0.01f), new(0.25f, 0.1f, 0.25f)).AddBox(new(0, look.LongHair ? 0.05f : 0.14f, -0.1f), new(0.24f, look.LongHair ? 0.32f : 0.12f, 0.06f)).Build("Hair"), look.Hair, Vector3.Zero);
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

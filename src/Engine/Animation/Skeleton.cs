// Engine animation: the joints of a skinned character as its .glb gives them (names, parents, rest pose
// and bind matrices), mirrored into our left-handed world. Read without a GPU, so logic and tests can ask
// where a bone is.
using Engine.Rendering;

namespace Engine.Animation;

public sealed class Skeleton
{
    public string[] JointNames { get; }
    /// <summary>Per joint: the index of its parent joint, or -1 for a root joint.</summary>
    public int[] Parents { get; }
    public Vector3[] RestTranslation { get; }
    public Quaternion[] RestRotation { get; }
    public Vector3[] RestScale { get; }
    /// <summary>Per joint: model space to the joint's bind space.</summary>
    public Matrix4x4[] InverseBind { get; }
    /// <summary>Model-space matrix of what the root joints hang from (the armature's node).</summary>
    public Matrix4x4 RootMatrix { get; }

    public int Count => JointNames.Length;

    private Skeleton(string[] names, int[] parents, Vector3[] t, Quaternion[] r, Vector3[] s, Matrix4x4[] inverseBind, Matrix4x4 root)
    {
        JointNames = names; Parents = parents; RestTranslation = t; RestRotation = r; RestScale = s; InverseBind = inverseBind; RootMatrix = root;
    }

    public int IndexOf(string name) => Array.IndexOf(JointNames, name);

    /// <summary>The skeleton of the file's first skin (joints in the skin's order, which the vertices' joint indices use).</summary>
    public static Skeleton FromGltf(GltfFile file, int skin = 0)
    {
        if ((uint)skin >= (uint)file.Skins.Count) throw new GltfException(file.Name, "has no skin");
        var sk = file.Skins[skin];
        var n = sk.Joints.Length;
        var nodeParent = new int[file.Nodes.Count];
        Array.Fill(nodeParent, -1);
        for (var i = 0; i < file.Nodes.Count; i++) foreach (var c in file.Nodes[i].Children) nodeParent[c] = i;
        var names = new string[n]; var parents = new int[n];
        var t = new Vector3[n]; var r = new Quaternion[n]; var s = new Vector3[n]; var ib = new Matrix4x4[n];
        var root = Matrix4x4.Identity;
        for (var j = 0; j < n; j++)
        {
            var node = file.Nodes[sk.Joints[j]];
            names[j] = node.Name;
            t[j] = GltfFile.ToLeftHanded(node.Translation);
            r[j] = GltfFile.ToLeftHanded(node.Rotation);
            s[j] = node.Scale;
            ib[j] = GltfFile.ToLeftHanded(sk.InverseBind[j]);
            var p = nodeParent[sk.Joints[j]];
            parents[j] = p < 0 ? -1 : Array.IndexOf(sk.Joints, p);
            if (parents[j] < 0)
            {
                // the chain of plain nodes above a root joint stays at rest
                var m = Matrix4x4.Identity;
                for (var a = p; a >= 0; a = nodeParent[a]) m *= GltfFile.ToLeftHanded(file.Nodes[a].LocalMatrix);
                root = m;
            }
        }
        for (var j = 0; j < n; j++)
            for (var p = parents[j]; p >= 0; p = parents[p])
                if (p == j) throw new GltfException(file.Name, "the skeleton's joints form a loop");
        // parents before children, so one pass in index order composes the pose
        for (var j = 0; j < n; j++)
            if (parents[j] > j) throw new GltfException(file.Name, $"joint {names[j]} comes before its parent; the exporter writes parents first");
        return new Skeleton(names, parents, t, r, s, ib, root);
    }
}

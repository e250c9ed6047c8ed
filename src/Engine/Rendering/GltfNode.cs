// Engine rendering: one node of a glTF file (see GltfFile), in glTF's own right-handed space.
namespace Engine.Rendering;

/// <param name="Mesh">Index into <see cref="GltfFile.Meshes"/>, or -1.</param>
/// <param name="Skin">Index into <see cref="GltfFile.Skins"/>, or -1.</param>
public sealed record GltfNode(string Name, Vector3 Translation, Quaternion Rotation, Vector3 Scale, int[] Children, int Mesh, int Skin)
{
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Translation);
}

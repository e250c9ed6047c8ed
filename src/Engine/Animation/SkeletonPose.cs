// Engine animation: one pose of a skeleton (each joint's local translation and rotation), its model-space
// joint matrices and the skinning matrices the renderer uploads. Buffers are made once and reused.
namespace Engine.Animation;

public sealed class SkeletonPose
{
    public Skeleton Skeleton { get; }
    public readonly Vector3[] Translation;
    public readonly Quaternion[] Rotation;
    /// <summary>Model-space matrix of each joint (after <see cref="Compute"/>).</summary>
    public readonly Matrix4x4[] Joint;
    /// <summary>Bind space to posed model space, per joint (after <see cref="Compute"/>).</summary>
    public readonly Matrix4x4[] Skin;

    public SkeletonPose(Skeleton skeleton)
    {
        Skeleton = skeleton;
        var n = skeleton.Count;
        Translation = new Vector3[n]; Rotation = new Quaternion[n]; Joint = new Matrix4x4[n]; Skin = new Matrix4x4[n];
        SetRest();
    }

    public void SetRest()
    {
        Array.Copy(Skeleton.RestTranslation, Translation, Translation.Length);
        Array.Copy(Skeleton.RestRotation, Rotation, Rotation.Length);
    }

    public void CopyFrom(SkeletonPose other)
    {
        Array.Copy(other.Translation, Translation, Translation.Length);
        Array.Copy(other.Rotation, Rotation, Rotation.Length);
    }

    /// <summary>Moves this pose toward <paramref name="from"/>: weight 1 keeps this pose, 0 gives <paramref name="from"/>.</summary>
    public void BlendFrom(SkeletonPose from, float weight)
    {
        for (var i = 0; i < Translation.Length; i++)
        {
            Translation[i] = Vector3.Lerp(from.Translation[i], Translation[i], weight);
            Rotation[i] = Quaternion.Slerp(from.Rotation[i], Rotation[i], weight);
        }
    }

    public void Compute()
    {
        var sk = Skeleton;
        for (var i = 0; i < Joint.Length; i++)
        {
            var local = Matrix4x4.CreateScale(sk.RestScale[i]) * Matrix4x4.CreateFromQuaternion(Rotation[i]) * Matrix4x4.CreateTranslation(Translation[i]);
            var p = sk.Parents[i];
            Joint[i] = p < 0 ? local * sk.RootMatrix : local * Joint[p];
            Skin[i] = sk.InverseBind[i] * Joint[i];
        }
    }

    /// <summary>Model-space position of a joint (after <see cref="Compute"/>).</summary>
    public Vector3 JointPosition(int joint) => Joint[joint].Translation;
}

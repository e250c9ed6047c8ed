/*
 * Checks skeletons, poses and clips against a small skinned cube: rest skinning, clip time at and
 * beyond the ends, blending, and refusal of a model without a skin. The pose tests build a
 * CharacterAsset from one parsed file, write into SkeletonPose buffers and compare them through
 * the tolerance helpers at the end. The preload test works on copies of the same model in a
 * temporary content folder, so that it can delete them and prove that later lookups use what was
 * preloaded.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using TestSupport;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>Skeletons, poses and clips read from a .glb: the pose math the skinned renderer relies on.</summary>
public class SkeletonClipTests
{
    /// <summary>
    /// Parsed once and shared, since the tests only hand it to CharacterAsset.FromFile. The fixture
    /// must lie beside the test assembly, or the type's initialization fails.
    /// </summary>
    private static readonly GltfFile Cube = GltfFile.Load(Path.Combine(AppContext.BaseDirectory, "fixtures", "skinned-cube.glb"));

    [Fact]
    public async Task ThePreloadReadsEveryPersonOnceAndABrokenFileFailsWhereAFigureAsksForIt()
    {
        using var content = new TempFolder();
        var people = Directory.CreateDirectory(Path.Combine(content, "models", "people")).FullName;
        var animals = Directory.CreateDirectory(Path.Combine(content, "models", "animals")).FullName;
        var cube = Path.Combine(AppContext.BaseDirectory, "fixtures", "skinned-cube.glb");
        File.Copy(cube, Path.Combine(people, "a.glb"));
        File.Copy(cube, Path.Combine(people, "b.glb"));
        File.Copy(cube, Path.Combine(animals, "a.glb"));
        File.WriteAllText(Path.Combine(people, "broken.glb"), "not a model");

        await CharacterAsset.Preload(content); // a broken file does not fail the preload
        // what the figures find now is what the preload read, not the files
        foreach (var f in Directory.GetFiles(people).Concat(Directory.GetFiles(animals))) File.Delete(f);
        var a = CharacterAsset.Find(content, "a");
        Assert.NotNull(a);
        Assert.Same(a, CharacterAsset.Find(content, "a"));
        Assert.NotNull(CharacterAsset.Find(content, "b"));
        // The two files hold the same bytes, so this shows that assets are told apart by name and
        // not by content.
        Assert.NotSame(a, CharacterAsset.Find(content, "b"));
        Assert.NotNull(CharacterAsset.Find(content, "a", "animals"));
        Assert.NotSame(a, CharacterAsset.Find(content, "a", "animals"));
        // An unknown name gives null while an unreadable file throws, so a caller can tell absent
        // from broken.
        Assert.Null(CharacterAsset.Find(content, "c"));
        Assert.ThrowsAny<Exception>(() => CharacterAsset.Find(content, "broken"));
        // Not awaited on purpose: with no folder to read, the task must already be complete when
        // the call returns.
        Assert.True(CharacterAsset.Preload(Path.Combine(content, "nothing here")).IsCompleted);
    }

    [Fact]
    public void TheRestPoseSkinsEveryVertexOntoItself()
    {
        var asset = CharacterAsset.FromFile(Cube, "cube");
        var pose = new SkeletonPose(asset.Skeleton);
        // A new pose holds the rest pose. Each skin matrix joins a joint's transform with its
        // inverse bind, and at rest the two must cancel.
        pose.Compute();
        foreach (var m in pose.Skin)
            Assert.True(NearIdentity(m), $"rest skin matrix {m}");
        Assert.Equal(1f, asset.Height, 3);
        // Six faces of two triangles each.
        Assert.Equal(12, asset.TriangleCount);
        // positions come into our world mirrored through x: the cube still stands on the origin
        Assert.Equal(0f, asset.BoundsMin.Y, 3);
    }

    [Fact]
    public void AClipLoopsOrHoldsItsEndsAndBlendsSmoothly()
    {
        var asset = CharacterAsset.FromFile(Cube, "cube");
        var clip = asset.Clip("Wave")!;
        var start = new SkeletonPose(asset.Skeleton);
        var end = new SkeletonPose(asset.Skeleton);
        var probe = new SkeletonPose(asset.Skeleton);
        // Both ends are sampled without looping, because a looped sample at the full length wraps
        // to the start and would make the two poses equal.
        clip.Sample(0f, loop: false, start);
        clip.Sample(clip.Length, loop: false, end);

        var cases = new (float time, bool loop, SkeletonPose expect)[]
        {
            (-1f, false, start),                       // before the start: the first key
            (clip.Length + 5f, false, end),            // a one-shot holds its last pose
            (clip.Length, true, start),                // a loop at its length is back at its start
            (clip.Length * 2, true, start),
        };
        foreach (var (time, loop, expect) in cases)
        {
            // The probe is reused, so a sample must overwrite whatever the case before left in it.
            clip.Sample(time, loop, probe);
            Assert.True(Same(probe, expect), $"t={time} loop={loop}");
        }

        // half way through a blend from the start pose to the end pose lies between the two
        probe.CopyFrom(end);
        probe.BlendFrom(start, 0.5f);
        // A rotation half way between two others is equally far from both, so the dots match in
        // size. Signs are dropped because q and -q are the same rotation.
        var a = Quaternion.Dot(probe.Rotation[0], start.Rotation[0]);
        var b = Quaternion.Dot(probe.Rotation[0], end.Rotation[0]);
        Assert.True(MathF.Abs(MathF.Abs(a) - MathF.Abs(b)) < 1e-3f, $"{a} against {b}");
        probe.BlendFrom(start, 0f);
        Assert.True(Same(probe, start));
    }

    [Fact]
    public void ASkeletonWithoutASkinIsRefusedByName()
    {
        var noSkin = new GltfFile
        {
            Name = "prop.glb", Meshes = [], Materials = [], Images = [], Nodes = [], Skins = [], Animations = [], SceneRoots = [],
        };
        var e = Assert.Throws<GltfException>(() => Skeleton.FromGltf(noSkin));
        Assert.Contains("prop.glb", e.Message);
    }

    private static bool NearIdentity(Matrix4x4 m)
    {
        var d = m - Matrix4x4.Identity;
        // Adds up the deviations, so many small errors can fail together. The fourth column is
        // constant in an affine matrix and is not summed.
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
             + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43) < 1e-3f;
    }

    private static bool Same(SkeletonPose a, SkeletonPose b)
    {
        for (var i = 0; i < a.Rotation.Length; i++)
        {
            // The dot is the cosine of half the angle between the rotations, so 1e-4 allows about
            // 1.6 degrees.
            if (MathF.Abs(MathF.Abs(Quaternion.Dot(a.Rotation[i], b.Rotation[i])) - 1f) > 1e-4f) return false;
            if (Vector3.Distance(a.Translation[i], b.Translation[i]) > 1e-4f) return false;
        }
        return true;
    }
}

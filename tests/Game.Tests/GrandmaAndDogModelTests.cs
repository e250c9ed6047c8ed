using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

/// <summary>The grandmother's own clips and the dog's model, read headless from their glTF data, and the dog's figure following its animator.</summary>
public sealed class GrandmaAndDogModelTests
{
    private static CharacterAsset Load(string folder, string name) =>
        CharacterAsset.Find(GameSetup.DefaultContentDir, name, folder) ?? throw new InvalidOperationException($"no model {folder}/{name}");

    public static TheoryData<string, string, string, float, bool> OwnClips => new()
    {
        // folder, model, clip, seconds, loops
        { "people", "grandma", "Nap", 8f, true }, { "people", "grandma", "Wake", 1.6f, false },
        { "animals", "dog", "Idle", 3f, true }, { "animals", "dog", "Walk", 0.8f, true },
        { "animals", "dog", "Bark", 0.6f, true }, { "animals", "dog", "Sit", 3.5f, true },
    };

    [Theory]
    [MemberData(nameof(OwnClips))]
    public void TheModelsCarryTheirOwnClipsAtTheirLengths(string folder, string name, string clip, float seconds, bool loops)
    {
        GameAnimations.Register();
        var c = Load(folder, name).Clip(clip);
        Assert.NotNull(c);
        Assert.Equal(seconds, c!.Length, 2);
        Assert.Equal(loops, !SkinnedFigure.IsOneShot(clip));
        if (folder == "animals")
            Assert.Contains((clip, seconds), GameAnimations.DogClips); // the animator's states last as long as the clips
    }

    [Fact]
    public void TheDogHasItsOwnSmallRigBudgetAndTexture()
    {
        var dog = Load("animals", "dog");
        string[] joints = ["Hips", "Spine", "Neck", "Head", "Jaw", "Ear.L", "Ear.R", "Tail", "TailTip",
            "FrontLeg.L", "FrontPaw.L", "FrontLeg.R", "FrontPaw.R", "BackLeg.L", "BackPaw.L", "BackLeg.R", "BackPaw.R"];
        Assert.Equal(joints.Order(StringComparer.Ordinal), dog.Skeleton.JointNames.Order(StringComparer.Ordinal));
        Assert.Equal(-1, dog.Skeleton.Parents[dog.Skeleton.IndexOf("Hips")]);
        Assert.Equal(dog.Skeleton.IndexOf("Head"), dog.Skeleton.Parents[dog.Skeleton.IndexOf("Jaw")]);
        Assert.Equal(new[] { "Bark", "Idle", "Sit", "Walk" }, dog.Clips.Keys.Order(StringComparer.Ordinal));
        Assert.InRange(dog.TriangleCount, 1000, 4000);
        Assert.InRange(dog.Height, 0.65f, 0.85f);
        // a dog is longer than it is wide, its nose ahead of its feet (the model faces +z)
        Assert.True(dog.BoundsMax.Z - dog.BoundsMin.Z > 2f * (dog.BoundsMax.X - dog.BoundsMin.X));
        Assert.True(dog.BoundsMax.Z > -dog.BoundsMin.Z, "the dog faces backwards");
        var png = dog.Texture.Span;
        Assert.Equal(256, BinaryPrimitives.ReadInt32BigEndian(png[16..]));
        Assert.Equal(256, BinaryPrimitives.ReadInt32BigEndian(png[20..]));
        // the coat, the markings and the ears take the figure's colours; nose, eyes and collar keep their own
        foreach (var mask in new[] { 0, 1, 2 }) Assert.Contains(Enumerable.Range(0, dog.Positions.Length), v => dog.Tints[v * 4 + mask] > 0.99f);
        Assert.Contains(Enumerable.Range(0, dog.Positions.Length), v => dog.Tints[v * 4] + dog.Tints[v * 4 + 1] + dog.Tints[v * 4 + 2] + dog.Tints[v * 4 + 3] < 0.01f);
    }

    public static TheoryData<int, bool, bool, string> DogStates => new()
    {
        // MoveState, bark, sit: the state the animator goes to (and the clip the figure then shows)
        { 1, false, false, "Walk" }, { 0, true, false, "Bark" }, { 1, true, false, "Bark" },
        { 0, false, true, "Sit" }, { 1, false, true, "Walk" }, { 0, false, false, "Idle" },
    };

    [Theory]
    [MemberData(nameof(DogStates))]
    public void TheDogsFigureShowsTheClipOfItsAnimatorsState(int move, bool bark, bool sit, string state)
    {
        using var host = GameHost.Empty();
        host.Runtime.Options.ContentDir = GameSetup.DefaultContentDir;
        host.Run(s => s.CreateObject("Dog").AddComponent(new AnimalFigure()));
        host.Frame();
        var o = host.Runtime.Find("Dog")!;
        var figure = o.GetComponent<SkinnedFigure>()!;
        var animator = o.GetComponent<AnimationController>()!;
        Assert.Equal("dog", figure.Asset!.Name);
        Assert.Null(figure.Pose); // headless: nothing is posed until a picture is drawn
        Assert.Equal("Idle", animator.CurrentStateName);
        // from a walk first, so that every case leaves another state
        animator.SetInteger("MoveState", 1);
        host.Frames(3);
        animator.SetInteger("MoveState", move); animator.SetBool("bark", bark); animator.SetBool("sit", sit);
        host.Frames(20);
        Assert.Equal(state, animator.CurrentStateName);

        figure.UpdatePose(10f); // drawn after a while unseen: the clip shows without a fade
        var expected = new SkeletonPose(figure.Asset.Skeleton);
        figure.Asset.Clip(state)!.Sample(animator.StateTime, true, expected);
        var off = 0f;
        for (var j = 0; j < expected.Rotation.Length; j++) off += 1 - MathF.Abs(Quaternion.Dot(expected.Rotation[j], figure.Pose!.Rotation[j]));
        Assert.True(off < 1e-4f, $"{state}: the figure's pose is {off} away from the clip's");
    }
}

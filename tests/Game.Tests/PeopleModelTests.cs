using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests;

/// <summary>The people's committed models keep the conventions docs/art.md states, and figures use them headless.</summary>
public sealed class PeopleModelTests
{
    private static readonly string[] SharedJoints =
    [
        "Hips", "Spine", "Chest", "Neck", "Head",
        "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L", "UpperLeg.R", "LowerLeg.R", "Foot.R",
    ];

    private static readonly string[] Clips =
        ["Idle", "Walk", "Run", "Crouch", "CrouchWalk", "Jump", "Slap", "Grab", "Talk", "Point", "Sit", "Aim", "Shoot", "Hit", "Die", "Wave"];

    public static TheoryData<string, float, float> People => new()
    {
        // model, lowest and highest standing height
        { "boy", 1.3f, 1.45f }, { "kid", 1.25f, 1.4f }, { "mom", 1.65f, 1.78f }, { "dad", 1.78f, 1.9f },
        { "man", 1.72f, 1.85f }, { "woman", 1.6f, 1.74f }, { "fighter", 1.72f, 1.88f }, { "grandma", 1.55f, 1.65f },
    };

    private static CharacterAsset Load(string name) =>
        CharacterAsset.Find(GameSetup.DefaultContentDir, name) ?? throw new InvalidOperationException($"no model {name}");

    [Theory]
    [MemberData(nameof(People))]
    public void EachPersonKeepsTheSharedRigTheClipsAndTheBudget(string name, float minHeight, float maxHeight)
    {
        var a = Load(name);
        Assert.Equal(SharedJoints, a.Skeleton.JointNames);
        Assert.Equal(-1, a.Skeleton.Parents[0]);
        Assert.Equal(a.Skeleton.IndexOf("Chest"), a.Skeleton.Parents[a.Skeleton.IndexOf("UpperArm.R")]);
        Assert.InRange(a.TriangleCount, 3000, 6000);
        Assert.InRange(a.Height, minHeight, maxHeight);
        // one 512 x 512 texture (PNG: width and height at bytes 16 and 20)
        var png = a.Texture.Span;
        Assert.Equal(512, BinaryPrimitives.ReadInt32BigEndian(png[16..]));
        Assert.Equal(512, BinaryPrimitives.ReadInt32BigEndian(png[20..]));
        // some of the mesh takes the figure's clothes and skin colours, some (eyes, shoes) does not
        Assert.Contains(a.Tints, t => t > 0.99f);
        Assert.Contains(Enumerable.Range(0, a.Positions.Length), v => a.Tints[v * 4] + a.Tints[v * 4 + 1] + a.Tints[v * 4 + 2] + a.Tints[v * 4 + 3] < 0.01f);

        var rest = new SkeletonPose(a.Skeleton);
        rest.Compute();
        foreach (var m in rest.Skin) Assert.True(Vector3.Distance(Vector3.Transform(Vector3.One, m), Vector3.One) < 1e-3f, $"{name}: the rest pose moves the mesh");
        var head = rest.JointPosition(a.Skeleton.IndexOf("Head"));
        Assert.InRange(head.Y / a.Height, 0.75f, 0.88f);

        foreach (var clip in Clips) Assert.NotNull(a.Clip(clip));
    }

    /// <summary>
    /// The game culls back faces, so a part wound inward shows its inside (the far wall of a head in place of the
    /// face) or vanishes (a beard, a lock of hair). Looked at from the front, the back and both sides, at the face
    /// and at the chest, the first surface a ray meets must face it.
    /// </summary>
    [Theory]
    [MemberData(nameof(People))]
    public void EveryPersonSeenFromAnySideShowsTheOutsideOfTheSurfaceNearest(string name, float minHeight, float maxHeight)
    {
        _ = (minHeight, maxHeight);
        var a = Load(name);
        foreach (var height in new[] { 0.9f, 0.65f })
        foreach (var dir in new[] { -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX })
        {
            var from = new Vector3(0f, height * a.Height, 0f) - dir * 2f;
            var best = float.MaxValue;
            var facing = 0f;
            for (var t = 0; t < a.Indices.Length; t += 3)
            {
                Vector3 p0 = a.Positions[a.Indices[t]], p1 = a.Positions[a.Indices[t + 1]], p2 = a.Positions[a.Indices[t + 2]];
                if (Hit(from, dir, p0, p1, p2) is not { } d || d >= best) continue;
                best = d;
                // our world is left-handed: a front face turns clockwise, so its outward normal is (p2 - p0) x (p1 - p0)
                facing = Vector3.Dot(Vector3.Cross(p2 - p0, p1 - p0), dir);
            }
            Assert.True(best < float.MaxValue, $"{name}: nothing seen at {height:0.00} of the height from {dir}");
            Assert.True(facing < 0f, $"{name}: seen from {-dir} at {height:0.00} of the height, the nearest surface faces away (its inside shows)");
        }
    }

    private static float? Hit(Vector3 from, Vector3 dir, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        Vector3 e1 = p1 - p0, e2 = p2 - p0, h = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-12f) return null;
        var s = from - p0;
        var u = Vector3.Dot(s, h) / det;
        if (u < 0f || u > 1f) return null;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(dir, q) / det;
        if (v < 0f || u + v > 1f) return null;
        var d = Vector3.Dot(e2, q) / det;
        return d > 0f ? d : null;
    }

    [Fact]
    public void ClipsAreSampledThirtyTimesASecondAndStayInPlace()
    {
        var file = GltfFile.Load(Path.Combine(GameSetup.DefaultContentDir, "models", "people", "mom.glb"));
        var hips = file.NodeIndex("Hips");
        foreach (var anim in file.Animations)
        {
            foreach (var ch in anim.Channels)
                for (var k = 1; k < ch.Times.Length; k++)
                    Assert.InRange(ch.Times[k] - ch.Times[k - 1], 1f / 30f - 1e-3f, 1f / 30f + 1e-3f);
            var move = anim.Channels.Single(c => c.Node == hips && c.Path == GltfPath.Translation);
            // in place: the hips wander no further than a step's sway (the dying fall and the sit go back a little)
            for (var k = 0; k < move.Times.Length; k++)
                Assert.True(MathF.Abs(move.Values[k * 3]) < 0.05f && MathF.Abs(move.Values[k * 3 + 2]) < 0.35f, $"{anim.Name} moves off its spot");
        }
    }

    [Fact]
    public void AFigureWithAModelHasTheJointsLogicUsesAndNoMeshes()
    {
        using var host = GameHost.Empty();
        host.Runtime.Options.ContentDir = GameSetup.DefaultContentDir;
        host.Run(s =>
        {
            s.CreateObject("Parts").AddComponent(new HumanoidFigure { Model = "none" });
            s.CreateObject("Skinned").AddComponent(new HumanoidFigure { Model = "mom", Height = 1.68f });
        });
        host.Frame();
        var parts = host.Runtime.Find("Parts")!;
        var skinned = host.Runtime.Find("Skinned")!;
        static IEnumerable<string> Below(SceneObject o, string at) => o.Children.SelectMany(c => Below(c, at + "/" + c.Name).Prepend(at + "/" + c.Name));
        static string[] Paths(SceneObject root) => Below(root, "").ToArray();
        Assert.Equal(Paths(parts), Paths(skinned));
        Assert.Empty(skinned.GetComponentsInChildren<MeshRenderer>(true));
        var figure = skinned.GetComponent<SkinnedFigure>()!;
        Assert.Equal("mom", figure.Asset!.Name);
        Assert.Equal(1.68f, figure.Asset.Height * figure.Scale, 3);
        Assert.Null(figure.Pose); // headless: nothing is posed until a picture is drawn
    }

    [Fact]
    public void AChangeOfStateCrossFadesBetweenClips()
    {
        using var host = GameHost.Empty();
        host.Runtime.Options.ContentDir = GameSetup.DefaultContentDir;
        host.Run(s => s.CreateObject("Dad").AddComponent(new HumanoidFigure { Model = "dad" }));
        host.Frame();
        var o = host.Runtime.Find("Dad")!;
        var figure = o.GetComponent<SkinnedFigure>()!;
        var animator = o.GetComponent<AnimationController>()!;
        var arm = figure.Asset!.Skeleton.IndexOf("UpperArm.R");
        float ArmTurn(float t) { figure.UpdatePose(t); return Quaternion.Dot(figure.Pose!.Rotation[arm], figure.Asset.Skeleton.RestRotation[arm]); }

        var idle = ArmTurn(0f);
        animator.Play("grab");
        host.Frames(30); // the grab has reached out and holds
        // the picture that first shows the new state starts the fade from the pose drawn before
        Assert.Equal(idle, ArmTurn(0.1f), 3);
        var blending = ArmTurn(0.1f + figure.FadeSeconds * 0.5f);
        var held = ArmTurn(0.1f + figure.FadeSeconds * 2f);
        // half way through the fade the arm is between the idle hang and the grab's reach
        Assert.True(MathF.Abs(blending) < MathF.Abs(idle) - 0.01f && MathF.Abs(blending) > MathF.Abs(held) + 0.01f, $"idle {idle}, blending {blending}, held {held}");
    }

    public static TheoryData<string, string, string> Overlays => new()
    {
        // what is set over the Idle state, the clip it shows, the clip shown once it is over
        { "hold", "Aim", "Idle" }, { "cue", "Hit", "Idle" }, { "cue", "Wave", "Idle" },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void AHeldOrCuedClipFadesInOverTheStateAndGivesWayBackToIt(string how, string clip, string after)
    {
        using var host = GameHost.Empty();
        host.Runtime.Options.ContentDir = GameSetup.DefaultContentDir;
        host.Run(s => s.CreateObject("Fighter").AddComponent(new HumanoidFigure { Model = "fighter" }));
        host.Frame();
        var o = host.Runtime.Find("Fighter")!;
        var figure = o.GetComponent<SkinnedFigure>()!;
        var asset = figure.Asset!;
        var arm = asset.Skeleton.IndexOf("UpperArm.R");
        var spine = asset.Skeleton.IndexOf("Chest");
        var expected = new SkeletonPose(asset.Skeleton);
        // how far the drawn pose is from the clip's pose at its own time (arm and chest)
        float Off(string name, float t)
        {
            asset.Clip(name)!.Sample(t, !SkinnedFigure.IsOneShot(name), expected);
            var p = figure.Pose!;
            return 2 - MathF.Abs(Quaternion.Dot(p.Rotation[arm], expected.Rotation[arm])) - MathF.Abs(Quaternion.Dot(p.Rotation[spine], expected.Rotation[spine]));
        }

        const float start = 1f, shown = 0.3f;
        figure.UpdatePose(start - 0.05f); // drawn just before (a figure unseen for a while starts clips without a fade)
        var before = new SkeletonPose(asset.Skeleton);
        before.CopyFrom(figure.Pose!);
        float FromBefore() => 2 - MathF.Abs(Quaternion.Dot(figure.Pose!.Rotation[arm], before.Rotation[arm])) - MathF.Abs(Quaternion.Dot(figure.Pose.Rotation[spine], before.Rotation[spine]));
        if (how == "hold") figure.Hold = clip; else figure.Cue(clip, 0.4f);
        figure.UpdatePose(start);
        // the first picture still shows the pose drawn before: the overlay fades in instead of snapping
        Assert.True(FromBefore() < 1e-4f, $"{clip} snapped in");
        figure.UpdatePose(start + shown);
        Assert.True(Off(clip, shown) < 1e-4f, $"{clip} is not showing after its fade");
        Assert.True(FromBefore() > 1e-3f, $"{clip} looks like the state it covers");
        if (how == "hold") figure.Hold = "";
        figure.UpdatePose(start + 0.45f); // a cue's time is over, a hold is taken off
        figure.UpdatePose(start + 0.45f + figure.FadeSeconds * 1.5f);
        var animator = o.GetComponent<AnimationController>()!;
        Assert.True(Off(after, animator.StateTime) < 1e-3f, $"{clip} did not give way to {after}");
    }
}

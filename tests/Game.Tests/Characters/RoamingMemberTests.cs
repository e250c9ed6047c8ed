/*
 * Covers a household member's sight check and his walk along a route. Build places the boy, an
 * optional solid box and the member in a scene, runs one frame and returns the member and the boy.
 * The tests then step more frames and read the chase flag, position, animation state and route
 * leg.
 */
using System.Numerics;
using Engine;
using Platform.FirstPerson;
using PedestrianSystem;
using Xunit;

namespace Game.Tests.Characters;

/// <summary>A member with a route walks it in a loop and starts the chase on seeing the boy, and only then.</summary>
public sealed class RoamingMemberTests : IDisposable
{
    private readonly CharacterScene _cs = new();
    public void Dispose() => _cs.Dispose();

    /// <summary>
    /// The cone is the full angle, 60 degrees to each side: the boy at (4, 0, 0.5) is about 83
    /// degrees off and goes unseen, though well within range.
    /// </summary>
    private const float Range = 8f, Cone = 120f;

    // the member stands at the origin looking along +z
    private (ChasingMember Member, SceneObject Boy) Build(Vector3 boyAt, float boyEyes, Vector3? blockAt = null, Vector3 blockSize = default)
    {
        ChasingMember member = null!;
        SceneObject boy = null!;
        _cs.Run(s =>
        {
            boy = CharacterScene.Make(s, "Player", boyAt, "Player");
            // Movement is disabled so the boy stays put; the component is there for its eye
            // height, which decides the sofa cases.
            boy.AddComponent(new FpsMovement { standEyeHeight = boyEyes, Enabled = false });
            if (blockAt is { } b)
                CharacterScene.Make(s, "Block", b).AddComponent(new BoxCollider { Size = blockSize });
            var o = CharacterScene.Make(s, "Dad", Vector3.Zero);
            o.AddComponent(new Engine.Animation.AnimationController { Preset = "Humanoid" });
            member = CharacterScene.Dad(o);
            member.player = boy;
            member.sightRange = Range;
            member.sightAngle = Cone;
        });
        // The member already gets one look at the boy here, with the range and cone set above.
        _cs.Host.Frame();
        return (member, boy);
    }

    /// <summary>
    /// The sofa's top is at 0.45 + 0.9 / 2 = 0.9, between the crouched eye height of 0.82 and the
    /// standing 1.38. The wall reaches 3 and hides both.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3?, Vector3, bool> Sightings => new()
    {
        // what, where the boy stands, his eye height, a solid box (centre, size) -> seen
        { "in front", new Vector3(0.5f, 0, 5), 1.38f, null, default, true },
        { "behind", new Vector3(0, 0, -4), 1.38f, null, default, false },
        { "beside, outside the cone", new Vector3(4, 0, 0.5f), 1.38f, null, default, false },
        { "in front, out of range", new Vector3(0, 0, Range + 1.5f), 1.38f, null, default, false },
        { "in front, through a wall", new Vector3(0, 0, 5), 1.38f, new Vector3(0, 1.5f, 2.5f), new Vector3(6, 3, 0.2f), false },
        { "standing behind a sofa", new Vector3(0, 0, 5), 1.38f, new Vector3(0, 0.45f, 4.3f), new Vector3(2, 0.9f, 0.6f), true },
        { "crouched behind a sofa", new Vector3(0, 0, 5), 0.82f, new Vector3(0, 0.45f, 4.3f), new Vector3(2, 0.9f, 0.6f), false },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void TheMemberChasesOnlyABoyInPlainViewAhead(string what, Vector3 boyAt, float eyes, Vector3? blockAt, Vector3 blockSize, bool seen)
    {
        var (member, _) = Build(boyAt, eyes, blockAt, blockSize);
        _cs.Host.Frames(3);
        // The message carries the case name, so a failure says which sighting went wrong.
        Assert.True(seen == member.ischaseTrue, what);
    }

    [Fact]
    public void WithoutASightRangeNobodySpotsTheBoy()
    {
        var (member, _) = Build(new Vector3(0, 0, 2), 1.38f);
        member.sightRange = 0f;
        // The boy stands 2 units ahead, so the frame inside Build can already have started a
        // chase; the flag is cleared to test the zero range alone.
        member.ischaseTrue = false;
        _cs.Host.Frames(3);
        Assert.False(member.ischaseTrue);
    }

    [Fact]
    public void TheRouteIsWalkedInALoopAtWalkingSpeed()
    {
        var (member, boy) = Build(new Vector3(0, 0, -30), 1.38f); // far behind: never seen
        var points = new[] { new Vector3(0, 0, 3), new Vector3(3, 0, 3), new Vector3(3, 0, 0) };
        // The points must be attached to the member's own scene. The route is set after Build's
        // frame, so the walk starts from the origin.
        member.route = points.Select((p, i) =>
        {
            var o = new SceneObject("P" + i) { Position = p };
            member.Owner.Scene!.Attach(o);
            return (SceneObject?)o;
        }).ToArray();
        _cs.Host.Seconds(1);
        // 1.4 m a second toward the first point
        Assert.InRange(member.Owner.Position.Z, 1.2f, 1.6f);
        Assert.Equal("Walk", member.GetComponent<Engine.Animation.AnimationController>()!.CurrentStateName);
        // round the loop: 3 + 3 + 3 + 3 m back to the first point and on
        var legs = new HashSet<int>();
        // Gathers each leg index seen; the set must match exactly, so a skipped point or an index
        // past the last one fails.
        for (var i = 0; i < 9 * 60; i++) { _cs.Host.Frame(); legs.Add(member.RouteLeg); }
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, legs);
        Assert.False(member.ischaseTrue);
        Assert.True(Vector3.Distance(boy.Position, new Vector3(0, 0, -30)) < 1e-3f);
    }
}

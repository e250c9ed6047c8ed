using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// Two rooms side by side along z (A: z 0..4, B: z 4..8, x -2..2), joined by a doorway at x 0 on z = 4 with a
/// door leaf hinged at x -0.5; the outdoors beyond B's far wall is reached through an open window at x 1.5.
/// </summary>
public sealed class RoomVisibilityTests
{
    private sealed class House
    {
        public required StepByStepHost Host;
        public required SceneObject Leaf;
        public readonly RoomVisibility Vis = new();

        public void Look(Vector3 eye, float yaw)
        {
            var rot = Quaternion.CreateFromYawPitchRoll(yaw * MathEx.Deg2Rad, 0, 0);
            Vis.Update(RenderSet.Rooms, RenderSet.Portals, eye, rot, 60, 16 / 9f, 0.05f);
        }

        public bool Sees(Vector3 center, float half = 0.2f) => Vis.Sees(center - new Vector3(half), center + new Vector3(half));
    }

    private static House Build()
    {
        var host = new StepByStepHost();
        SceneObject? leaf = null;
        host.Run(s =>
        {
            void Room(string name, Vector3 c, Vector3 size)
            {
                var o = s.CreateObject(name); o.Position = c;
                o.AddComponent<Room>().Size = size;
            }
            Room("A", new(0, 1.5f, 2), new(4, 3, 4));
            Room("B", new(0, 1.5f, 6), new(4, 3, 4));
            leaf = s.CreateObject("Leaf");
            leaf.Position = new Vector3(-0.5f, 0, 4);
            var door = s.CreateObject("Doorway"); door.Position = new Vector3(0, 1.05f, 4);
            var p = door.AddComponent<Portal>(); p.Size = new Vector3(1, 2.1f, 0.2f); p.Door = leaf;
            var win = s.CreateObject("Window"); win.Position = new Vector3(1.5f, 1.5f, 8);
            win.AddComponent<Portal>().Size = new Vector3(0.8f, 1, 0.2f);
        });
        return new House { Host = host, Leaf = leaf! };
    }

    public static TheoryData<string, float, float, float, float, float, float, bool> Views => new()
    {
        // case, eye x, eye z, yaw, leaf swing, seen point z, seen point x -> expected
        { "through the open doorway", 0, 1, 0, 90, 6, 0, true },
        { "beside the doorway's outline", 0, 1, 0, 90, 7.5f, -1.9f, false },
        { "looking away from the doorway", 0, 1, 180, 90, 6, 0, false },
        { "behind the shut door", 0, 1, 0, 0, 6, 0.0f, false },
        { "through the slit at the free edge", 0, 1, 0, 0, 6.6f, 0.9f, true },
        { "just past the threshold, looking back", 0, 4.05f, 180, 90, 2, 0, true },
        { "along the wall just past a shut door (its room is reached through the slits too)", 0, 4.25f, 90, 0, 4.5f, 1.5f, true },
        { "outdoors through the doorway and the window", 0, 1, 0, 90, 12, 1.8f, true },
        { "outdoors past the window's outline", 0, 1, 0, 90, 12, -6, false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void WhatTheEyeSees(string name, float ex, float ez, float yaw, float swing, float pz, float px, bool expected)
    {
        var house = Build();
        using var _ = house.Host;
        house.Leaf.EulerAngles = new Vector3(0, swing, 0);
        house.Look(new Vector3(ex, 1.5f, ez), yaw);
        Assert.True(expected == house.Sees(new Vector3(px, 1.2f, pz), 0.05f), name);
        // the eye's own room is always seen where the view reaches
        Assert.True(house.Sees(new Vector3(ex, 1.5f, ez) + Vector3.Transform(new Vector3(0, 0, 0.6f), Quaternion.CreateFromYawPitchRoll(yaw * MathEx.Deg2Rad, 0, 0))), name);
    }

    [Fact]
    public void DoorOpeningOrClosingNeverHidesTheRoomWhileAGapShows()
    {
        var house = Build();
        using var _ = house.Host;
        var inB = new Vector3(0.3f, 1.2f, 5.5f);
        foreach (var swing in new[] { 0f, 0.2f, 0.5f, 2f, 10f, 45f, 95f })
        {
            house.Leaf.EulerAngles = new Vector3(0, swing, 0);
            house.Look(new Vector3(0.3f, 1.5f, 1), 0);
            var portal = RenderSet.Portals.First(p => p.Door is not null);
            Assert.Equal(swing < 0.3f, portal.Shut);
            if (!portal.Shut) Assert.True(house.Sees(inB, 0.05f), $"swing {swing}");
        }
        // shut: a point lined up with the free edge's slit is seen, but not plainly (not worth a shadow)
        house.Leaf.EulerAngles = Vector3.Zero;
        house.Look(new Vector3(0, 1.5f, 1), 0);
        var lined = new Vector3(0.9f, 1.2f, 6.6f);
        Assert.True(house.Vis.Sees(lined - new Vector3(0.05f), lined + new Vector3(0.05f)));
        Assert.False(house.Vis.Sees(lined - new Vector3(0.05f), lined + new Vector3(0.05f), throughSlits: false));
        house.Leaf.EulerAngles = new Vector3(0, 30, 0);
        house.Look(new Vector3(0, 1.5f, 1), 0);
        Assert.True(house.Vis.Sees(lined - new Vector3(0.05f), lined + new Vector3(0.05f), throughSlits: false));
    }

    [Fact]
    public void WithoutRoomsEverythingIsSeenAndMovingAcrossTheThresholdNeverLosesTheRoomAhead()
    {
        using (var empty = new StepByStepHost())
        {
            empty.Run(_ => { });
            var vis = new RoomVisibility();
            vis.Update(RenderSet.Rooms, RenderSet.Portals, Vector3.Zero, Quaternion.Identity, 60, 1.7f, 0.05f);
            Assert.False(vis.Active);
            Assert.True(vis.Sees(new Vector3(100), new Vector3(101)));
        }
        var house = Build();
        using var __ = house.Host;
        house.Leaf.EulerAngles = new Vector3(0, 90, 0);
        // walking through the doorway from A into B, looking ahead: B's middle stays seen all the way
        for (var z = 1f; z <= 7f; z += 0.05f)
        {
            house.Look(new Vector3(0, 1.5f, z), 0);
            Assert.True(house.Sees(new Vector3(0, 1.2f, 7.6f), 0.1f), $"eye at z {z}");
        }
    }
}

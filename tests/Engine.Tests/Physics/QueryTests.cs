/*
 * Checks ray, sphere, line and overlap queries against small scenes whose answers can be worked
 * out by hand. Each test opens its own host, builds the scene in Run and calls Frame before its
 * first query. The queries are static calls that are not handed the host, so it has to stay open
 * until the last of them. Box takes a centre and full edge lengths: a face lies half an edge from
 * the centre, and the expected distances follow from that.
 */
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RayReturnsNearestHitWithPointNormalAndDistance()
    {
        using var host = new StepByStepHost();
        host.Run(s =>
        {
            // Far is created first, so returning the first collider made would not pass for
            // returning the nearest.
            Box(s, "Far", new Vector3(0, 0, 10), Vector3.One);
            Box(s, "Near", new Vector3(0, 0, 5), Vector3.One);
        });
        host.Frame();

        // The direction has length 3, yet the distance is in world units: Near's face is at 5 -
        // 0.5 = 4.5, not at 4.5 / 3 = 1.5.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit, 100));
        Assert.Equal("Near", hit.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f));
        // A zero direction counts as a miss, not as an error.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _, 100));
    }

    // A character at the origin (its body and an arm held out in front), a wall, and a post behind the wall,
    // seen from behind the character.
    [Theory]
    [InlineData("Body", 100f, "Wall", 7.5f)]   // the character's own body and arm are looked through
    [InlineData("Arm", 100f, "Body", 2.5f)]    // only the ignored object and its children: the body still counts
    [InlineData("Wall", 100f, "Body", 2.5f)]
    [InlineData("Body", 7f, null, 0f)]         // the wall lies beyond the ray
    public void RayPastAnObjectsOwnCollidersReturnsTheNearestOtherHit(string ignore, float length, string? expected, float distance)
    {
        using var host = new StepByStepHost();
        var named = new Dictionary<string, SceneObject>();
        host.Run(s =>
        {
            var body = Box(s, "Body", Vector3.Zero, Vector3.One);
            var arm = Box(s, "Arm", new Vector3(0, 0, 1.5f), Vector3.One);
            arm.SetParent(body);
            named["Body"] = body;
            named["Arm"] = arm;
            named["Wall"] = Box(s, "Wall", new Vector3(0, 0, 5), Vector3.One);
            Box(s, "Post", new Vector3(0, 0, 9), Vector3.One);
        });
        host.Frame();

        // From z = -3 the faces lie at distances 2.5 (Body), 4 (Arm), 7.5 (Wall) and 11.5 (Post).
        // Ignoring Body drops its child Arm as well, which leaves Wall; a length of 7 ends half a
        // metre before it.
        var found = Engine.Physics.Raycast(new Vector3(0, 0, -3f), Vector3.UnitZ, out var hit, length, Engine.Physics.AllLayers, named[ignore]);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void RayAllReturnsEveryHitWithinLength()
    {
        using var host = new StepByStepHost();
        host.Run(s =>
        {
            // The near faces stand at z 2.5, 5.5, 8.5, 11.5 and 14.5.
            for (var i = 1; i <= 5; i++) Box(s, "B" + i, new Vector3(0, 0, i * 3), Vector3.One);
            // The trigger covers z 0.5 to 1.5, right in the ray's path, and must not become a
            // sixth hit.
            Box(s, "Zone", new Vector3(0, 0, 1), Vector3.One, trigger: true);
        });
        host.Frame();
        var hits = new List<RayHit>();

        Assert.Equal(5, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, Engine.Physics.AllLayers, hits));
        // The names are sorted first, so the test relies on no particular order of the hits.
        Assert.Equal(new[] { "B1", "B2", "B3", "B4", "B5" }, hits.Select(h => h.Object.Name).Order());
        foreach (var h in hits) Assert.Equal(h.Object.Position.Z - 0.5f, h.Distance, 3);

        // A length of 7 reaches the faces at 2.5 and 5.5 only. The count is 2 although the same
        // list already served for five hits.
        Assert.Equal(2, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 7, Engine.Physics.AllLayers, hits));
        Assert.Equal(5, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Length);
    }

    /// <summary>
    /// A mask has one bit per layer, so layer 13 is found with 1 &lt;&lt; 13 but not with 1
    /// &lt;&lt; 8 or 0. Five kinds of query face the same wall, because each takes the mask as its
    /// own argument.
    /// </summary>
    [Theory]
    [InlineData(Layers.Default, Engine.Physics.DefaultRaycastLayers, true)]
    [InlineData(Layers.IgnoreRaycast, Engine.Physics.DefaultRaycastLayers, false)]
    [InlineData(Layers.IgnoreRaycast, Engine.Physics.AllLayers, true)]
    [InlineData(13, 1 << 13, true)]
    [InlineData(13, 1 << 8, false)]
    [InlineData(13, 0, false)]
    public void QueriesRespectTheLayerMask(int layer, int mask, bool expectHit)
    {
        using var host = new StepByStepHost();
        host.Run(s => Box(s, "Wall", new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f), layer));
        host.Frame();
        var hits = new List<RayHit>();

        Assert.Equal(expectHit, Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10, mask));
        Assert.Equal(expectHit, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10, mask, hits) == 1);
        Assert.Equal(expectHit, Engine.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 10, mask));
        Assert.Equal(expectHit, Engine.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), mask));
        // This sphere is centred in the wall itself, so only the mask can keep the wall out.
        Assert.Equal(expectHit, Engine.Physics.OverlapSphere(new Vector3(0, 0, 3), 1, new List<Collider>(), mask) == 1);
    }

    [Fact]
    public void RayFromInsideATriggerZoneReachesTheWallBehindIt()
    {
        using var host = new StepByStepHost();
        host.Run(s =>
        {
            Box(s, "Zone", Vector3.Zero, new Vector3(6, 6, 6), trigger: true);
            Box(s, "Door", new Vector3(0, 0, 2), new Vector3(1, 2, 0.1f));
        });
        host.Frame();

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10));
        Assert.Equal("Door", hit.Object.Name);
        // The sphere covers z -1.5 to -0.5, wholly inside Zone and clear of Door, so a count of 0
        // means that overlaps leave triggers out too.
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(0, 0, -1), 0.5f, new List<Collider>()));
    }

    [Fact]
    public void SphereSweepTowardAWallTwoMetresAwayReturnsTwo()
    {
        const float radius = 0.3f;
        using var host = new StepByStepHost();
        // the wall's face stands 2 m beyond the point where the sphere first touches it
        host.Run(s => Box(s, "Wall", new Vector3(0, 0, -(2 + radius + 0.25f)), new Vector3(10, 10, 0.5f)));
        host.Frame();

        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, radius, -Vector3.UnitZ, out var hit, 6.5f));
        // The distance is how far the sphere's centre travels, not how far away the contact point
        // is: the wall's face is at z = -2.3, and the centre stops a radius of 0.3 before it.
        Assert.Equal(2f, hit.Distance, 2);
        Assert.Equal("Wall", hit.Object.Name);
        Assert.Equal(1f, hit.Normal.Z, 2);
        Assert.False(Engine.Physics.SphereCast(Vector3.Zero, radius, -Vector3.UnitZ, out _, 1.9f));
    }

    [Fact]
    public void LineTestAndOverlapSeeOnlyWhatIsBetweenOrInside()
    {
        using var host = new StepByStepHost();
        host.Run(s =>
        {
            Box(s, "Pillar", new Vector3(0, 0, 5), Vector3.One);
            Sphere(s, "Ball", new Vector3(3, 0, 0), 0.5f);
        });
        host.Frame();

        Assert.True(Engine.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out var hit));
        Assert.Equal("Pillar", hit.Object.Name);
        // The segment ends at z = 4, before Pillar's face at 4.5.
        Assert.False(Engine.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4)));
        var found = new List<Collider>();
        // Ball begins at x = 2.5. A sphere at 2 with radius 0.6 reaches 2.6 and touches it; moved
        // back to 1.5 it reaches only 2.1.
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(2, 0, 0), 0.6f, found));
        Assert.Equal("Ball", found[0].Owner.Name);
        Assert.Equal(0, Engine.Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 0.6f, found));
    }

    [Fact]
    public void CollidersFollowTheirObjectAndLeaveWhenDeactivated()
    {
        using var host = new StepByStepHost();
        SceneObject door = null!;
        host.Run(s => door = Box(s, "Door", new Vector3(0, 0, 3), new Vector3(2, 2, 0.1f)));
        host.Frame();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10));

        door.Position = new Vector3(5, 0, 3); // slid aside
        // The move is followed by a frame before the next query; Door then covers x 4 to 6, clear
        // of the ray at x = 0.
        host.Frame();
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10));

        door.Position = new Vector3(0, 0, 3);
        door.EulerAngles = new Vector3(0, 90, 0); // swung open: now a thin slab along z
        host.Frame();
        Assert.True(Engine.Physics.Raycast(new Vector3(-3, 0, 3), Vector3.UnitX, out var side, 10));
        // Turned by 90 degrees, the slab's half thickness of 0.05 faces the ray: 3 - 0.05 = 2.95.
        // Had the collider kept its old rotation, the half width of 1 would give 2.
        Assert.Equal(2.95f, side.Distance, 2);

        // No frame runs after this call, so the collider must be gone from queries at once.
        door.SetActive(false);
        Assert.False(Engine.Physics.Raycast(new Vector3(-3, 0, 3), Vector3.UnitX, out _, 10));
    }
}

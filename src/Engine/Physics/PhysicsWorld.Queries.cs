// Engine physics: ray casts, sweeps and overlaps on Jitter2's dynamic tree.
// Queries never report trigger colliders: the sight ray must not stop at the zone the player stands in.
// Filters are static methods held in static delegates and read the query's settings from thread-static
// fields (a runtime's queries run on its main thread; runtimes on other threads keep their own), so no
// query allocates.
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Stand-in for "unbounded" lengths: Jitter's tree walk needs a finite segment.</summary>
    private const float FarAway = 1e6f;

    [ThreadStatic] private static int s_mask;
    [ThreadStatic] private static Vector3 s_origin, s_dir;
    [ThreadStatic] private static float s_sweepRadius;
    [ThreadStatic] private static List<RayHit>? s_hits;
    private static readonly DynamicTree.RayCastFilterPre s_rayPre = RayPre;
    private static readonly DynamicTree.RayCastFilterPre s_rayPreIgnoring = RayPreIgnoring;
    private static readonly DynamicTree.RayCastFilterPost s_collectRay = CollectRay;
    private static readonly DynamicTree.SweepCastFilterPre s_sweepPre = SweepPre;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();
    private readonly SphereShape _probeSphere = new(1f);

    [ThreadStatic] private static bool s_navigationSourcesOnly;

    private static bool RayPre(IDynamicTreeProxy p)
        => p is IColliderShape s && !s.Collider.IsTrigger && (s.Collider.LayerBit & s_mask) != 0
           && (!s_navigationSourcesOnly || IsNavigationSource(s.Collider));

    // The object whose own colliders the ray passes through, for the query running on this thread.
    [ThreadStatic] private static SceneObject? s_rayIgnore;

    private static bool RayPreIgnoring(IDynamicTreeProxy p)
        => RayPre(p) && !((IColliderShape)p).Collider.Owner.IsDescendantOf(s_rayIgnore!);

    /// <summary>
    /// What navigation is built from: static, solid colliders that are not characters. The colliders of a
    /// navigation agent or of another sized path user (its body, its limbs) are not obstacles of the grid
    /// it walks on: they would cut the walker's own spot out of it, wherever it stood when the grid was built.
    /// </summary>
    internal static bool IsNavigationSource(Collider c)
        => c.OwnsBody && !c.IsTrigger && c.AffectsNavigation && c is not CharacterMover && c.Owner.GetComponent<RigidBody>() is null
           && c.Owner.GetComponentInParent<NavigationAgent>() is null && c.Owner.GetComponentInParent<INavigationSized>() is null;

    /// <summary>Runs a query that sees only navigation sources (used while building navigation).</summary>
    internal void WithNavigationSourcesOnly(bool on) => s_navigationSourcesOnly = on;

    private static bool SweepPre(IDynamicTreeProxy p)
    {
        if (p is not IColliderShape s || s.Collider.IsTrigger || (s.Collider.LayerBit & s_mask) == 0) return false;
        var skip = s_sweepSkip;
        return skip is null || !skip(s.Collider);
    }

    // The sweep's pass-through test, for the query running on this thread.
    [ThreadStatic] private static Predicate<Collider>? s_sweepSkip;

    private static bool CollectRay(DynamicTree.RayCastResult r)
    {
        s_hits!.Add(new RayHit
        {
            Collider = ((IColliderShape)r.Entity!).Collider,
            Point = s_origin + s_dir * r.Lambda,
            Normal = r.Normal.ToNumerics(),
            Distance = r.Lambda,
        });
        return false; // keep walking: every hit is wanted
    }

    private static bool Prepare(Vector3 origin, Vector3 direction, ref float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance > 0)) return false;
        dir = direction / len;
        if (maxDistance > FarAway) maxDistance = FarAway;
        return true;
    }

    /// <summary>Nearest non-trigger hit of a ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (!Prepare(origin, direction, ref maxDistance, out var dir)) return false;
        s_mask = layerMask;
        if (!World.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, s_rayPre, null, out var proxy, out var normal, out var lambda))
            return false;
        hit = new RayHit { Collider = ((IColliderShape)proxy!).Collider, Point = origin + dir * lambda, Normal = normal.ToNumerics(), Distance = lambda };
        return true;
    }

    /// <summary>
    /// Nearest non-trigger hit of a ray that passes through the colliders of <paramref name="ignore"/> and its
    /// children (a character looking out from inside its own body). Cheaper than listing every hit and
    /// sorting: the query stops looking beyond the nearest hit found so far.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, SceneObject ignore)
    {
        ArgumentNullException.ThrowIfNull(ignore);
        hit = default;
        if (!Prepare(origin, direction, ref maxDistance, out var dir)) return false;
        s_mask = layerMask;
        s_rayIgnore = ignore;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try { found = World.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, s_rayPreIgnoring, null, out proxy, out normal, out lambda); }
        finally { s_rayIgnore = null; }
        if (!found) return false;
        hit = new RayHit { Collider = ((IColliderShape)proxy!).Collider, Point = origin + dir * lambda, Normal = normal.ToNumerics(), Distance = lambda };
        return true;
    }

    /// <summary>
    /// Every non-trigger hit of a ray, appended to <paramref name="results"/> (cleared first) in the order the
    /// query tree visits the shapes: not sorted by distance. One hit per shape.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!Prepare(origin, direction, ref maxDistance, out var dir)) return 0;
        s_mask = layerMask; s_origin = origin; s_dir = dir; s_hits = results;
        try { World.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, s_rayPre, s_collectRay, out _, out _, out _); }
        finally { s_hits = null; }
        return results.Count;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the hit distance is how far the
    /// sphere's centre travels before it touches a non-trigger collider (0 when it starts touching one).
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
        => SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, null);

    /// <summary>
    /// A sphere sweep that passes through every collider <paramref name="skip"/> accepts and reports the nearest
    /// other one. Hold the predicate in a static field: a capturing lambda allocates on every call.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, Predicate<Collider>? skip)
    {
        hit = default;
        if (!Prepare(origin, direction, ref maxDistance, out var dir) || !(radius > 0)) return false;
        s_mask = layerMask;
        s_sweepRadius = radius;
        s_sweepSkip = skip;
        var o = origin.ToJitter(); var d = dir.ToJitter();
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        try { found = World.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, s_sweepPre, null, out proxy, out _, out pointB, out normal, out lambda); }
        finally { s_sweepSkip = null; }
        if (!found) return false;
        // Jitter's sweep normal points from the moving sphere into the hit shape
        var n = -normal.ToNumerics();
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit = new RayHit { Collider = ((IColliderShape)proxy!).Collider, Point = pointB.ToNumerics(), Normal = n, Distance = lambda };
        return true;
    }

    /// <summary>True when a non-trigger collider lies on the segment between two points; the hit is the one nearest to <paramref name="from"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RayHit hit, int layerMask = Physics.DefaultRaycastLayers)
    {
        var d = to - from;
        return Raycast(from, d, out hit, d.Length(), layerMask);
    }

    /// <summary>Non-trigger colliders touching a sphere, appended to <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius > 0) || !float.IsFinite(center.X + center.Y + center.Z + radius)) return 0;
        _probeSphere.Radius = radius;
        var c = center.ToJitter();
        var r = new JVector(radius);
        CollectOverlaps(_probeSphere, JQuaternion.Identity, c, new JBoundingBox(c - r, c + r), layerMask, null, results);
        return results.Count;
    }

    /// <summary>Shapes overlapping a probe shape (Jitter support map at a pose), filtered like queries.</summary>
    internal void CollectOverlaps(RigidBodyShape probe, JQuaternion orientation, JVector position, JBoundingBox box, int layerMask, Collider? self, List<Collider> results)
    {
        _overlapCandidates.Clear();
        var sink = new ProxySink(_overlapCandidates);
        World.DynamicTree.Query(ref sink, box);
        for (var k = 0; k < _overlapCandidates.Count; k++)
        {
            if (_overlapCandidates[k] is not IColliderShape cs) continue;
            var col = cs.Collider;
            if (col.IsTrigger || (col.LayerBit & layerMask) == 0 || col == self) continue;
            if (s_navigationSourcesOnly && !IsNavigationSource(col)) continue;
            if (self is not null && IsIgnored(self, col)) continue;
            var shape = (RigidBodyShape)_overlapCandidates[k];
            if (shape.RigidBody is not { } body) continue;
            if (!NarrowPhase.Overlap(probe, shape, orientation, body.Orientation, position, body.Position)) continue;
            if (!results.Contains(col)) results.Add(col);
        }
        _overlapCandidates.Clear();
    }
}

// Physics and navigation benchmarks: queries on a house-sized scene (300 boxes, 20 capsules) side by side
// with bare Jitter2 on the same shapes, trigger detection with 200 moving bodies, and a path query across
// a 30 × 30 m floor plan with furniture, and paths across the game's house on the household's grid.
// Prints one JSON object. Run in Release.
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RigidBody = Engine.RigidBody;

// Runs the benchmark sections in a fixed order and gathers the figures in one dictionary, which is
// printed once after the last of them. Section names given as arguments must match exactly, case
// included, and a section left out adds no keys. Each section builds its own host, runs unmeasured
// work so the JIT and buffers settle, then times a loop. The component classes at the end drive
// the trigger and street scenes and count events in static fields, which the sections read back.
var results = new Dictionary<string, object>();
// The fixed seed repeats the same layout on each run. The queries and triggers sections draw from
// this one sequence, so the walkers' starting places in the triggers section depend on whether
// queries ran first. An added or reordered draw changes everything drawn after it.
var rng = new Random(7);
// optional arguments name the sections to run (queries, triggers, street, nav); none runs them all
bool Run(string section) => args.Length == 0 || args.Contains(section);

if (Run("queries"))
{

using var host = new StepByStepHost();
var bare = new World();
// Keeps each box's numbers so that the bare world can be given the same shapes in the same poses.
var boxes = new List<(Vector3 p, Vector3 s, float yaw)>();
var scene = host.Run(s =>
{
    var floor = s.CreateObject("Floor");
    // The centre lies half the floor's thickness down, which puts its top surface at y = 0. With
    // the 299 boxes below it makes up the 300.
    floor.Position = new Vector3(0, -0.5f, 0);
    floor.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
    for (var i = 0; i < 299; i++)
    {
        // Centres fall in -14 to 14 on x and z, inside the floor's edge at 15. Heights are random
        // too, so boxes may overlap one another or sink into the floor.
        var p = new Vector3(rng.NextSingle() * 28 - 14, rng.NextSingle() * 1.5f, rng.NextSingle() * 28 - 14);
        var size = new Vector3(0.3f + rng.NextSingle() * 2, 0.3f + rng.NextSingle() * 1.5f, 0.3f + rng.NextSingle() * 2);
        var yaw = rng.NextSingle() * 360;
        boxes.Add((p, size, yaw));
        var o = s.CreateObject("Box" + i);
        o.Position = p;
        o.EulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent<BoxCollider>().Size = size;
    }
    for (var i = 0; i < 20; i++)
    {
        var o = s.CreateObject("Capsule" + i);
        o.Position = new Vector3(rng.NextSingle() * 28 - 14, 0.9f, rng.NextSingle() * 28 - 14);
        o.AddComponent<CapsuleCollider>().Radius = 0.35f;
    }
});
host.Frame();
var world = scene.Runtime!.Subsystem<PhysicsWorld>();
// Both worlds have their trees optimised before timing. If only one had, the cost ratios would
// also measure the quality of the tree.
world.OptimizeTree();

// the same shapes in a world of bare Jitter2 bodies
{
    // Preserve skips recomputing mass and inertia, which a static body has no use for.
    var fb = bare.CreateRigidBody(); fb.AddShape(new BoxShape(30, 1, 30), MassInertiaUpdateMode.Preserve); fb.MotionType = MotionType.Static; fb.Position = new JVector(0, -0.5f, 0);
    foreach (var (p, s, yaw) in boxes)
    {
        var b = bare.CreateRigidBody();
        b.AddShape(new BoxShape(s.X, s.Y, s.Z), MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Position = new JVector(p.X, p.Y, p.Z);
        // The engine's own Euler conversion is used so that a yaw in degrees turns the bare box
        // exactly as it turned the engine's.
        var q = MathEx.Euler(0, yaw, 0);
        b.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
    }
    // Capsule positions were not recorded, so they are read back from the engine's world. Boxes
    // are skipped here because the list has already supplied them.
    foreach (var c in world.Colliders)
    {
        if (c is not CapsuleCollider) continue;
        var b = bare.CreateRigidBody();
        // Jitter's length leaves out the round caps, so this capsule is 1 + 2 × 0.35 = 1.7 m tall.
        // The radius has to follow the one set on the engine's capsules, or the two worlds stop
        // matching.
        b.AddShape(new CapsuleShape(0.35f, 1f), MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        var p = c.Owner.Position;
        b.Position = new JVector(p.X, p.Y, p.Z);
    }
    bare.DynamicTree.Optimize(100, 1f, false);
}

const int N = 200_000;
// Rays are made up front so that random numbers and normalising stay out of the timed loops, and
// so that both worlds get identical input.
var origins = new Vector3[N];
var dirs = new Vector3[N];
for (var i = 0; i < N; i++)
{
    origins[i] = new Vector3(rng.NextSingle() * 28 - 14, 0.2f + rng.NextSingle() * 1.6f, rng.NextSingle() * 28 - 14);
    var a = rng.NextSingle() * MathF.Tau;
    // The vertical part stays within 0.2 of a horizontal unit vector, so rays tilt at most about
    // 11 degrees and mostly travel among the furniture.
    dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), rng.NextSingle() * 0.4f - 0.2f, MathF.Sin(a)));
}
var hits = new List<RayHit>(64);
// Accepts every candidate, so it leaves the hits unchanged while the bare ray still pays for a
// filter call.
DynamicTree.RayCastFilterPre barePre = static _ => true;

// Returns seconds for n calls, with the delegate call included for engine and bare alike. The
// bodies use i as an index into the ray arrays, so n must not exceed N.
double Time(Action<int> body, int n)
{
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < n; i++) body(i);
    return sw.Elapsed.TotalSeconds;
}

// Counts the calling thread's allocations only; work handed to another thread would not show.
long Alloc(Action<int> body, int n)
{
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < n; i++) body(i);
    return GC.GetAllocatedBytesForCurrentThread() - before;
}

Action<int> engineRay = i => world.Raycast(origins[i], dirs[i], out _, 10f);
// Converting to Jitter's vector type happens inside the call, so it is part of the bare time.
Action<int> bareRay = i => bare.DynamicTree.RayCast(new JVector(origins[i].X, origins[i].Y, origins[i].Z), new JVector(dirs[i].X, dirs[i].Y, dirs[i].Z), 10f, barePre, null, out _, out _, out _);
Action<int> engineAll = i => world.RaycastAll(origins[i], dirs[i], 10f, Engine.Physics.AllLayers, hits);
Action<int> engineSweep = i => world.SphereCast(origins[i], 0.3f, dirs[i], out _, 6.5f);
Action<int> bareSweep = i => bare.DynamicTree.SweepCastSphere(0.3f, new JVector(origins[i].X, origins[i].Y, origins[i].Z), new JVector(dirs[i].X, dirs[i].Y, dirs[i].Z), 6.5f, null, null, out _, out _, out _, out _, out _);
var overlapList = new List<Collider>();
Action<int> engineOverlap = i => world.OverlapSphere(origins[i], 0.5f, overlapList);

// warm up for the optimised JIT
var warm = Stopwatch.StartNew();
while (warm.Elapsed.TotalSeconds < 2) { Time(engineRay, 5000); Time(bareRay, 5000); Time(engineAll, 2000); Time(engineSweep, 1000); Time(bareSweep, 1000); Time(engineOverlap, 2000); }

// side by side, interleaved rounds, best round of each
double bestE = double.MaxValue, bestB = double.MaxValue, bestSE = double.MaxValue, bestSB = double.MaxValue, bestAll = double.MaxValue, bestOv = double.MaxValue;
for (var round = 0; round < 5; round++)
{
    bestE = Math.Min(bestE, Time(engineRay, N));
    bestB = Math.Min(bestB, Time(bareRay, N));
    bestAll = Math.Min(bestAll, Time(engineAll, N));
    // Sweeps run a quarter as many calls, so their rates below must divide N / 4, not N: 50,000
    // sweeps in 0.05 s give 1,000,000 per second.
    bestSE = Math.Min(bestSE, Time(engineSweep, N / 4));
    bestSB = Math.Min(bestSB, Time(bareSweep, N / 4));
    bestOv = Math.Min(bestOv, Time(engineOverlap, N));
}
results["rays_per_second_engine"] = Math.Round(N / bestE);
results["rays_per_second_bare_jitter"] = Math.Round(N / bestB);
// Both times cover the same N rays, so the quotient is the cost per ray: 1.25 means that the
// engine takes a quarter longer than bare Jitter2.
results["ray_cost_ratio_engine_over_bare"] = Math.Round(bestE / bestB, 3);
results["all_hits_rays_per_second"] = Math.Round(N / bestAll);
results["sphere_sweeps_per_second_engine"] = Math.Round(N / 4 / bestSE);
results["sphere_sweeps_per_second_bare_jitter"] = Math.Round(N / 4 / bestSB);
results["sweep_cost_ratio_engine_over_bare"] = Math.Round(bestSE / bestSB, 3);
results["overlap_spheres_per_second"] = Math.Round(N / bestOv);
// The floating-point divisor keeps rare allocations visible: 500 bytes over 10,000 calls give
// 0.05, not 0.
results["bytes_per_ray"] = Alloc(engineRay, 10000) / 10000.0;
results["bytes_per_all_hits_ray"] = Alloc(engineAll, 10000) / 10000.0;
results["bytes_per_sweep"] = Alloc(engineSweep, 10000) / 10000.0;
results["bytes_per_overlap"] = Alloc(engineOverlap, 10000) / 10000.0;
// Tells how many of the first 10,000 rays hit something, as a check that the speeds above come
// from rays that meet geometry.
results["hit_fraction"] = Math.Round(Enumerable.Range(0, 10000).Count(i => world.Raycast(origins[i], dirs[i], out _, 10f)) / 10000.0, 3);

}

// triggers: 200 bodies moving through 20 zones, a physics step per frame
if (Run("triggers"))
using (var th = new StepByStepHost())
{
    var movers = new List<SceneObject>();
    th.Run(s =>
    {
        for (var z = 0; z < 20; z++)
        {
            var o = s.CreateObject("Zone" + z);
            // Five columns 6 m apart and four rows 7 m apart, the row coming from integer
            // division. Zone 7 is column 2, row 1, at (0, 1, -3). Zones are 3 m wide, so they
            // never touch.
            o.Position = new Vector3((z % 5) * 6 - 12, 1, (z / 5) * 7 - 10);
            var b = o.AddComponent<BoxCollider>();
            b.Size = new Vector3(3, 2, 3);
            b.IsTrigger = true;
            o.AddComponent<CountingReceiver>();
        }
        for (var i = 0; i < 200; i++)
        {
            var o = s.CreateObject("Walker" + i);
            o.Position = new Vector3(rng.NextSingle() * 28 - 14, 1, rng.NextSingle() * 28 - 14);
            o.AddComponent<SphereCollider>().Radius = 0.3f;
            o.AddComponent<RigidBody>().IsKinematic = true;
            movers.Add(o);
        }
    });
    var pw = th.Runtime.Subsystem<PhysicsWorld>();
    // Places each body on its own smooth curve within 13 m of the centre, as a pure function of
    // the frame number. A body moves less than 0.16 m per frame, so it cannot jump across a 3 m
    // zone between steps.
    void MoveAll(int frame)
    {
        for (var i = 0; i < movers.Count; i++)
        {
            var t = (frame + i * 37) * 0.01f;
            movers[i].Position = new Vector3(MathF.Sin(t + i) * 13, 1, MathF.Cos(t * 0.7f + i * 0.3f) * 13);
        }
    }
    // Steps the physics world directly instead of running whole host frames, which keeps the rest
    // of the frame loop out of the figure.
    for (var f = 0; f < 600; f++) { MoveAll(f); pw.Step(FrameStage.Physics, 1 / 60f); }
    var frames = 3000;
    var sw = Stopwatch.StartNew();
    var before = GC.GetAllocatedBytesForCurrentThread();
    long moveBytes = 0;
    for (var f = 0; f < frames; f++)
    {
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        // Continues from the warm-up's last frame number, so no body jumps when measuring starts.
        // Bytes spent setting positions are summed apart and subtracted below, while the stopwatch
        // runs across both the move and the step.
        MoveAll(600 + f);
        moveBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        pw.Step(FrameStage.Physics, 1 / 60f);
    }
    var el = sw.Elapsed.TotalSeconds;
    results["trigger_step_microseconds_200_moving_20_zones"] = Math.Round(el / frames * 1e6, 1);
    results["trigger_step_bytes_per_frame"] = (GC.GetAllocatedBytesForCurrentThread() - before - moveBytes) / (double)frames;
    results["trigger_contacts_live"] = pw.TriggerContactCount;
    results["trigger_events_delivered"] = CountingReceiver.Count;
}

// a street: 500 walkers (capsule colliders moved by their objects) on 10 looping routes of 8 trigger
// waypoints, turning toward the next point and taking the one after when they touch it, as the street's
// pedestrians do; the physics step is timed by section
if (Run("street"))
using (var sh = new StepByStepHost())
{
    sh.Run(s =>
    {
        for (var r = 0; r < 10; r++)
        {
            // Routes stand 30 m apart in rows of five. With a 12 m radius, neighbouring circles
            // keep 6 m between them.
            var centre = new Vector3((r % 5) * 30f, 0f, (r / 5) * 30f);
            var points = new StreetPoint[8];
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8;
                var o = s.CreateObject($"R{r}P{i}");
                o.Position = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 12f;
                o.AddComponent<SphereCollider>().IsTrigger = true;
                points[i] = o.AddComponent<StreetPoint>();
            }
            // Needs its own pass, since a point's successor may not exist while the points are
            // being made. The modulo links point 7 back to point 0 and closes the loop.
            for (var i = 0; i < 8; i++) points[i].Next = points[(i + 1) % 8];
            for (var k = 0; k < 50; k++)
            {
                // Fifty walkers over eight points put seven on points 0 and 1 and six on each of
                // the others.
                var p = points[k % 8];
                var o = s.CreateObject("Walker");
                o.Position = p.Owner.Position;
                o.Rotation = MathEx.LookRotation(p.Next!.Owner.Position - p.Owner.Position);
                o.AddComponent<CapsuleCollider>().Radius = 0.3f;
                o.AddComponent<StreetWalker>().Target = p.Next;
            }
        }
    });
    sh.Seconds(5);
    PhysicsWorld.StepProfile.Enabled = true;
    // Reset comes after the settling seconds, so the profile holds the measured frames only.
    PhysicsWorld.StepProfile.Reset();
    var frames = 1800;
    var before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (var f = 0; f < frames; f++) sh.Frame();
    var el = sw.Elapsed.TotalSeconds;
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    PhysicsWorld.StepProfile.Enabled = false;
    // Turns stopwatch ticks into milliseconds per physics step, not per frame. At 10,000,000 ticks
    // a second, 900,000 ticks over 1,800 steps are 90 ms in total, or 0.05 ms a step.
    double Ms(long ticks) => Math.Round(ticks * 1000.0 / Stopwatch.Frequency / PhysicsWorld.StepProfile.Steps, 4);
    results["street_500_frame_ms"] = Math.Round(el * 1000 / frames, 4);
    results["street_500_physics_sync_ms"] = Ms(PhysicsWorld.StepProfile.Sync);
    results["street_500_physics_simulate_ms"] = Ms(PhysicsWorld.StepProfile.Simulate);
    results["street_500_physics_triggers_ms"] = Ms(PhysicsWorld.StepProfile.Triggers);
    results["street_500_physics_deliver_ms"] = Ms(PhysicsWorld.StepProfile.Deliver);
    results["street_500_bytes_per_frame"] = bytes / (double)frames;
    results["street_500_waypoints_taken"] = StreetWalker.Taken;
}

// navigation: a 30 × 30 m plan with rooms and furniture
if (Run("nav"))
using (var nh = new StepByStepHost())
{
    var scn = nh.Run(s =>
    {
        void Box(Vector3 p, Vector3 size) { var o = s.CreateObject("B"); o.Position = p; o.AddComponent<BoxCollider>().Size = size; }
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        // four interior walls across the plan (x = -9, -3, 3, 9), each with two 1.6 m doorways
        for (var k = -1.5f; k <= 1.5f; k += 1)
        {
            var x = k * 6;
            // The two boxes leave one 1.6 m gap centred on z1. At x = -9, z1 is 6 and they span
            // -15 to 5.2 and 6.8 to 15. The gap moves to z = -6 for the two walls at positive x,
            // so a corner-to-corner path has to cross the plan between them.
            var z1 = k > 0 ? -6f : 6f;
            Box(new Vector3(x, 1.25f, (-15 + z1 - 0.8f) / 2), new Vector3(0.2f, 2.5f, z1 - 0.8f + 15));
            Box(new Vector3(x, 1.25f, (z1 + 0.8f + 15) / 2), new Vector3(0.2f, 2.5f, 15 - z1 - 0.8f));
        }
        // A separate generator keeps this floor plan the same whichever sections ran before.
        var r = new Random(3);
        // furniture stands clear of the walls and doorways, as in a real house
        for (var placed = 0; placed < 120;)
        {
            var p = new Vector3(r.NextSingle() * 28 - 14, 0.4f, r.NextSingle() * 28 - 14);
            var size = new Vector3(0.4f + r.NextSingle(), 0.8f, 0.4f + r.NextSingle());
            var nearWall = false;
            // Pieces are under 1.4 m wide, so a centre 1.6 m from the wall's middle leaves at
            // least 0.8 m free beside it. A rejected piece is drawn again without being counted,
            // so exactly 120 are placed.
            for (var k = -1.5f; k <= 1.5f; k += 1) if (MathF.Abs(p.X - k * 6) < 1.6f) nearWall = true;
            if (nearWall) continue;
            Box(p, size);
            placed++;
        }
    });
    nh.Frame();
    var sw = Stopwatch.StartNew();
    var grid = Engine.Navigation.Build(scn, 0.3f, 1.8f);
    results["nav_build_ms_30x30"] = Math.Round(sw.Elapsed.TotalMilliseconds, 1);
    results["nav_cells"] = grid.Width * grid.Depth;
    results["nav_walkable_nodes"] = grid.NodeCount;
    var corners = new List<Vector3>(64);
    var from = new Vector3(-14, 0, -14); var to = new Vector3(14, 0, 14);
    // The queries start and end at the sampled points, not the raw corners, where a piece of
    // furniture may stand.
    grid.SamplePosition(from, 3, out from); grid.SamplePosition(to, 3, out to);
    for (var i = 0; i < 50; i++) grid.FindPath(from, to, corners);
    var n = 200;
    sw.Restart();
    NavPathStatus st = default;
    for (var i = 0; i < n; i++) st = grid.FindPath(from, to, corners);
    results["path_query_ms_corner_to_corner"] = Math.Round(sw.Elapsed.TotalMilliseconds / n, 3);
    results["path_status"] = st.ToString();
    results["path_corners"] = corners.Count;
    // Measured over separate queries after the timed ones, when the corner list has already grown
    // to its size.
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < 20; i++) grid.FindPath(from, to, corners);
    results["path_query_bytes"] = (GC.GetAllocatedBytesForCurrentThread() - before) / 20.0;
}

if (Run("house"))
{
    // the level as the game loads it (no data folder: preferences stay in memory)
    using var host = new StepByStepHost(Game.GameSetup.Options(seed: 1));
    host.Runtime.App.ReachabilityOverride = false;
    Game.GameSetup.Configure(host.Runtime);
    var sw = Stopwatch.StartNew();
    // The stopwatch covers the load alone; the first frame and fetching the grid come after it is
    // read.
    host.Runtime.Scenes.LoadNow(host.Runtime.Scenes.List.IndexOf("House"));
    results["house_load_ms"] = Math.Round(sw.Elapsed.TotalMilliseconds, 1);
    host.Frame();
    var grid = host.Runtime.Subsystem<NavigationSystem>().GridFor(0.35f, 1.8f); // the household's size
    results["house_nav_cells"] = grid.Width * grid.Depth;
    results["house_nav_walkable_nodes"] = grid.NodeCount;
    // from the boy's room at one end of the house: to the front door at the other, and to the parents' rooms
    var routes = new (string name, Vector3 from, Vector3 to)[]
    {
        ("boys_room_to_front_door", new Vector3(5, 0, 12), new Vector3(-3.5f, 0, -4.8f)),
        ("boys_bed_to_fathers_room", new Vector3(8.2f, 0, 9.5f), new Vector3(-2.6f, 0, 3.2f)),
        ("mothers_room_to_front_door", new Vector3(5.8f, 0, 1.9f), new Vector3(-3.5f, 0, -4.8f)),
    };
    var corners = new List<Vector3>(64);
    var worst = 0.0;
    foreach (var (name, from, to) in routes)
    {
        for (var i = 0; i < 50; i++) grid.FindPath(from, to, corners);
        const int n = 200;
        var t = Stopwatch.StartNew();
        NavPathStatus st = default;
        for (var i = 0; i < n; i++) st = grid.FindPath(from, to, corners);
        var ms = t.Elapsed.TotalMilliseconds / n;
        // Keeps the highest of the route averages, not the slowest single query.
        worst = Math.Max(worst, ms);
        results[$"house_path_ms_{name}"] = Math.Round(ms, 3);
        results[$"house_path_{name}"] = $"{st}, {corners.Count} corners";
    }
    results["house_path_ms_worst"] = Math.Round(worst, 3);
}

Console.WriteLine(JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));

internal sealed class CountingReceiver : Component
{
    /// <summary>
    /// Rises once when a contact begins and once when it ends, over all zones and from the first
    /// step on, warm-up included.
    /// </summary>
    public static int Count;
    protected override void OnTriggerBegan(Collider other) => Count++;
    protected override void OnTriggerEnded(Collider other) => Count++;
}

internal sealed class StreetPoint : Component
{
    public StreetPoint? Next;
}

/// <summary>
/// Follows a closed route: walks straight ahead while turning gradually toward its target, and
/// moves on to the next point when it touches that target. Without trigger contacts it would never
/// change target.
/// </summary>
internal sealed class StreetWalker : Component
{
    public static int Taken;
    public StreetPoint? Target;

    protected override void OnFrameTick()
    {
        var dt = GameTime.Delta;
        Owner.Position += Owner.Forward * dt * 1.4f;
        if (Target is null) return;
        var q = MathEx.LookRotation(Target.Owner.Position - Owner.Position, Owner.Up);
        // Keeping only Y and W drops any tilt, so the walker stays upright. At 60 frames a second
        // it covers about 4/60, or 7 percent, of the remaining turn each frame.
        Owner.Rotation = MathEx.Lerp(Owner.Rotation, new Quaternion(0f, q.Y, 0f, q.W), 4f * dt);
    }

    protected override void OnTriggerBegan(Collider other)
    {
        var p = other.Owner.GetComponent<StreetPoint>();
        // Other walkers carry no StreetPoint, and points other than the target are ignored. That
        // includes the one a walker is created on, so a waypoint counts only when taken in route
        // order.
        if (p is null || p != Target) return;
        Target = p.Next;
        Taken++;
    }
}

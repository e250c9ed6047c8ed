// Benchmark scene piece: a street of looping routes with hundreds of walkers, built in code so the
// count is a setting. Run with --bench to get the logic cost and allocation per frame of walkers that
// move, turn and take their next waypoint through real trigger contacts.
using System.Numerics;
using Engine;
using Platform.Pedestrians;

using PedestrianSystem;

namespace GameBench;

public sealed class PedestrianBench : Component
{
    [SceneLimit(0, 100_000)] public int Walkers = 500;
    [SceneLimit(1, 10_000)] public int Routes = 10;
    [SceneLimit(1, 10_000)] public int PointsPerRoute = 8;
    public float RouteRadius = 12f;
    /// <summary>Off: walkers without colliders (no contacts, so no route following), to time their own logic apart from the physics world.</summary>
    public bool Colliders = true;

    protected override void OnCreated()
    {
        var scene = Owner.Scene!;
        var templates = scene.CreateObject("BenchTemplates", Owner);
        templates.SetActive(false);
        var proto = scene.CreateObject("BenchWalker", templates);
        proto.Tag = "Pedestrian";
        if (Colliders)
        {
            // A moving collider without a body: the world moves it along before each query.
            proto.AddComponent<CapsuleCollider>().Radius = 0.3f;
        }
        var walker = proto.AddComponent<Pedestrian>();
        walker.walkSpeed = 1.4f;
        walker.rotationSpeed = 4f;

        var manager = scene.CreateObject("BenchManager", Owner).AddComponent<PedestrianManager>();
        manager.pedestrianTemplates = new[] { proto };
        manager.maxPedestrians = Walkers;

        var perRoute = (Walkers + Routes - 1) / Routes;
        for (var r = 0; r < Routes; r++)
        {
            var centre = new Vector3((r % 5) * 30f, 0f, (r / 5) * 30f);
            var points = new RoutePoint[PointsPerRoute];
            for (var i = 0; i < PointsPerRoute; i++)
            {
                var a = i * MathF.Tau / PointsPerRoute;
                var o = scene.CreateObject($"Route{r}/Point{i}", Owner);
                o.Tag = "Waypoint";
                o.Position = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * RouteRadius;
                var next = (i + 1) * MathF.Tau / PointsPerRoute;
                o.Rotation = MathEx.LookRotation(new Vector3(MathF.Sin(next) - MathF.Sin(a), 0f, MathF.Cos(next) - MathF.Cos(a)));
                o.AddComponent<SphereCollider>().IsTrigger = true;
                points[i] = o.AddComponent<RoutePoint>();
                points[i].manager = manager;
            }
            for (var i = 0; i < PointsPerRoute; i++) points[i].nextWaypoint = points[(i + 1) % PointsPerRoute];
            for (var k = 0; k < perRoute && manager.PedestrianCount < Walkers; k++)
            {
                var p = points[k % PointsPerRoute];
                p.Instatiate_Pedestrian();
            }
        }
    }
}

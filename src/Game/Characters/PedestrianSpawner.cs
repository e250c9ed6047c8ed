// A trigger volume that keeps a stretch of street populated: it creates walkers at the waypoints inside
// it, removes walkers that leave it, and replaces each removed walker a second later.
using Engine;
using Platform.Pedestrians;

namespace PedestrianSystem;

public sealed class PedestrianSpawner : Component
{
    public bool instantiatePediOnEnter = true;
    public bool destroyPediOnExit = true;
    public bool afterKillSpawnPedi = true;
    /// <summary>The manager whose count a removal gives back.</summary>
    public PedestrianManager? pediSystemManager;

    private readonly List<RoutePoint> inTriggerWaypoints = new();

    /// <summary>Waypoints inside the volume, in order of entry.</summary>
    public IReadOnlyList<RoutePoint> InTriggerWaypoints => inTriggerWaypoints;

    protected override void OnTriggerBegan(Collider other)
    {
        if (other.Owner.Tag != "Waypoint") return;
        var point = other.Owner.GetComponent<RoutePoint>();
        if (point is null) return;
        if (instantiatePediOnEnter) point.Instatiate_Pedestrian();
        inTriggerWaypoints.Add(point);
    }

    protected override void OnTriggerEnded(Collider other)
    {
        var o = other.Owner;
        if (o.Tag == "Waypoint")
        {
            var point = o.GetComponent<RoutePoint>();
            if (point is not null) inTriggerWaypoints.Remove(point);
        }
        if (o.Tag == "Pedestrian" && destroyPediOnExit)
        {
            var walker = o.GetComponentInParent<Pedestrian>();
            // one already removed (waiting in the pool) is gone from the street as a destroyed one is
            if (walker is null || walker.IsRemoved) return;
            walker.DestroyPedestrian(pediSystemManager);
            if (afterKillSpawnPedi) CallLater(nameof(InstantiatePediOnRandomInTriggerWaypoint), 1f);
        }
    }

    private void InstantiatePediOnRandomInTriggerWaypoint()
    {
        var n = inTriggerWaypoints.Count;
        if (n == 0) return;
        // any of the points inside, the newest included
        var i = Rng.Range(0, n);
        inTriggerWaypoints[i].Instatiate_Pedestrian();
    }
}

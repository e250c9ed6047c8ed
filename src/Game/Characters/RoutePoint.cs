// A point of a walking route: links to the next point and can create a walker at its own place.
using Engine;
using Platform.Pedestrians;

namespace PedestrianSystem;

public sealed class RoutePoint : Component, IPedestrianSpawnPoint
{
    /// <summary>The manager whose templates, limit and count this point uses.</summary>
    public PedestrianManager? manager;
    /// <summary>The next point of the route; empty at the end of a route.</summary>
    public RoutePoint? nextWaypoint;

    /// <summary>The next point's object, or null at the end of the route.</summary>
    public SceneObject? GetNextWaypoint() => nextWaypoint.Alive() ? nextWaypoint.Owner : null;

    protected override void OnBecameActive()
    {
        if (manager.Alive()) manager.AddSpawnPoint(this);
    }

    protected override void OnBecameInactive()
    {
        if (manager.Alive()) manager.RemoveSpawnPoint(this);
    }

    /// <summary>Creates a walker here, headed for the next point; refused with "FULL" at the limit.</summary>
    public void Instatiate_Pedestrian()
    {
        if (!manager.Alive()) return;
        if (manager.PedestrianCount >= manager.Limit)
        {
            Log.Debug("FULL");
            return;
        }
        var template = manager.GetRandomPedestrian();
        if (!template.Alive()) return;
        // a walker that left earlier comes back when there is one: no copy of the whole figure
        var copy = manager.Pool.Take(template, Owner.Scene!, Owner.Position, Owner.Rotation);
        var walker = copy.GetComponent<Pedestrian>();
        if (walker is not null)
        {
            walker.target = GetNextWaypoint();
            walker.CountedBy(manager);
        }
        manager.PedestrianCount++;
    }
}

// What the player's camera is doing, for the state dump and for tests: the view, where the camera and the
// point it turns around are, how far apart they are, and whether the camera has ended up inside a wall.
using System.Numerics;
using Engine;

namespace Game;

public readonly record struct CameraReport(string View, Vector3 Camera, Vector3 Pivot, float Distance, bool InsideStatic)
{
    /// <summary>Radius of the probe that decides whether the camera is inside a collider.</summary>
    public const float Probe = 0.02f;

    /// <summary>The report of the running scene's player camera (active or not), or null when there is none.</summary>
    public static CameraReport? Of(GameRuntime rt)
    {
        // The player (and his camera) is inactive while the start cutscene runs: report the rig's camera anyway.
        var cam = rt.FindComponent<CameraControl>();
        if (cam is null && rt.Scenes.Active is { } scene)
            foreach (var o in scene.AllObjects())
                if (o.GetComponent<CameraControl>() is { } c) { cam = c; break; }
        return cam is null || !cam.Alive() ? null : Of(cam, rt.FindSystem<PhysicsWorld>());
    }

    public static CameraReport Of(CameraControl cam, PhysicsWorld? world)
    {
        var at = cam.ViewPosition;
        var pivot = cam.OrbitCentre;
        return new CameraReport(cam.thirdPersonActive ? "third" : "first", at, pivot, Vector3.Distance(at, pivot),
                                world is not null && InsideStaticCollider(world, at, cam.playerObj));
    }

    [ThreadStatic] private static List<Collider>? s_hits;

    /// <summary>
    /// True when the point lies in a solid collider that does not move by simulation (walls, floors, furniture,
    /// doors, a standing NPC). The colliders of <paramref name="rig"/> (the player's own body and the lean
    /// collider that rides at his eyes) are his, not the world's: the camera sits inside them by design.
    /// </summary>
    public static bool InsideStaticCollider(PhysicsWorld world, Vector3 point, SceneObject? rig = null)
    {
        var hits = s_hits ??= new List<Collider>();
        world.OverlapSphere(point, Probe, hits);
        var inside = false;
        foreach (var c in hits)
            if (c is not CharacterMover && c.AttachedBody is null && !c.IsTrigger && (rig is null || !c.Owner.IsDescendantOf(rig))) { inside = true; break; }
        hits.Clear();
        return inside;
    }
}

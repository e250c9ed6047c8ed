// An ordered list of waypoints that NPCs patrol. The list is the scene's setting; when the scene gives
// none, the group's children in their order are the waypoints.
using Engine;

namespace Platform.Npc;

public sealed class NpcWaypointGroup : Component
{
    public List<SceneObject> wayPoints = new();

    protected override void OnCreated()
    {
        if (wayPoints.Count > 0) return;
        for (var i = 0; i < Owner.ChildCount; i++) wayPoints.Add(Owner.GetChild(i));
    }

    /// <summary>Index of a waypoint in the list, or -1.</summary>
    public int IndexOf(SceneObject? waypoint) => waypoint is null ? -1 : wayPoints.IndexOf(waypoint);
}

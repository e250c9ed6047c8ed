// Ray helpers of the NPC package. The physics world lists all hits of a ray in the order its query tree
// visits the shapes; sight and shots want them nearest first.

using Engine;

namespace Platform.Npc;

public static class NpcRays
{
    /// <summary>Sorts hits by distance, nearest first, in place and without allocating (the lists are short).</summary>
    public static void SortNearestFirst(List<RayHit> hits)
    {
        for (var i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            var j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }
}

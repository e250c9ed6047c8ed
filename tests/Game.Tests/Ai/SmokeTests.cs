/*
 * Walks one guard along a three-point route in an NpcWorld and checks that it enters the patrol
 * routine and then really gets to the far end.
 */
using System.Numerics;
using Engine;
using Platform.Npc;
using Xunit;

namespace Game.Tests.Ai;

public class SmokeTests
{
    [Fact]
    public void PatrolWalksItsWaypoints()
    {
        using var w = new NpcWorld();
        AI ai = null!;
        w.Start(new Vector3(40, 0, 40), (world, s) =>
        {
            var g = s.CreateObject("Route");
            // The last point lands at x = 12, the spot the wait below measures against, so count
            // and spacing must change together with it.
            for (var i = 0; i < 3; i++) { var p = s.CreateObject("P" + i, g); p.Position = new Vector3(i * 6, 0, 0); }
            g.AddComponent<NpcWaypointGroup>();
            ai = NpcWorld.Npc(s, "Guard", new Vector3(0, 0, 0), set: a => { a.waypointGroup = g.GetComponent<NpcWaypointGroup>(); a.factionNum = 2; });
        });
        w.Seconds(0.1);
        Assert.Equal("patrol", ai.RoutineName);
        var reached = w.RunUntil(() => Vector3.Distance(ai.Owner.Position, new Vector3(12, 0, 0)) < 2.5f, 30);
        Assert.True(reached, $"at {ai.Owner.Position}; lines: {string.Join(" | ", w.Lines)}");
    }
}

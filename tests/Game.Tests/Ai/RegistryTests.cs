using System.Numerics;
using Xunit;

namespace Game.Tests.Ai;

/// <summary>The registry's choice of target for each faction.</summary>
public class RegistryTests
{
    [Theory]
    [InlineData(1, false, "Red")]     // friends: enemy NPCs only, never the player
    [InlineData(2, false, "Player")]  // hostile: the player is nearer than the rogue
    [InlineData(3, false, "Player")]
    [InlineData(0, false, null)]      // inert: nothing, not even the player
    [InlineData(5, false, null)]
    [InlineData(2, true, "Blue")]     // a crouching player (14 m) is noticed only within 0.4 of the range (12 m): the friend at 16 m is picked
    public void NearestEnemyOrThePlayerByFaction(int faction, bool crouch, string? expected)
    {
        using var w = new NpcWorld();
        AI me = null!;
        w.Start(new Vector3(0, 0, 14), (world, s) =>
        {
            me = NpcWorld.Npc(s, "Me", Vector3.Zero, 0f, a => a.factionNum = faction);
            NpcWorld.Npc(s, "Red", new Vector3(-18, 0, 0), 0f, a => a.factionNum = 2);
            NpcWorld.Npc(s, "Blue", new Vector3(16, 0, 0), 0f, a => a.factionNum = 1);
        });
        w.Seconds(0.5);
        foreach (var n in w.Registry.Npcs) if (n is AI ai) ai.StopAllRoutines();
        if (crouch) w.Movement.SetCrouched(true);
        me.target = null;
        w.Registry.FindClosestTarget(me.Owner, me, me.Owner.Position, 30f, faction);
        Assert.Equal(expected, me.target?.Name);
    }
}

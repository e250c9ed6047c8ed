// The player's use action toward NPCs: the use button sends a ray from the view. A friendly NPC that
// takes orders on use (within reach) gets the command; a spot of the level geometry within 500 m becomes
// the move order for the friendly NPCs that follow the player.
using System.Numerics;
using Engine;
using Platform.FirstPerson;

namespace Platform.Npc;

public sealed class NpcUseAction : Component
{
    /// <summary>The player's input (found on the "Player" object when empty).</summary>
    public FpsInput? input;
    /// <summary>How far the player can reach an NPC to give it a command.</summary>
    public float useRange = 4f;
    /// <summary>How far away a move order may point.</summary>
    public float orderRange = 500f;

    private const int Mask = (1 << NpcLayers.World) | (1 << NpcLayers.Npc);

    /// <summary>What the last use did: "command", "move", or "" (nothing).</summary>
    public string LastResult { get; private set; } = "";

    protected override void OnFirstFrame()
    {
        if (!input.Alive()) input = SceneObject.FindWithTag("Player")?.GetComponent<FpsInput>();
    }

    protected override void OnFrameTick()
    {
        if (input.Alive() && input.usePress) Use();
    }

    /// <summary>The use button (also bound to the on-screen button).</summary>
    public void Use()
    {
        LastResult = "";
        if (!Physics.Raycast(Owner.Position, Owner.Forward, out var hit, orderRange, Mask)) return;
        var o = hit.Object;
        if (o.Layer == NpcLayers.Npc)
        {
            if (hit.Distance > useRange) return;
            var ai = o.GetComponentInParent<INpcBrain>();
            if (ai is null || !ai.IsActiveAndEnabled || ai.factionNum != 1 || !ai.followOnUse) return;
            ai.CommandNPC();
            LastResult = "command";
            return;
        }
        if (o.Layer != NpcLayers.World) return;
        var registry = NpcRegistry.Find();
        if (registry is not null && registry.MoveOrder(hit.Point) > 0) LastResult = "move";
    }
}

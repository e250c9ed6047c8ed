// Physics layers of the combat NPCs and what the sight mask 1059841 (layers 0, 10, 11, 13, 20) means:
// the level geometry, usable things, walkers, NPCs and the player's body with its lean collider.

using Engine;

namespace Platform.Npc;

public static class NpcLayers
{
    public const int World = 0;
    public const int Usable = 10;
    public const int Walkers = 11;
    public const int Npc = 13;
    public const int PlayerBody = 20;

    /// <summary>The layers an NPC's sight ray and shots test.</summary>
    public const int SightMask = (1 << World) | (1 << Usable) | (1 << Walkers) | (1 << Npc) | (1 << PlayerBody);

    static NpcLayers()
    {
        Layers.Define(Usable, "Interactable");
        Layers.Define(Walkers, "Pedestrian");
        Layers.Define(Npc, "NPC");
        Layers.Define(PlayerBody, "PlayerBody");
    }

    /// <summary>Gives the layers their names (idempotent).</summary>
    public static void Name() { }
}

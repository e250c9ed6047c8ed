// The player's use action toward NPCs: the use button sends a ray from the view. A friendly NPC that
// takes orders on use (within reach) is the target, and the use button calls its Use (follow me / stay here); a spot of the level geometry within 500 m becomes
// the move order for the friendly NPCs that follow the player. A friend is picked by a sphere swept along
// the view, not only by the thin ray, and the one picked is offered every frame for the HUD's prompt.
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
    /// <summary>Radius of the sphere swept along the view to pick a friend.</summary>
    public float pickRadius = 0.5f;

    public const string FollowPrompt = "Follow me [E]", StayPrompt = "Stay here [E]";

    private const int Mask = (1 << NpcLayers.World) | (1 << NpcLayers.Npc);
    private const int NpcMask = 1 << NpcLayers.Npc;
    private const int WorldMask = 1 << NpcLayers.World;

    /// <summary>The friend that the use button would command now, or null.</summary>
    public INpcBrain? FriendInSight { get; private set; }

    /// <summary>What the use button would tell the friend in sight: "Follow me [E]", "Stay here [E]", or null.</summary>
    public string? Prompt => FriendInSight?.Order switch
    {
        FriendOrder.Follow => StayPrompt,
        FriendOrder.Stay => FollowPrompt,
        _ => null,
    };

    /// <summary>What the last use did: "command", "move", or "" (nothing).</summary>
    public string LastResult { get; private set; } = "";

    protected override void OnFirstFrame()
    {
        if (!input.Alive()) input = SceneObject.FindWithTag("Player")?.GetComponent<FpsInput>();
    }

    protected override void OnFrameTick()
    {
        if (input.Alive() && input.usePress) Use();
        else FriendInSight = PickFriend(out _, out _);
    }

    /// <summary>The use button (also bound to the on-screen button).</summary>
    public void Use()
    {
        LastResult = "";
        var friend = PickFriend(out var seen, out var hit);
        if (friend is not null)
        {
            friend.Use();
            LastResult = "command";
        }
        FriendInSight = PickFriend(out _, out _);
        if (friend is not null || !seen) return;
        // an NPC that is no friend to command, or one out of reach, takes no order either
        if (hit.Object.Layer != NpcLayers.World) return;
        var registry = NpcRegistry.Find();
        if (registry is not null && registry.MoveOrder(hit.Point) > 0) LastResult = "move";
    }

    /// <summary>
    /// The friend the view rests on: the one the ray meets within reach, or else the nearest one the swept
    /// sphere meets before the ray's own hit, in plain view. <paramref name="hit"/> is the ray's hit.
    /// </summary>
    private INpcBrain? PickFriend(out bool seen, out RayHit hit)
    {
        seen = Physics.Raycast(Owner.Position, Owner.Forward, out hit, orderRange, Mask);
        if (seen && hit.Object.Layer == NpcLayers.Npc)
            return hit.Distance <= useRange ? Commandable(hit.Object) : null;
        if (pickRadius <= 0f) return null;
        var reach = seen ? MathF.Min(useRange, hit.Distance) : useRange;
        if (!Physics.SphereCast(Owner.Position, pickRadius, Owner.Forward, out var near, reach, NpcMask)) return null;
        var friend = Commandable(near.Object);
        if (friend is null) return null;
        // no wall between the eyes and the friend's middle
        var middle = friend.Owner.Position + Vector3.UnitY * (friend.eyeHeight * 0.6f);
        return Physics.Linecast(Owner.Position, middle, WorldMask) ? null : friend;
    }

    private static INpcBrain? Commandable(SceneObject o)
    {
        var ai = o.GetComponentInParent<INpcBrain>();
        return ai is not null && ai.IsActiveAndEnabled && ai.factionNum == 1 && ai.followOnUse ? ai : null;
    }
}

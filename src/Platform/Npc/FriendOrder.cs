// What a yard friend does about the player: the state that the use key switches.
namespace Platform.Npc;

/// <summary>A friend either stays where it was told to or follows the player.</summary>
public enum FriendOrder
{
    Stay,
    Follow,
}

// The member's part in the difficulty: the attempt's scale makes him run faster or slower and grab sooner
// or later (Normal multiplies by one: the house as designed).
namespace PedestrianSystem;

public sealed partial class ChasingMember
{
    private Game.DifficultyScale Scale => _level.Of(Owner)?.Scale ?? Game.DifficultyScale.Normal;

    /// <summary>The running speed of this attempt: <see cref="chaseSpeed"/> by the difficulty's speed.</summary>
    public float ScaledChaseSpeed => chaseSpeed * Scale.Speed;

    /// <summary>The grab's first wait of this attempt: <see cref="grabDelay"/> by the difficulty's reaction.</summary>
    public float ScaledGrabDelay => grabDelay * Scale.Reaction;
}

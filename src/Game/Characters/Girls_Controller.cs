// Mom in the kitchen: her zone ("MomActivity") sets her chasing. She grabs half a second sooner than Dad.
namespace PedestrianSystem;

public sealed class Girls_Controller : ChasingMember
{
    /// <summary>The member of this class who became active last.</summary>
    public static Girls_Controller? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly Engine.RuntimeLocal<Girls_Controller?> s_instance = new();

    private protected override float GrabDelay => 1.5f;
    private protected override void Register() => instance = this;
    private protected override string CaughtLine => Game.GamePlayManager.MomCaughtYou;
    private protected override string ChaseCaption => "[Mom shouts and runs at you!]";
}

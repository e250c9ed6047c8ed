// Dad in the living room: his zone ("FatherActivity") sets him chasing.
namespace PedestrianSystem;

public sealed class FatherController : ChasingMember
{
    /// <summary>The father who became active last; the zone handler reaches him through it.</summary>
    public static FatherController? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly Engine.RuntimeLocal<FatherController?> s_instance = new();

    private protected override float GrabDelay => 2.0f;
    private protected override void Register() => instance = this;
    private protected override string CaughtLine => Game.GamePlayManager.DadCaughtYou;
    private protected override string ChaseCaption => "[Dad shouts and runs at you!]";
}

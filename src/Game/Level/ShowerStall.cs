// The shower: looking at it shows the shower button, and using it starts the shower cutscene.
using Engine;

namespace Game;

public enum ShowerState
{
    Ready,
    Showering,
}

public class ShowerStall : Usable
{
    private SceneRef<GamePlayManager> _level;
    public override UseKind Kind => UseKind.Shower;

    public ShowerState State
    {
        get
        {
            var gm = _level.Of(Owner);
            return gm.Alive() && gm.BathCutscene.Alive() && gm.BathCutscene.ActiveInHierarchy ? ShowerState.Showering : ShowerState.Ready;
        }
    }

    public override bool CanUse => State == ShowerState.Ready;

    public override void Use(RayCastChecker user)
    {
        var gm = _level.Of(Owner);
        if (gm.Alive()) gm.SkipBathCutscenePlay();
    }
}

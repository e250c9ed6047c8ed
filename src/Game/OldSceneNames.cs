// The names scene files used before components and bound methods were renamed, so a scene written
// before still loads (docs/glossary.md lists them). Mom's and Dad's chasers were two classes; an old
// scene naming either gets the one chaser with the settings that class had, as CharMom and CharDad give.
using Engine;
using PedestrianSystem;

namespace Game;

internal static class OldSceneNames
{
    public static void Register()
    {
        SceneAliases.Component(typeof(ChasingMember), c => AsMom((ChasingMember)c), "Girls_Controller", "PedestrianSystem.Girls_Controller");
        SceneAliases.Component(typeof(ChasingMember), c => AsDad((ChasingMember)c), "FatherController", "PedestrianSystem.FatherController");
        SceneAliases.Component(typeof(PunishingFather), null, "Father_Controller", "PedestrianSystem.Father_Controller");
        SceneAliases.Component(typeof(RoutePoint), null, "PedestrianSystem.Waypoint");
        SceneAliases.Component(typeof(EditorMarker), null, "Game.Waypoint");
        SceneAliases.Component(typeof(SuccessPanel), null, "sucessPanel", "Game.sucessPanel");
        SceneAliases.Component(typeof(LoadingScreen), null, "KD_SceneLoading", "Game.KD_SceneLoading");
        SceneAliases.Method("AlramSutition", nameof(GamePlayManager.RaiseAlarm));
        SceneAliases.Method("ShowIntersitial", nameof(GamePlayManager.ShowInterstitial));
        SceneAliases.Method("isDealayCompleteForAds", nameof(MediationHandler.TryEndAdPause));
    }

    /// <summary>What the old Girls_Controller was: Mom, guarding the kitchen, grabbing half a second sooner than Dad.</summary>
    internal static void AsMom(ChasingMember m)
    {
        m.guardedZone = "MomActivity";
        m.grabDelay = 1.5f;
        m.caughtLine = GamePlayManager.MomCaughtYou;
        m.chaseCaption = "[Mom shouts and runs at you!]";
    }

    /// <summary>What the old FatherController was: Dad, guarding the living room.</summary>
    internal static void AsDad(ChasingMember m)
    {
        m.guardedZone = "FatherActivity";
        m.grabDelay = 2.0f;
        m.caughtLine = GamePlayManager.DadCaughtYou;
        m.chaseCaption = "[Dad shouts and runs at you!]";
    }
}

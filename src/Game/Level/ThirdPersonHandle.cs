// Sits on the player's body and turns the tagged trigger zones he walks into into the level's outcome:
// fail, complete, the book corner, and the zones that set a household member chasing.
using Engine;
using PedestrianSystem;

namespace Game;

public class ThirdPersonHandle : Component
{
    private SceneRef<GamePlayManager> _level;
    protected override void OnTriggerBegan(Collider other)
    {
        var tag = other.Owner.Tag;
        var gm = _level.Of(Owner);
        // Tags are compared exactly; every test runs on its own, in this order.
        if (tag == "GameFail" && gm.Alive()) gm.FailZone();
        if (tag == "GameComplete" && gm.Alive()) gm.CompleteShow();
        if (tag == "BookExist" && gm.Alive()) gm.BookOn();
        // "MomActivity", "FatherActivity": the member guarding the zone starts chasing, unless its lamp is off
        if (ChasingMember.Guarding(tag) is { } member && !LampSwitch.Darkens(other.Owner)) member.ischaseTrue = true;
    }

    protected override void OnTriggerEnded(Collider other)
    {
        var gm = _level.Of(Owner);
        if (other.Owner.Tag == "BookExist" && gm.Alive()) gm.BookOffer();
    }
}

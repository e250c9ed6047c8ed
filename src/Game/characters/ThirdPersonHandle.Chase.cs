// The zone handler's part for the household: a member's zone sets that member chasing through the
// member's shared instance (skipped while there is none). Nothing here ever clears a chase.
using Engine;
using PedestrianSystem;

namespace Game;

public partial class ThirdPersonHandle
{
    partial void SetChasing(string tag)
    {
        if (tag == "MomActivity" && Girls_Controller.instance.Alive()) Girls_Controller.instance.ischaseTrue = true;
        if (tag == "FatherActivity" && FatherController.instance.Alive()) FatherController.instance.ischaseTrue = true;
    }
}

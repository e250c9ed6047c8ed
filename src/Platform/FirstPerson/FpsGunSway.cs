// The weapon's sway behind the view. The camera controller switches it off in third person and resets
// its offsets when it comes back.
using Engine;

namespace Platform.FirstPerson;

public class FpsGunSway : Component
{
    public float sideOffset, raiseOffset;
}

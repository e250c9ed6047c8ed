// Shows the medium rectangle at the bottom left while its object is active.
using Engine;

namespace Game;

public sealed class MediumBanner : Component
{
    private const int BottomLeft = 6;

    protected override void OnBecameActive()
    {
        AdService.Of(Runtime)?.ShowRectBanner(BottomLeft);
    }

    protected override void OnBecameInactive()
    {
        AdService.Of(Runtime)?.HideRectBanner();
    }
}

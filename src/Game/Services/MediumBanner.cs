// Shows the medium rectangle at the bottom left while its object is active.
using Engine;

namespace Game;

public sealed class MediumBanner : Component
{
    private const int BottomLeft = 6;

    protected override void OnBecameActive()
    {
        if (MediationHandler.Instance.Alive()) MediationHandler.Instance.ShowRectBanner(BottomLeft);
    }

    protected override void OnBecameInactive()
    {
        if (MediationHandler.Instance.Alive()) MediationHandler.Instance.HideRectBanner();
    }
}

// The ad service as the level and the front end see it: one shared instance for the whole run and the
// handful of operations they call. The mediation SDK behind it comes later; until it is started the service
// counts as not ready, and every operation then does nothing and requests nothing.
using Engine;

namespace Game;

public class MediationHandler : Component
{
    /// <summary>The one live ad service of the run; set by the first copy, never cleared.</summary>
    public static MediationHandler? Instance;

    /// <summary>True once the mediation SDK has finished starting.</summary>
    public bool IsReady { get; protected set; }

    protected override void OnCreated()
    {
        // A later copy (a scene that carries the service again) gives way to the first one.
        if (Instance.Alive() && Instance != this)
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
        if (Owner.Parent is null) Owner.KeepAcrossLoads();
    }

    /// <summary>Shows the top-left banner once the service is ready. The position code is ignored.</summary>
    public virtual void ShowBannerLeft(int position = 0) { }

    /// <summary>Shows the top-right banner once the service is ready. The position code is ignored.</summary>
    public virtual void ShowBannerRight(int position = 0) { }

    /// <summary>Shows a loaded interstitial, or requests one and shows nothing.</summary>
    public virtual void showInterstitial() { }

    /// <summary>
    /// Shows a loaded rewarded video and runs <paramref name="onRewarded"/> once, on a later frame tick, after
    /// the reward was granted. Without a loaded video the action is dropped and a video is requested.
    /// </summary>
    public virtual void ShowRewardedVideo(Action onRewarded) { }

    /// <summary>Shows a loaded app-open ad and requests the next one.</summary>
    public virtual void ShowAppOpen() { }
}

// Calls a bound method a fixed time after its object becomes active: the end of the shower cutscene calls
// the level manager's SkipBathCutscene this way. Deactivating the object first cancels the call.
using Engine;

namespace Game;

public class TimedCall : Component
{
    public float seconds = 1f;
    public MethodBinding? call;

    protected override void OnBecameActive() => StartRoutine(Run());

    private IEnumerator<Wait> Run()
    {
        yield return Wait.Seconds(seconds);
        call?.Invoke();
    }
}

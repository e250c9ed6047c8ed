// Engine input: pointer presses on interface widgets, addressed by object so replays can repeat them
// independent of window size.
namespace Engine;

public enum PointerKind { Click, Down, Up }

public static class UiPointer
{
    /// <summary>The running runtime's <see cref="InputSystem.PointerDelivered"/>.</summary>
    public static event Action<SceneObject, PointerKind>? Delivered
    {
        add => GameRuntime.Running.Input.PointerDelivered += value;
        remove => GameRuntime.Running.Input.PointerDelivered -= value;
    }

    /// <summary>The running runtime's <see cref="InputSystem.ReplayDriven"/>.</summary>
    public static bool ReplayDriven { get => GameRuntime.Running.Input.ReplayDriven; set => GameRuntime.Running.Input.ReplayDriven = value; }

    /// <summary>Delivers a press to the first pointer target on <paramref name="target"/> and reports it.</summary>
    public static bool Deliver(SceneObject target, PointerKind kind)
    {
        var t = target.GetComponent<IPointerTarget>();
        if (t is null) return false;
        // Under a modal layer (a full-screen ad) presses on anything else land on the layer and do nothing.
        var rt = target.Scene?.Runtime ?? GameRuntime.Running;
        if (rt.Input.ModalRoot is { } modal && modal.Alive() && target != modal && !target.IsDescendantOf(modal)) return true;
        rt.Input.OnPointerDelivered(target, kind);
        try
        {
            switch (kind)
            {
                case PointerKind.Down: t.PointerDown(); break;
                case PointerKind.Up: t.PointerUp(); break;
                default: t.Click(); break;
            }
        }
        catch (Exception e) { Log.Fault($"pointer {kind} on {target.Path}", e); }
        return true;
    }
}

// Engine input: pointer presses on interface widgets, addressed by object so replays can repeat them
// independent of window size.
namespace Engine;

public enum PointerKind { Click, Down, Up }

public static class UiPointer
{
    private static readonly RuntimeLocal<Action<SceneObject, PointerKind>?> s_delivered = new();
    private static readonly RuntimeLocal<bool> s_replayDriven = new();

    /// <summary>Raised for every press a widget of the running runtime receives from the pointer (the recorder listens).</summary>
    public static event Action<SceneObject, PointerKind>? Delivered { add => s_delivered.Value += value; remove => s_delivered.Value -= value; }

    /// <summary>True while a replay drives the running runtime's widgets: the real pointer is then ignored by the UI.</summary>
    public static bool ReplayDriven { get => s_replayDriven.Value; set => s_replayDriven.Value = value; }

    /// <summary>True while a replay drives the widgets of <paramref name="runtime"/>.</summary>
    public static bool IsReplayDriven(GameRuntime runtime) => s_replayDriven.Of(runtime);

    /// <summary>Delivers a press to the first pointer target on <paramref name="target"/> and reports it.</summary>
    public static bool Deliver(SceneObject target, PointerKind kind)
    {
        var t = target.GetComponent<IPointerTarget>();
        if (t is null) return false;
        // Under a modal layer (a full-screen ad) presses on anything else land on the layer and do nothing.
        var rt = target.Scene?.Runtime ?? GameRuntime.Running;
        if (rt.Input.ModalRoot is { } modal && modal.Alive() && target != modal && !target.IsDescendantOf(modal)) return true;
        s_delivered.Of(rt)?.Invoke(target, kind);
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

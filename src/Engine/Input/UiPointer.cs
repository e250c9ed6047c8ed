// Engine input: pointer presses on interface widgets, addressed by object so replays can repeat them
// independent of window size.
namespace Engine;

public enum PointerKind { Click, Down, Up }

public static class UiPointer
{
    /// <summary>Raised for every press a widget receives from the pointer (the recorder listens).</summary>
    public static event Action<SceneObject, PointerKind>? Delivered;

    /// <summary>True while a replay drives the widgets: the real pointer is then ignored by the UI.</summary>
    public static bool ReplayDriven { get; set; }

    /// <summary>Delivers a press to the first pointer target on <paramref name="target"/> and reports it.</summary>
    public static bool Deliver(SceneObject target, PointerKind kind)
    {
        var t = target.GetComponent<IPointerTarget>();
        if (t is null) return false;
        // Under a modal layer (a full-screen ad) presses on anything else land on the layer and do nothing.
        if (GameRuntime.Current?.Input.ModalRoot is { } modal && modal.Alive() && target != modal && !target.IsDescendantOf(modal)) return true;
        Delivered?.Invoke(target, kind);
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

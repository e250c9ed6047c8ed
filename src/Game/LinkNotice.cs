// The one-line notice that a link button (privacy policy, rate us, more games) could not open its page
// because the machine has no web browser to hand it to: "No web browser found: <address>", so that the
// press is not met with silence and the player can type the address elsewhere. It is made the first time
// a link fails, lives across scene loads above every other interface, takes no pointer presses, and
// hides after a few seconds of real time (a paused level does not hold it up).
using Engine;
using System.Numerics;
using Engine.UI;

namespace Game;

public sealed class LinkNotice : Component
{
    public const string ObjectName = "LinkNotice";
    public const string Prefix = "No web browser found: ";
    /// <summary>Real seconds the notice stays up after the last failed link.</summary>
    public const float ShowSeconds = 6f;

    private SceneObject? _panel;
    private UiText? _text;
    private UiRect? _rect;
    private float _left;

    /// <summary>The line for a link to <paramref name="address"/> that could not be opened.</summary>
    public static string Line(string address) => Prefix + address;

    /// <summary>Shows the notice whenever a web address of this runtime cannot be opened.</summary>
    public static void Watch(GameRuntime rt) => rt.App.LinkNotOpened += address => Ensure(rt).Show(address);

    private static LinkNotice Ensure(GameRuntime rt)
    {
        foreach (var o in rt.PersistentScene.AllObjects())
            if (o.Name == ObjectName && o.GetComponent<LinkNotice>() is { } found) return found;
        var root = rt.PersistentScene.CreateObject(ObjectName);
        root.AddComponent<Canvas>().SortOrder = 1001;
        var notice = root.AddComponent<LinkNotice>();
        var panel = NoticeBanner.Build(root, 0f, new Vector2(1200, 34), new Color(0.05f, 0.08f, 0.14f, 0.88f), new Color(0.82f, 0.9f, 1f), out var r, out var t);
        notice._panel = panel;
        notice._text = t;
        notice._rect = r;
        panel.SetActive(false);
        return notice;
    }

    private void Show(string address)
    {
        if (_panel is null || _text is null) return;
        _text.Text = Line(address);
        _left = ShowSeconds;
        Place();
        _panel.SetActive(true);
    }

    protected override void OnFrameTick()
    {
        if (_panel is null || !_panel.ActiveSelf) return;
        Place();
        _left -= GameTime.UnscaledDelta;
        if (_left <= 0f) _panel.SetActive(false);
    }

    // At the top edge, below the save notice when that one is up there too.
    private void Place()
    {
        if (_rect is null || Runtime is null) return;
        var y = 6f;
        foreach (var o in Runtime.PersistentScene.AllObjects())
        {
            if (o.Name != SaveProblemNotice.ObjectName) continue;
            var saved = o.ChildCount > 0 ? o.GetChild(0) : null;
            if (saved is { ActiveSelf: true } && saved.GetComponent<UiRect>() is { Pivot.Y: 0f }) y = 44f;
        }
        _rect.Position = new Vector2(0, y);
    }
}

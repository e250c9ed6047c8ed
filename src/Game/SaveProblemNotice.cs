// The small notice at the bottom of the screen that tells the player his progress is not being kept
// ("Progress can't be saved: the disk is full"), or that the saved progress could not be read and the
// game started afresh. It is made the first time the preferences store reports a problem, lives across
// scene loads above every other interface, takes no pointer presses, and hides once saving works again.
using Engine;
using System.Numerics;
using Engine.UI;

namespace Game;

public sealed class SaveProblemNotice : Component
{
    public const string ObjectName = "SaveProblemNotice";
    public const string SavePrefix = "Progress can't be saved: ";
    public const string ResetText = "Saved progress could not be read, so the game starts afresh";

    private SceneObject? _panel;
    private UiText? _text;
    private UiRect? _rect;
    private Scene? _placedFor;

    /// <summary>Shows the notice whenever the runtime's store reports a problem (now, or later in the run).</summary>
    public static void Watch(GameRuntime rt)
    {
        if (rt.Prefs.Problem is not null || rt.Prefs.LoadProblem is not null) Ensure(rt);
        // reports come from inside game code; the notice is built at the start of the next frame
        rt.Prefs.ProblemReported += _ => rt.Post(() => Ensure(rt));
    }

    private static void Ensure(GameRuntime rt)
    {
        foreach (var o in rt.PersistentScene.AllObjects())
            if (o.Name == ObjectName) return;
        var root = rt.PersistentScene.CreateObject(ObjectName);
        root.AddComponent<Canvas>().SortOrder = 1000;
        var notice = root.AddComponent<SaveProblemNotice>();
        var panel = NoticeBanner.Build(root, 1f, new Vector2(600, 32), new Color(0.12f, 0.05f, 0.04f, 0.82f), new Color(1f, 0.86f, 0.6f), out var r, out var t);
        r.Position = new Vector2(0, -6);
        notice._panel = panel;
        notice._text = t;
        notice._rect = r;
        notice.Refresh();
    }

    protected override void OnFrameTick() => Refresh();

    private void Refresh()
    {
        if (_panel is null || _text is null || Runtime is null) return;
        var prefs = Runtime.Prefs;
        var text = prefs.Problem is { } p ? SavePrefix + p : prefs.LoadProblem is not null ? ResetText : null;
        if (text is not null) _text.Text = text;
        if (_panel.ActiveSelf != (text is not null)) _panel.SetActive(text is not null);
        if (text is not null && !ReferenceEquals(Runtime.Scenes.Active, _placedFor)) Place(Runtime.Scenes.Active);
    }

    /// <summary>At the bottom edge, or at the top in a scene that keeps its bottom edge (<see cref="SaveNoticeAtTop"/>).</summary>
    private void Place(Scene? scene)
    {
        _placedFor = scene;
        if (_rect is null) return;
        var top = false;
        if (scene is not null)
            foreach (var o in scene.AllObjects())
                if (o.GetComponent<SaveNoticeAtTop>() is not null) { top = true; break; }
        _rect.AnchorMin = _rect.AnchorMax = _rect.Pivot = new Vector2(0.5f, top ? 0f : 1f);
        _rect.Position = new Vector2(0, top ? 6 : -6);
    }
}

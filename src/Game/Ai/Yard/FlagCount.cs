// The count over the yard's flag: how many friends are still missing there (the fallen among them), so the
// player sees from afar whether walking up to it will win. It hangs over the flag on the screen and hides
// while the flag is behind the camera.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

public sealed class FlagCount : Component
{
    public YardGame? game;
    public UiText? label;
    /// <summary>Height over the flag's foot that the label hangs at, in metres.</summary>
    public float height = 4.6f;

    private UiRect? _rect;
    private Canvas? _canvas;
    private int _shownMissing = -1;

    protected override void OnFirstFrame()
    {
        _rect = GetComponent<UiRect>();
        _canvas = GetComponentInParent<Canvas>();
    }

    /// <summary>What the label says for a number of missing friends.</summary>
    public static string TextFor(int missing) => missing switch
    {
        <= 0 => "Flag: all friends here",
        1 => "Flag: 1 friend missing",
        _ => "Flag: " + missing + " friends missing",
    };

    protected override void OnLateFrameTick()
    {
        if (!game.Alive() || !game.flag.Alive() || !label.Alive()) return;
        var missing = game.MissingFriends;
        if (missing != _shownMissing)
        {
            _shownMissing = missing;
            label.Text = TextFor(missing);
            label.Color = missing == 0 ? new Color(0.55f, 1f, 0.6f) : new Color(1f, 0.85f, 0.35f);
        }
        var cam = Engine.Rendering.Camera.Main;
        if (cam is null || _rect is null) return;
        float w = Screen.Width, h = Screen.Height;
        var s = cam.WorldToScreen(game.flag.Position + Vector3.UnitY * height, w, h);
        var scale = _canvas is not null ? _canvas.ScaleFor(w, h) : 1f;
        // behind the camera the projection folds over: park the label far off screen instead
        _rect.Position = s.Z <= 0f ? new Vector2(1e5f, 1e5f) : new Vector2((s.X - w * 0.5f) / scale, (s.Y - h * 0.5f) / scale);
    }
}

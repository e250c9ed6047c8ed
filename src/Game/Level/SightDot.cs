// The centre dot of the HUD: it marks where the sight ray points. In first person that is the middle of the
// view; in third person the ray starts at the boy's eyes, not at the camera behind him, so the dot moves to
// where the ray's end shows on the screen.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

public class SightDot : Component
{
    /// <summary>The sight ray whose end the dot marks.</summary>
    public RayCastChecker? checker;

    private UiRect? _rect;
    private Canvas? _canvas;
    private CameraControl? _camera;
    private Engine.Rendering.Camera? _view;

    protected override void OnFirstFrame()
    {
        _rect = GetComponent<UiRect>();
        _canvas = GetComponentInParent<Canvas>();
        if (checker is not null)
        {
            _camera = checker.GetComponent<CameraControl>();
            _view = checker.GetComponent<Engine.Rendering.Camera>();
        }
    }

    protected override void OnLateFrameTick()
    {
        if (_rect is null) return;
        _rect.Position = Offset();
    }

    /// <summary>The dot's offset from the middle of the screen, in canvas units.</summary>
    public Vector2 Offset()
    {
        if (!checker.Alive() || !_camera.Alive() || !_view.Alive() || !_camera.thirdPersonActive) return Vector2.Zero;
        float w = Screen.Width, h = Screen.Height;
        var s = _view.WorldToScreen(checker.SightPoint, w, h);
        if (s.Z <= 0f) return Vector2.Zero;
        var scale = _canvas is not null ? _canvas.ScaleFor(w, h) : 1f;
        return new Vector2((s.X - w * 0.5f) / scale, (s.Y - h * 0.5f) / scale);
    }
}

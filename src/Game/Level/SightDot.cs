// The centre dot of the HUD: it marks where the sight ray goes. In first person that is the middle of the
// view; in third person the ray starts at the boy's eyes, not at the camera behind him, so the dot moves to
// where the ray meets the world on the screen. The ray's use reach is short (a few metres); when nothing
// lies within it the dot follows the ray on to what it points at, so it never sits on the boy's head at
// the end of an arm's length of air. While someone holds the boy (the catch) there is nothing to aim at and
// the view is on the catcher's face, so the dot hides rather than sit on his nose.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

public class SightDot : Component
{
    /// <summary>The sight ray whose end the dot marks (the house's use ray).</summary>
    public RayCastChecker? checker;
    /// <summary>Without a checker: the player camera whose sight ray the dot marks (the yard's aim).</summary>
    public CameraControl? camera;
    /// <summary>How far the dot follows the sight ray, in metres.</summary>
    public float range = 80f;

    private UiRect? _rect;
    private Canvas? _canvas;
    private CameraControl? _camera;
    private Engine.Rendering.Camera? _view;
    private UiImage? _image;
    private Color _shown;

    protected override void OnFirstFrame()
    {
        _rect = GetComponent<UiRect>();
        _canvas = GetComponentInParent<Canvas>();
        _camera = checker is not null ? checker.GetComponent<CameraControl>() : camera;
        _view = _camera?.GetComponent<Engine.Rendering.Camera>();
        _image = GetComponent<UiImage>();
        if (_image is not null) _shown = _image.Color;
    }

    /// <summary>True while the boy is held by whoever caught him: the dot is hidden then.</summary>
    public bool Hidden => _camera.Alive() && _camera.playerObj.Alive()
        && _camera.playerObj.GetComponent<CatchView>() is { } view && view.Catcher.Alive();

    protected override void OnLateFrameTick()
    {
        if (_rect is null) return;
        _rect.Position = Offset();
        if (_image is not null) _image.Color = Hidden ? _shown with { A = 0f } : _shown;
    }

    /// <summary>Where the sight ray goes: its first hit within <see cref="range"/>, or its far end.</summary>
    public Vector3 AimPoint()
    {
        if (!_camera.Alive()) return Vector3.Zero;
        var (origin, direction) = checker.Alive() ? checker.SightRay() : (_camera.EyePosition, _camera.LookDirection);
        if (direction.LengthSquared() < 1e-8f) return origin;
        direction = Vector3.Normalize(direction);
        // the boy's own colliders are not in the way of his own sight
        var mask = Physics.DefaultRaycastLayers;
        if (_camera.playerObj.Alive()) mask &= ~(1 << _camera.playerObj.Layer);
        return Physics.Raycast(origin, direction, out var hit, range, mask) ? hit.Point : origin + direction * range;
    }

    /// <summary>The dot's offset from the middle of the screen, in canvas units.</summary>
    public Vector2 Offset()
    {
        if (!_camera.Alive() || !_view.Alive() || !_camera.thirdPersonActive) return Vector2.Zero;
        float w = Screen.Width, h = Screen.Height;
        var s = _view.WorldToScreen(AimPoint(), w, h);
        if (s.Z <= 0f) return Vector2.Zero;
        var scale = _canvas is not null ? _canvas.ScaleFor(w, h) : 1f;
        return new Vector2((s.X - w * 0.5f) / scale, (s.Y - h * 0.5f) / scale);
    }
}

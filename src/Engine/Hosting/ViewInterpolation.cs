// Engine hosting: the camera drawn between two steps.
namespace Engine;

/// <summary>
/// Places the main camera between the two last steps for drawing. A new camera or a jump of more than a
/// few metres (a teleport, a cut) is drawn where it is.
/// </summary>
internal sealed class ViewInterpolation
{
    private Rendering.Camera? _cam, _drawn;
    private Vector3 _prevPos, _curPos;
    private Quaternion _prevRot, _curRot;
    private bool _valid;
    private const float MaxJump = 3f;
    private readonly Rendering.RenderLists _lists;

    public ViewInterpolation(GameRuntime runtime) => _lists = runtime.Subsystem<Rendering.RenderLists>();

    public void BeforeStep()
    {
        var cam = _lists.MainCamera;
        if (!ReferenceEquals(cam, _cam)) { _cam = cam; _valid = false; }
        if (cam is null) return;
        _prevPos = cam.Owner.Position;
        _prevRot = cam.Owner.Rotation;
    }

    public void AfterStep()
    {
        var cam = _lists.MainCamera;
        if (cam is null || !ReferenceEquals(cam, _cam)) { _cam = cam; _valid = false; return; }
        _curPos = cam.Owner.Position;
        _curRot = cam.Owner.Rotation;
        _valid = Vector3.DistanceSquared(_prevPos, _curPos) < MaxJump * MaxJump;
    }

    public void Apply(float alpha)
    {
        var cam = _lists.MainCamera;
        if (!_valid || cam is null || !ReferenceEquals(cam, _cam) || !cam.Alive()) return;
        // the camera moved outside the steps (a scene set it between frames): draw it where it is
        if (cam.Owner.Position != _curPos || cam.Owner.Rotation != _curRot) return;
        cam.SetDrawPose(Vector3.Lerp(_prevPos, _curPos, alpha), Quaternion.Slerp(_prevRot, _curRot, alpha));
        _drawn = cam;
    }

    public void Clear()
    {
        _drawn?.ClearDrawPose();
        _drawn = null;
    }
}

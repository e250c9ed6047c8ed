// Engine rendering: the view the window draws. Depends on the scene object placement.
namespace Engine.Rendering;

/// <summary>A view into the scene: perspective from the object's placement, looking along its forward (+z).</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.05f;
    public float Far = 200f;
    public Color Background = new(0.53f, 0.70f, 0.86f);
    /// <summary>Higher depth draws later (on top); the main camera is the one that draws the scene.</summary>
    public int Depth;

    /// <summary>The running runtime's active camera tagged "MainCamera", else its first active camera; null when none.</summary>
    public static Camera? Main => GameRuntime.Running.Subsystem<RenderLists>().MainCamera;

    protected internal override void OnBecameActive() => RenderLists.Add(RenderLists.Of(this)?.CamerasList, this);
    protected internal override void OnBecameInactive() => RenderLists.Remove(Runtime?.FindSystem<RenderLists>()?.CamerasList, this);

    /// <summary>Added to where the view is drawn from (a framing such as the catch's); logic's placement of the object stays.</summary>
    public Vector3 DrawOffset;

    private bool _drawPoseSet;
    private Vector3 _drawPosition;
    private Quaternion _drawRotation;

    /// <summary>
    /// Where the view is seen from: while the host draws a picture that falls between two steps, the
    /// placement between them (see <see cref="SetDrawPose"/>); otherwise the object's own placement.
    /// </summary>
    public Vector3 ViewPosition => (_drawPoseSet ? _drawPosition : Owner.Position) + DrawOffset;
    public Quaternion ViewRotation => _drawPoseSet ? _drawRotation : Owner.Rotation;
    public Vector3 ViewForward => Vector3.Transform(Vector3.UnitZ, ViewRotation);
    public Vector3 ViewUp => Vector3.Transform(Vector3.UnitY, ViewRotation);

    /// <summary>The host draws from this placement until <see cref="ClearDrawPose"/>; game logic never sees it.</summary>
    public void SetDrawPose(Vector3 position, Quaternion rotation)
    {
        _drawPoseSet = true;
        _drawPosition = position;
        _drawRotation = rotation;
    }

    public void ClearDrawPose() => _drawPoseSet = false;

    /// <summary>World-to-view matrix (row vectors; view space is x right, y up, +z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(ViewRotation) * Matrix4x4.CreateTranslation(ViewPosition), out var v);
            return v;
        }
    }

    /// <summary>
    /// The point of the screen (pixels, origin top-left) where a world point appears, with its depth along
    /// the view in metres; depth ≤ 0 means behind the camera.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        if (v.Z <= 1e-6f) return new Vector3(0, 0, v.Z);
        var f = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        var aspect = screenWidth / MathF.Max(1f, screenHeight);
        var nx = v.X * f / aspect / v.Z; var ny = v.Y * f / v.Z;
        return new Vector3((nx + 1) * 0.5f * screenWidth, (1 - ny) * 0.5f * screenHeight, v.Z);
    }

    /// <summary>The world ray through a screen point (pixels, origin top-left): origin on the camera, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, float screenWidth, float screenHeight)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        var aspect = screenWidth / MathF.Max(1f, screenHeight);
        var nx = screen.X / screenWidth * 2 - 1; var ny = 1 - screen.Y / screenHeight * 2;
        var dirView = Vector3.Normalize(new Vector3(nx * aspect / f, ny / f, 1));
        return (ViewPosition, Vector3.Normalize(Vector3.Transform(dirView, ViewRotation)));
    }
}

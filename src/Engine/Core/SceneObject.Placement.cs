// Engine core: placement of a scene object.
//
// Coordinates: y up, metres; +z is forward, +x is right (seen from behind the object), so a positive
// rotation about y turns forward toward right. Euler angles are degrees, applied roll (z) first, then
// pitch (x), then yaw (y): rotation = yaw * pitch * roll, the order of Quaternion.CreateFromYawPitchRoll.
// Positive pitch tilts forward downward. Quaternion products compose right to left: (a * b) applies b first.
namespace Engine;

public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    /// <summary>Bumped every time the world placement may have changed (renderers and colliders cache on it).</summary>
    public int PlacementVersion { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkPlacementDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkPlacementDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkPlacementDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    /// <summary>Object-to-world matrix (row-vector convention of System.Numerics: p_world = p_local * World).</summary>
    public Matrix4x4 World { get { Update(); return _world; } }

    public Vector3 Position
    {
        get { Update(); return _world.Translation; }
        set
        {
            if (_parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.World, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Update(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathEx.ToEuler(Rotation); set => Rotation = MathEx.Euler(value); }

    /// <summary>World-space scale along the object's own axes (ignores shear).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(World, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, up);
    }

    public void Translate(Vector3 delta) => Position += delta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathEx.Euler(eulerDegrees);

    private void MarkPlacementDirty()
    {
        if (_dirty) { PlacementVersion++; return; }
        _dirty = true;
        PlacementVersion++;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkPlacementDirty();
    }

    private void Update()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null) { _world = local; _worldRotation = _localRotation; }
        else { _world = local * _parent.World; _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation); }
        _dirty = false;
    }
}

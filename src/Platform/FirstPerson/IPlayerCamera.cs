// The camera half of the player rig, as the package sees it. The game's camera controller implements it;
// the package finds it on the rig (it sits on the main camera under the pivot) and reads the view state
// from it, or tells it about a teleport, without knowing the game.
using System.Numerics;
using Engine;

namespace Platform.FirstPerson;

public interface IPlayerCamera
{
    /// <summary>The view is third person (set on the press, cleared when a switch back completes).</summary>
    bool ThirdPersonActive { get; }
    /// <summary>Free orbit: the view-toggle button is held.</summary>
    bool Rotating { get; }
    /// <summary>Wanted third-person distance.</summary>
    float ZoomDistance { get; }
    /// <summary>The wall correction added to the eased distance (negative near walls).</summary>
    float CurrentDistance { get; }
    /// <summary>Follow smoothing time in use.</summary>
    float LerpSpeedAmt { get; }
    /// <summary>Game time of the last press of the view-toggle button.</summary>
    float TpPressTime { get; }
    SceneObject? WeaponObj { get; }
    FpsMouseLook? MouseLook { get; }
    /// <summary>When set, third person always uses the aim placement.</summary>
    bool ConstantLooking { get; set; }
    /// <summary>Camera kick angles in degrees; cleared once the camera's own animation has played through.</summary>
    Vector3 CameraAnglesAnim { get; set; }
    /// <summary>The camera's world position (where the view is drawn from).</summary>
    Vector3 ViewPosition { get; }
    /// <summary>The point the third-person camera turns around (the eyes in first person).</summary>
    Vector3 OrbitCentre { get; }
    /// <summary>Where the sight ray starts: the boy's eyes, in either view.</summary>
    Vector3 EyePosition { get; }
    /// <summary>Where the sight ray points: the way the view looks.</summary>
    Vector3 LookDirection { get; }
    /// <summary>The player was put somewhere new: the follow point jumps there and follows unsmoothed for a moment.</summary>
    void Teleported(Vector3 position);
}

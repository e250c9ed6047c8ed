// Engine animation: low-poly human figures built from parts, for the characters of a scene (walkers,
// fighters). The root stands on its feet at the origin facing +z; parts are joints the pose clips turn:
// Hips (pelvis height) > Torso > Head, ArmL, ArmR (at the shoulders); Hips > LegL, LegR (at the hips).
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A figure for scene files: builds the parts on creation and, unless the object already has one, an
/// animation controller with the states of the preset <see cref="Preset"/> (which the game registers).
/// </summary>
public sealed class HumanoidFigure : Component
{
    public Color Skin = new(0.93f, 0.76f, 0.62f);
    public Color Hair = new(0.25f, 0.17f, 0.1f);
    public Color Shirt = new(0.25f, 0.45f, 0.75f);
    public Color Trousers = new(0.2f, 0.22f, 0.3f);
    public Color Shoes = new(0.12f, 0.1f, 0.09f);
    public float Height = 1.75f;
    public bool LongHair;
    public bool Skirt;
    /// <summary>Animation preset of the controller the figure adds.</summary>
    public string Preset = "Humanoid";
    /// <summary>The state the figure starts in.</summary>
    public string DefaultState = "Idle";
    /// <summary>
    /// The skinned model (models/people/NAME.glb): "" lets the game's chooser pick one by build
    /// (<see cref="PickModelsWith"/>); "none" keeps the figure of parts.
    /// </summary>
    public string Model = "";
    /// <summary>Clips shown for states over the usual ones ("Idle=Sit"), see <see cref="SkinnedFigure.Clips"/>.</summary>
    public string Clips = "";
    /// <summary>See <see cref="SkinnedFigure.OffsetClip"/>: the model is drawn moved by <see cref="ClipOffset"/> while that clip shows.</summary>
    public string OffsetClip = "";
    public Vector3 ClipOffset;

    /// <summary>The model <see cref="Model"/> names, or the one picked for this build ("none" when no chooser is set).</summary>
    public string ModelName => Model.Length > 0 ? Model : s_pickModel?.Invoke(this) ?? "none";

    private static volatile Func<HumanoidFigure, string>? s_pickModel;
    /// <summary>
    /// Sets how a figure that names no model gets one from its build (height, hair, skirt). A game sets it once
    /// at set-up; like the animation presets it is configuration shared by every runtime of the process.
    /// </summary>
    public static void PickModelsWith(Func<HumanoidFigure, string> pick) => s_pickModel = pick;

    protected internal override void OnCreated()
    {
        var shirt = Runtime?.FindSystem<AnimationSystem>()?.ShirtPalette is { } palette ? palette(Shirt) : Shirt;
        var asset = ModelName == "none" ? null : CharacterAsset.Find(Runtime?.Options.ContentDir, ModelName);
        if (Owner.FindChild("Hips") is null)
        {
            if (asset is not null) Humanoid.BuildJoints(Owner, Height);
            else Humanoid.Build(Owner, new HumanoidLook { Skin = Skin, Hair = Hair, Shirt = shirt, Trousers = Trousers, Shoes = Shoes, Height = Height, LongHair = LongHair, Skirt = Skirt });
        }
        if (asset is not null && Owner.GetComponent<SkinnedFigure>() is null)
            Owner.AddComponent(new SkinnedFigure { Model = asset.Name, Height = Height, Shirt = shirt, Trousers = Trousers, Hair = Hair, Skin = Skin, Clips = Clips, OffsetClip = OffsetClip, ClipOffset = ClipOffset });
        if (Owner.GetComponent<AnimationController>() is null)
        {
            var c = new AnimationController { Preset = Preset, DefaultState = DefaultState };
            Owner.AddComponent(c);
        }
    }
}

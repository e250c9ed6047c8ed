// Engine animation: low-poly human figures built from parts, for the characters of a scene (walkers,
// fighters). The root stands on its feet at the origin facing +z; parts are joints the pose clips turn:
// Hips (pelvis height) > Torso > Head, ArmL, ArmR (at the shoulders); Hips > LegL, LegR (at the hips).
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Colours and build of a figure, so different characters can be told apart.</summary>
public sealed class HumanoidLook
{
    public Color Skin = new(0.93f, 0.76f, 0.62f);
    public Color Hair = new(0.25f, 0.17f, 0.1f);
    public Color Shirt = new(0.25f, 0.45f, 0.75f);
    public Color Trousers = new(0.2f, 0.22f, 0.3f);
    public Color Shoes = new(0.12f, 0.1f, 0.09f);
    /// <summary>Standing height in metres.</summary>
    public float Height = 1.75f;
    /// <summary>Long hair down the back of the head.</summary>
    public bool LongHair;
    /// <summary>A skirt instead of trouser tops (the legs still show).</summary>
    public bool Skirt;
}

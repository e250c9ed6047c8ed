// An animal of the house drawn as its skinned model (models/animals/NAME.glb): the dog. Like a person's figure
// it only shows what the object's animation controller is in (states Idle, Walk, Bark, Sit, each playing the
// model's clip of that name); whoever owns the animal's behaviour drives the controller. The coat, the markings
// (muzzle, chest, paws, tail tip) and the ears take the figure's colours over the model's light fur texture.
// Headless runs read only the model's data (its skeleton, clip names and lengths): nothing is posed or drawn.
using Engine;
using Engine.Animation;

namespace Game;

public sealed class AnimalFigure : Component
{
    /// <summary>The model: models/animals/NAME.glb in the content folder.</summary>
    public string Model = "dog";
    /// <summary>Height in metres of the model's highest point (0: the model's own); the model is scaled to it.</summary>
    public float Height;
    public Color Coat = new(0.72f, 0.5f, 0.3f);
    public Color Markings = new(0.97f, 0.93f, 0.86f);
    public Color Ears = new(0.45f, 0.3f, 0.18f);
    /// <summary>Clips shown for states over the model's own ("Idle=Sit"), see <see cref="SkinnedFigure.Clips"/>.</summary>
    public string Clips = "";
    /// <summary>Animation preset of the controller the figure adds when the object has none.</summary>
    public string Preset = "Dog";
    public string DefaultState = "Idle";

    /// <summary>The figure drawn (null when the model is missing).</summary>
    public SkinnedFigure? Figure { get; private set; }

    protected override void OnCreated()
    {
        Figure = Owner.GetComponent<SkinnedFigure>();
        if (Figure is null && CharacterAsset.Find(Runtime?.Options.ContentDir, Model, "animals") is not null)
            Figure = (SkinnedFigure)Owner.AddComponent(new SkinnedFigure { Folder = "animals", Model = Model, Height = Height, Shirt = Coat, Trousers = Markings, Hair = Ears, Clips = Clips });
        else if (Figure is null) Log.Warning($"AnimalFigure on {Owner.Path}: no model '{Model}'");
        if (Owner.GetComponent<AnimationController>() is null)
            Owner.AddComponent(new AnimationController { Preset = Preset, DefaultState = DefaultState });
    }
}

// Engine rendering: lights. A directional light shines along its object's forward; a point light from its
// position with a linear fall-off to zero at Range; ambient lights add a flat colour everywhere.
namespace Engine.Rendering;

public enum LightKind { Directional, Point, Ambient }

public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Point lights: distance in metres at which the light has faded out.</summary>
    public float Range = 10f;
    /// <summary>Directional light: casts shadows when the quality level allows it.</summary>
    public bool Shadows = true;

    protected internal override void OnBecameActive() => RenderLists.Add(RenderLists.Of(this)?.LightsList, this);
    protected internal override void OnBecameInactive() => RenderLists.Remove(Runtime?.FindSystem<RenderLists>()?.LightsList, this);
}

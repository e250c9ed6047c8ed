// Engine rendering: a glowing outline around an object and its children's meshes while the component is
// enabled (key objects are switched on and off by the game).
namespace Engine.Rendering;

public sealed class Outline : Component
{
    public Color Color = Color.Yellow;
    /// <summary>Thickness of the outline in metres.</summary>
    public float Width = 0.03f;
    /// <summary>The glow pulses gently so the object catches the eye.</summary>
    public bool Pulse = true;

    private readonly List<MeshRenderer> _renderers = new();
    private int _version = -1;

    protected internal override void OnBecameActive() => RenderLists.Add(RenderLists.Of(this)?.OutlinesList, this);
    protected internal override void OnBecameInactive() => RenderLists.Remove(Runtime?.FindSystem<RenderLists>()?.OutlinesList, this);

    /// <summary>The renderers outlined: the object's own and its active children's (refreshed when the tree changes).</summary>
    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            // Rebuilt on a frame-count change at most; cheap for the handful of outlined objects.
            var frame = (int)(Runtime?.FrameCount ?? 0);
            if (frame != _version)
            {
                _version = frame;
                _renderers.Clear();
                Owner.GetComponentsInChildren(_renderers);
            }
            return _renderers;
        }
    }
}

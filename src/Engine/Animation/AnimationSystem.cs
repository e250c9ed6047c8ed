// Engine animation: steps every active animation controller at the animation stage of the frame.
namespace Engine.Animation;

public sealed class AnimationSystem : EngineSystem
{
    private static readonly FrameStage[] s_stages = { FrameStage.Animation };
    internal readonly List<AnimationController> Controllers = new();
    private AnimationController[] _snapshot = new AnimationController[64];

    public override IEnumerable<FrameStage> Stages => s_stages;

    /// <summary>A run's swap of shirt colours for the humanoid figures built from now on (a palette the player chose), or null.</summary>
    public Func<Color, Color>? ShirtPalette { get; set; }

    public override void Step(FrameStage stage, float dt)
    {
        var n = Controllers.Count;
        // Doubling spares regrowth each time one is added: 65 controllers give 130 slots.
        if (_snapshot.Length < n) _snapshot = new AnimationController[n * 2];
        Controllers.CopyTo(_snapshot);
        for (var i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            // Emptied so the buffer does not keep a removed controller alive.
            _snapshot[i] = null!;
            // Tested at its turn, so a controller disabled by an earlier one is skipped this
            // frame.
            if (!c.IsActiveAndEnabled) continue;
            try { c.Step(dt); }
            catch (Exception e) { Log.Fault($"AnimationController on {c.Owner.Path}: step", e); }
        }
    }
}

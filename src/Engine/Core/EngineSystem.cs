// Engine core: per-runtime subsystems (physics, animation, audio, navigation...) that run at fixed
// stages of the frame. Frame order: input, physics and trigger contacts, frame ticks, routines and
// delayed calls, animation, late frame ticks, audio, then the host draws.
namespace Engine;

public enum FrameStage { Input, Physics, Animation, Audio, EndOfFrame }

public abstract class EngineSystem
{
    public GameRuntime Runtime { get; internal set; } = null!;
    /// <summary>Called once per frame for each stage the system takes part in.</summary>
    public virtual void Step(FrameStage stage, float dt) { }
    /// <summary>Stages this system wants to be stepped in.</summary>
    public virtual IEnumerable<FrameStage> Stages => Array.Empty<FrameStage>();
    /// <summary>Called once when the system joins its runtime (<see cref="Runtime"/> is set).</summary>
    public virtual void OnAdded() { }
    /// <summary>A new scene has become the running scene.</summary>
    public virtual void OnSceneStarted(Scene scene) { }
    /// <summary>A scene is about to be torn down.</summary>
    public virtual void OnSceneEnding(Scene scene) { }
    /// <summary>Called when the runtime shuts down.</summary>
    public virtual void Dispose() { }
}

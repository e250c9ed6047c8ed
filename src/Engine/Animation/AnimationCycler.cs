// Engine animation: plays a list of states in turn (sandbox scenes and showcases use it).
namespace Engine.Animation;

public sealed class AnimationCycler : Component
{
    public List<string> States = new();
    /// <summary>Seconds each state plays before the next.</summary>
    public float Interval = 2f;

    private AnimationController? _controller;
    private int _index;
    private float _left;

    protected internal override void OnFirstFrame()
    {
        _controller = GetComponent<AnimationController>();
        _left = 0;
    }

    protected internal override void OnFrameTick()
    {
        _left -= Runtime!.Clock.Delta;
        if (_left <= 0) Next();
    }

    /// <summary>Plays the next state now (a button can call it) and restarts the interval.</summary>
    public void Next()
    {
        _controller ??= GetComponent<AnimationController>();
        if (!_controller.Alive() || States.Count == 0) return;
        _left = Interval;
        _controller.Play(States[_index % States.Count]);
        _index++;
    }
}

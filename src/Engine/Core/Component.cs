// Engine core: components and their life cycle.
// Life cycle, in order of kinds: created; became active; first frame (before the first frame tick);
// frame tick; late frame tick; trigger contact began/ended; application paused/resumed; became inactive; destroyed.

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. Settings are public fields (filled by scene files);
/// working state stays private. All calls arrive on the main thread.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;
    private bool _created;
    private bool _activeState;
    internal bool _firstFrameDone;
    internal bool _pendingFirstFrame;
    internal int _tickIndex = -1;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public string Name => Owner?.Name ?? GetType().Name;
    public string Tag => Owner.Tag;

    /// <summary>A disabled component gets no frame ticks; switching it sends became-inactive / became-active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEnabledState();
        }
    }

    /// <summary>True while the component is enabled and its object is active in a running scene.</summary>
    public bool IsActiveAndEnabled => _activeState;

    /// <summary>The runtime of the scene this component's object is in (null while it is in none).</summary>
    protected GameRuntime? Runtime => Owner?.Scene?.Runtime;

    // ---------------------------------------------------------------- life-cycle hooks

    /// <summary>Once, the first time the object is active (settings are filled in by then).</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Each time the component becomes active and enabled.</summary>
    protected internal virtual void OnBecameActive() { }
    /// <summary>Once, before the component's first frame tick.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every frame while active and enabled.</summary>
    protected internal virtual void OnFrameTick() { }
    /// <summary>Every frame after routines and animation (cameras follow here).</summary>
    protected internal virtual void OnLateFrameTick() { }
    protected internal virtual void OnTriggerBegan(Collider other) { }
    protected internal virtual void OnTriggerEnded(Collider other) { }
    protected internal virtual void OnApplicationPaused() { }
    protected internal virtual void OnApplicationResumed() { }
    protected internal virtual void OnBecameInactive() { }
    protected internal virtual void OnDestroyed() { }

    // ---------------------------------------------------------------- state machine

    internal void RefreshEnabledState()
    {
        if (IsDestroyed || Owner is null) return;
        var should = _enabled && Owner.ActiveInHierarchy;
        if (should && !_created)
        {
            _created = true;
            SafeCall(static c => c.OnCreated(), "created");
            // created may have deactivated the object or disabled us
            should = _enabled && Owner.ActiveInHierarchy && !IsDestroyed;
        }
        if (should == _activeState) return;
        _activeState = should;
        var scene = Owner.Scene;
        if (should)
        {
            scene?.Register(this);
            SafeCall(static c => c.OnBecameActive(), "became active");
        }
        else
        {
            scene?.Unregister(this);
            SafeCall(static c => c.OnBecameInactive(), "became inactive");
        }
    }

    internal void DestroyInternal()
    {
        if (IsDestroyed) return;
        if (_activeState)
        {
            _activeState = false;
            Owner.Scene?.Unregister(this);
            SafeCall(static c => c.OnBecameInactive(), "became inactive");
        }
        StopAllRoutinesInternal();
        CancelAllCallsInternal();
        if (_created) SafeCall(static c => c.OnDestroyed(), "destroyed");
        IsDestroyed = true;
    }

    /// <summary>Removes this component alone from its object.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed) return;
        DestroyInternal();
        Owner.RemoveComponent(this);
    }

    /// <summary>Runs a handler, logging a fault with the object's path instead of letting it stop the frame loop.</summary>
    internal void SafeCall(Action<Component> call, string what)
    {
        try { call(this); }
        catch (Exception e) { Log.Fault($"{GetType().Name} on {Owner?.Path}: {what}", e); }
    }

    // ---------------------------------------------------------------- conveniences

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
}

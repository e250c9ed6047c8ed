// Engine core: the scene object (name, tag, layer, hierarchy, active flags, components).
// Placement lives in SceneObject.Placement.cs. Depends on Component, Scene, GameRuntime.
namespace Engine;

/// <summary>
/// An object of a scene: a node of the scene tree with a name, a tag, a physics layer, a placement,
/// an active flag and components. Showing and hiding things is done by activating objects.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal Scene? _scene;

    public SceneObject(string name = "Object") { Name = name; }

    public string Name { get; set; }
    /// <summary>Tag compared exactly (case-sensitive) by game code. "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";
    private int _layer;
    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }
    /// <summary>Raised when <see cref="Layer"/> changes (colliders re-filter on it).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>The scene this object belongs to (null while it is a detached template).</summary>
    public Scene? Scene => _scene;
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;
    /// <summary>True when this object and all its ancestors are active and it sits in a running scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Full path from the scene root, like "/Canvas/CompletePanel".</summary>
    public string Path
    {
        get
        {
            if (_parent is null) return "/" + Name;
            return _parent.Path + "/" + Name;
        }
    }

    public override string ToString() => Path;

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the scene root), keeping its world placement if asked.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Path}' under its own descendant");
        Vector3 wp = default; Quaternion wr = default;
        if (keepWorldPlacement) { wp = Position; wr = Rotation; }
        if (_parent is not null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        _parent = newParent;
        var targetScene = newParent?._scene ?? _scene;
        if (newParent is not null) newParent._children.Add(this);
        else targetScene?.AddRoot(this);
        if (targetScene != _scene) SetSceneRecursive(targetScene);
        MarkPlacementDirty();
        if (keepWorldPlacement) { Position = wp; Rotation = wr; }
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>Finds a descendant by a relative path of names ("Panel/Button"), or a direct child name.</summary>
    public SceneObject? FindChild(string relativePath)
    {
        // segment by segment over the text itself: no array of parts (animators resolve parts this way when a
        // pooled copy comes back)
        var cur = this;
        var rest = relativePath.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            SceneObject? next = null;
            foreach (var c in cur._children)
                if (!c.IsDestroyed && part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the subtree (this object included) for a name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var f = c.FindDescendant(name);
            if (f is not null) return f;
        }
        return null;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    // ---------------------------------------------------------------- activation

    /// <summary>Sets the object's own active flag; components receive became-active or became-inactive as the hierarchy flag changes.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed) return;
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal bool ParentChainActive => _parent is null ? (_scene?.IsRunning ?? false) : _parent._activeInHierarchy;

    internal void RefreshActive()
    {
        var should = _activeSelf && !IsDestroyed && ParentChainActive;
        if (should == _activeInHierarchy) return;
        _activeInHierarchy = should;
        if (should)
        {
            // Parents become active before their children; each component gets created (once) then became-active.
            for (var i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
            for (var i = 0; i < _children.Count; i++) _children[i].RefreshActive();
        }
        else
        {
            // Deactivation cancels pending routines of every component on the object.
            for (var i = 0; i < _components.Count; i++) _components[i].StopAllRoutinesInternal();
            for (var i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
            for (var i = 0; i < _children.Count; i++) _children[i].RefreshActive();
        }
    }

    // ---------------------------------------------------------------- components

    /// <summary>Adds a component; when the object is active the component is created and becomes active at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (whose settings may already be filled in).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.Owner is not null) throw new InvalidOperationException("component already attached");
        component.Owner = this;
        _components.Add(component);
        component.RefreshEnabledState();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class { var l = new List<T>(); GetComponents(l); return l; }

    /// <summary>First component of the type on this object or a descendant (depth first), optionally counting inactive ones.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && _scene is { IsRunning: true }) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && _scene is { IsRunning: true }) return;
        GetComponents(results);
        foreach (var c in _children) c.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    { var l = new List<T>(); GetComponentsInChildren(l, includeInactive); return l; }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p is not null; p = p._parent)
        {
            var c = p.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---------------------------------------------------------------- destroying

    /// <summary>
    /// Destroys the object and its subtree at once: components become inactive, receive destroyed,
    /// and every reference to them counts as absent from then on.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var wasActive = _activeInHierarchy;
        if (wasActive) { _activeSelf = false; RefreshActive(); }
        DestroyRecursive();
        if (_parent is not null) { _parent._children.Remove(this); _parent = null; }
        else _scene?.RemoveRoot(this);
    }

    private void DestroyRecursive()
    {
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].DestroyRecursive();
        for (var i = 0; i < _components.Count; i++) _components[i].DestroyInternal();
        IsDestroyed = true;
    }

    /// <summary>Keeps this root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (_parent is not null) SetParent(null);
        _scene?.Runtime?.MakePersistent(this);
    }

    // ---------------------------------------------------------------- finding (current runtime)

    /// <summary>Finds an active object by name or by absolute path ("/Canvas/Panel") in the running scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => GameRuntime.Running.Find(nameOrPath);

    /// <summary>First active object carrying the tag.</summary>
    public static SceneObject? FindWithTag(string tag) => GameRuntime.Running.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => GameRuntime.Running.FindAllWithTag(tag);

    /// <summary>First active component of a type in the running scenes.</summary>
    public static T? FindComponent<T>() where T : class => GameRuntime.Running.FindComponent<T>();

    public static List<T> FindComponents<T>() where T : class => GameRuntime.Running.FindComponents<T>();
}

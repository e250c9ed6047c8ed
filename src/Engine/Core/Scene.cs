// Engine core: a scene, the tree of scene objects that a scene file or a builder made, and the
// registry of its active components (for frame ticks).
namespace Engine;

public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _ticking = new();
    private readonly List<Component> _lateTicking = new();
    private readonly List<Component> _firstFrame = new();
    private Component[] _snapshot = new Component[256];
    private readonly List<Component> _active = new();

    public Scene(string name, int buildIndex = -1) { Name = name; BuildIndex = buildIndex; }

    public string Name { get; }
    /// <summary>Index in the build list, or -1 for a scene made in code.</summary>
    public int BuildIndex { get; internal set; }
    public GameRuntime? Runtime { get; internal set; }
    /// <summary>True while the scene is the running scene (objects can be active).</summary>
    public bool IsRunning { get; private set; }
    /// <summary>The file the scene came from, if any.</summary>
    public string? SourceFile { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public int ActiveComponentCount => _active.Count;

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    /// <summary>Puts a root last among the roots, where a new one would go (a copy reused from a pool).</summary>
    internal void MoveRootToEnd(SceneObject o)
    {
        var i = _roots.IndexOf(o);
        if (i < 0 || i == _roots.Count - 1) return;
        _roots.RemoveAt(i);
        _roots.Add(o);
    }

    /// <summary>Creates an object (at the root, or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        Attach(o, parent);
        return o;
    }

    /// <summary>Adds a detached object (and its subtree) to this scene.</summary>
    public void Attach(SceneObject o, SceneObject? parent = null)
    {
        if (parent is not null && parent.Scene != this) throw new InvalidOperationException("parent is in another scene");
        o.SetSceneRecursive(this);
        if (parent is null) { AddRoot(o); o.RefreshActive(); }
        else o.SetParent(parent, keepWorldPlacement: false);
    }

    /// <summary>Finds by absolute path ("/Canvas/Panel"), or else by name anywhere (inactive objects included when asked).</summary>
    public SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (nameOrPath.StartsWith('/'))
        {
            var parts = nameOrPath.Split('/', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var r in _roots)
            {
                if (r.Name != parts[0] || r.IsDestroyed) continue;
                var f = parts.Length == 1 ? r : r.FindChild(parts[1] + (parts.Length > 2 ? "/" + parts[2] : ""));
                if (f is not null && (includeInactive || f.ActiveInHierarchy)) return f;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            var f = FindByName(r, nameOrPath, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var f = FindByName(o.GetChild(i), name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public void CollectWithTag(string tag, List<SceneObject> into)
    {
        foreach (var r in _roots) Collect(r, tag, into);
        static void Collect(SceneObject o, string tag, List<SceneObject> into)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.Tag == tag) into.Add(o);
            for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), tag, into);
        }
    }

    /// <summary>The first active object with the tag, depth first (what <see cref="CollectWithTag"/> lists first), without making a list.</summary>
    public SceneObject? FirstWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = First(r, tag);
            if (f is not null) return f;
        }
        return null;
        static SceneObject? First(SceneObject o, string tag)
        {
            if (!o.ActiveInHierarchy) return null;
            if (o.Tag == tag) return o;
            for (var i = 0; i < o.ChildCount; i++)
            {
                var f = First(o.GetChild(i), tag);
                if (f is not null) return f;
            }
            return null;
        }
    }

    /// <summary>Every object of the scene, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    /// <summary>Active components, in activation order.</summary>
    public IReadOnlyList<Component> ActiveComponents => _active;

    /// <summary>How many times a component has become active in this scene: a search that found nothing stays true while it is unchanged.</summary>
    public int Activations { get; private set; }

    /// <summary>The first active component of type <typeparamref name="T"/> in this scene, in activation order; null when there is none.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (var i = 0; i < _active.Count; i++) if (_active[i] is T t) return t;
        return null;
    }

    // ---------------------------------------------------------------- life cycle

    internal void Start(GameRuntime rt)
    {
        Runtime = rt;
        IsRunning = true;
        var roots = _roots.ToArray();
        foreach (var r in roots) r.RefreshActive();
    }

    internal void Stop()
    {
        var roots = _roots.ToArray();
        foreach (var r in roots) r.Destroy();
        IsRunning = false;
        _ticking.Clear(); _lateTicking.Clear(); _firstFrame.Clear(); _active.Clear();
    }

    internal void Register(Component c)
    {
        _active.Add(c);
        Activations++;
        if (!c._firstFrameDone && !c._pendingFirstFrame) { c._pendingFirstFrame = true; _firstFrame.Add(c); }
        else if (c._firstFrameDone) AddTickers(c);
    }

    internal void Unregister(Component c)
    {
        _active.Remove(c);
        _ticking.Remove(c);
        _lateTicking.Remove(c);
    }

    private void AddTickers(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.Ticks) InsertByOrder(_ticking, c, info.Order);
        if (info.LateTicks) InsertByOrder(_lateTicking, c, info.Order);
    }

    // after every component of the same or a lower tick order, so equal orders keep activation order
    private static void InsertByOrder(List<Component> list, Component c, int order)
    {
        var i = list.Count;
        while (i > 0 && ComponentTypeInfo.Of(list[i - 1].GetType()).Order > order) i--;
        list.Insert(i, c);
    }

    /// <summary>First-frame calls for newly active components, then frame ticks of all active components.</summary>
    internal void RunTicks()
    {
        if (_firstFrame.Count > 0)
        {
            // components activated by a first-frame handler get theirs in the same pass
            for (var i = 0; i < _firstFrame.Count; i++)
            {
                var c = _firstFrame[i];
                c._pendingFirstFrame = false;
                if (!c.IsActiveAndEnabled || c._firstFrameDone) continue;
                c._firstFrameDone = true;
                c.SafeCall(static x => x.OnFirstFrame(), "first frame");
                if (c.IsActiveAndEnabled) AddTickers(c);
            }
            _firstFrame.Clear();
        }
        RunList(_ticking, late: false);
    }

    internal void RunLateTicks() => RunList(_lateTicking, late: true);

    private void RunList(List<Component> list, bool late)
    {
        var n = list.Count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Component[Math.Max(n, _snapshot.Length * 2)];
        list.CopyTo(_snapshot);
        var snap = _snapshot;
        // One protected region for the whole pass (a handler's fault is logged and the pass goes on with
        // the next component); a region per call costs more than the call on the hot path.
        var i = 0;
        while (i < n)
        {
            try
            {
                if (late)
                {
                    for (; i < n; i++) { var c = snap[i]; if (c.IsActiveAndEnabled) c.OnLateFrameTick(); }
                }
                else
                {
                    for (; i < n; i++) { var c = snap[i]; if (c.IsActiveAndEnabled) c.OnFrameTick(); }
                }
            }
            catch (Exception e)
            {
                var c = snap[i];
                Log.Fault($"{c.GetType().Name} on {c.Owner.Path}: {(late ? "late frame tick" : "frame tick")}", e);
                i++;
            }
        }
        Array.Clear(snap, 0, n);
    }
}

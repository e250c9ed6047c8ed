// Engine scenes: loading by index (takes effect after the current frame) and in the background by name
// (progress held at 0.9 until the take-over is allowed).
namespace Engine;

public sealed class SceneManager
{
    private readonly GameRuntime _rt;
    private int _pendingIndex = -1;
    private readonly List<SceneLoad> _background = new();

    internal SceneManager(GameRuntime rt) { _rt = rt; }

    public SceneList List { get; set; } = new();
    public Scene? Active { get; private set; }
    public string ActiveName => Active?.Name ?? "";
    public int ActiveIndex => Active?.BuildIndex ?? -1;
    /// <summary>Raised after a new scene has started.</summary>
    public event Action<Scene>? SceneStarted;

    /// <summary>Requests scene <paramref name="index"/>; it replaces the running scene after the current frame.</summary>
    public void Load(int index)
    {
        if (index < 0 || index >= List.Count) { Log.Error($"no scene with index {index} in the build list"); return; }
        _pendingIndex = index;
    }

    /// <summary>Requests a scene by name; like <see cref="Load(int)"/>.</summary>
    public void Load(string name)
    {
        var i = List.IndexOf(name);
        if (i < 0) { Log.Error($"no scene named '{name}' in the build list"); return; }
        _pendingIndex = i;
    }

    /// <summary>Starts loading a scene by name in the background; see <see cref="SceneLoad"/>.</summary>
    public SceneLoad? LoadInBackground(string name)
    {
        var i = List.IndexOf(name);
        if (i < 0) { Log.Error($"no scene named '{name}' in the build list"); return null; }
        var op = new SceneLoad(name, i);
        _background.Add(op);
        return op;
    }

    /// <summary>Loads and starts a scene immediately (start-up, tests).</summary>
    public Scene LoadNow(int index)
    {
        var scene = Build(index);
        Swap(scene);
        return scene;
    }

    /// <summary>Runs a scene built by the caller (tests and sandboxes), replacing the running one at once.</summary>
    public Scene Run(Scene scene)
    {
        Swap(scene);
        return scene;
    }

    private Scene Build(int index)
    {
        var e = List.Entries[index];
        var scene = new Scene(e.Name, index) { Runtime = _rt };
        if (e.Builder is not null) e.Builder(scene);
        else
        {
            var file = SceneFile.Parse(ResolvePath(e.File!));
            file.Populate(scene, _rt.Options.ContentDir);
        }
        return scene;
    }

    private string ResolvePath(string file) => System.IO.Path.IsPathRooted(file) || _rt.Options.ContentDir is null ? file : System.IO.Path.Combine(_rt.Options.ContentDir, file);

    internal void ApplyPending()
    {
        // background loads advance one step a frame and hold at 0.9
        for (var i = 0; i < _background.Count; i++)
        {
            var op = _background[i];
            try { AdvanceBackground(op); }
            catch (SceneFileException ex)
            {
                op.Error = ex.Message; op.IsDone = true; _background.RemoveAt(i--);
                Log.Error(ex.Message);
                continue;
            }
            if (op.Progress >= 0.9f && op.AllowTakeOver && op.Built is not null && _pendingIndex < 0)
            {
                _background.RemoveAt(i--);
                op.Progress = 1f;
                op.IsDone = true;
                Swap(op.Built);
                return;
            }
        }
        if (_pendingIndex >= 0)
        {
            var idx = _pendingIndex;
            _pendingIndex = -1;
            _background.Clear();
            Scene scene;
            try { scene = Build(idx); }
            catch (SceneFileException ex) { Log.Error(ex.Message); return; }
            Swap(scene);
        }
    }

    private void AdvanceBackground(SceneLoad op)
    {
        var e = List.Entries[op.Index];
        switch (op.Step)
        {
            case 0:
                op.Progress = 0.3f;
                if (e.File is not null) op.Parsed = SceneFile.Parse(ResolvePath(e.File));
                op.Step = 1;
                break;
            case 1:
                var scene = new Scene(e.Name, op.Index) { Runtime = _rt };
                if (e.Builder is not null) e.Builder(scene);
                else op.Parsed!.Populate(scene, _rt.Options.ContentDir);
                op.Built = scene;
                op.Progress = 0.9f;
                op.Step = 2;
                break;
        }
    }

    private void Swap(Scene next)
    {
        var old = Active;
        if (old is not null)
        {
            _rt.NotifySceneEnding(old);
            _rt.Scheduler.DropSceneOwned(c => c.Owner?.Scene == old || c.Owner?.Scene is null);
            old.Stop();
            // what the old scene saved is on disk before the next one starts (a kill during its loading
            // loses nothing of the level just played)
            _rt.Prefs.WaitForWrites();
        }
        Active = next;
        _rt.Clock.MarkSceneLoaded();
        next.Runtime = _rt;
        next.Start(_rt);
        _rt.NotifySceneStarted(next);
        SceneStarted?.Invoke(next);
    }
}

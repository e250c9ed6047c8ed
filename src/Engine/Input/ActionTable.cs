// Engine input: which keys, mouse buttons and gamepad buttons drive each named action, and which four
// actions and which stick make up a two-axis action. The names and the default bindings are the game's,
// given at set-up (AddDefaults); the table knows none of its own.
namespace Engine;

public sealed class ActionTable
{
    private readonly Dictionary<string, List<InputBinding>> _bindings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VectorAction> _vectors = new(StringComparer.Ordinal);
    private readonly List<Action<ActionTable>> _gameDefaults = new();
    private readonly List<string> _order = new();

    private sealed record VectorAction(string Up, string Down, string Left, string Right, GamepadAxis? StickX, GamepadAxis? StickY, bool UnitLength);

    /// <summary>Adds a game's default bindings; they are applied now and again after every reset to the defaults.</summary>
    public void AddDefaults(Action<ActionTable> bind)
    {
        // Equal delegates (same method and target) register once. The callback runs immediately on
        // the live tables, so one that calls Rebind replaces keys Load has already applied.
        if (_gameDefaults.Contains(bind)) return;
        _gameDefaults.Add(bind);
        bind(this);
    }

    /// <summary>Returns to the game's default bindings.</summary>
    public void SetDefaults()
    {
        _bindings.Clear();
        foreach (var bind in _gameDefaults) bind(this);
    }

    /// <summary>The actions that have had bindings, in the order they were first bound.</summary>
    public IReadOnlyList<string> Actions => _order;

    public void Bind(string action, InputBinding binding)
    {
        var l = ListOf(action);
        if (!l.Contains(binding)) l.Add(binding);
    }

    public void Bind(string action, Key key) => Bind(action, InputBinding.Of(key));
    public void Bind(string action, MouseButton button) => Bind(action, InputBinding.Of(button));
    public void Bind(string action, GamepadButton button) => Bind(action, InputBinding.Of(button));

    /// <summary>
    /// Makes <paramref name="action"/> a two-axis value: the four actions push it up, down, left and right,
    /// and the stick's axes add theirs beyond a small dead zone (y read downwards, as sticks report it).
    /// With <paramref name="unitLength"/> the sum, on-screen control included, is held to length 1 (a walk).
    /// </summary>
    public void DefineVector(string action, string up, string down, string left, string right, GamepadAxis? stickX = null, GamepadAxis? stickY = null, bool unitLength = false)
        => _vectors[action] = new VectorAction(up, down, left, right, stickX, stickY, unitLength);

    /// <summary>The two-axis action is held to length 1.</summary>
    public bool HeldToUnitLength(string action) => _vectors.TryGetValue(action, out var v) && v.UnitLength;

    /// <summary>Replaces an action's keys (its mouse and gamepad buttons stay).</summary>
    public void Rebind(string action, params Key[] keys)
    {
        var l = ListOf(action);
        l.RemoveAll(b => b.Device == BindingDevice.Keyboard);
        foreach (var k in keys) if (!l.Contains(InputBinding.Of(k))) l.Add(InputBinding.Of(k));
    }

    /// <summary>Preference key under which an action's whole set of controls is kept ("input.use" = "E,F,Pad.West").</summary>
    public static string PrefKey(string action) => "input." + action;

    /// <summary>Rebinds an action's keys and keeps the choice in the preferences store.</summary>
    public void Rebind(PreferencesStore prefs, string action, params Key[] keys)
    {
        Rebind(action, keys);
        Save(prefs, action);
    }

    /// <summary>
    /// Gives <paramref name="action"/> this one control in its slot (keyboard and mouse, or gamepad) and keeps
    /// the choice. An action that had the control gets the old control of <paramref name="action"/>'s slot in
    /// exchange (nothing when that slot was empty), so no control drives two actions and none is lost.
    /// Returns the action that was swapped with, if any.
    /// </summary>
    public string? Assign(PreferencesStore prefs, string action, InputBinding binding)
    {
        var mine = ListOf(action);
        var old = mine.Where(b => b.IsGamepad == binding.IsGamepad).ToList();
        if (old.Count == 1 && old[0] == binding) return null;
        string? other = null;
        foreach (var (name, list) in _bindings)
        {
            if (name == action || !list.Remove(binding)) continue;
            other = name;
            foreach (var b in old) if (!list.Contains(b)) list.Add(b);
        }
        mine.RemoveAll(b => b.IsGamepad == binding.IsGamepad);
        mine.Add(binding);
        Save(prefs, action);
        if (other is not null) Save(prefs, other);
        return other;
    }

    /// <summary>The other action the control drives now, if any.</summary>
    public string? ActionOf(InputBinding binding, string except)
    {
        foreach (var (name, list) in _bindings)
            if (name != except && list.Contains(binding)) return name;
        return null;
    }

    private void Save(PreferencesStore prefs, string action) => prefs.SetString(PrefKey(action), string.Join(",", BindingsOf(action)));

    /// <summary>Applies the bindings kept in the preferences; unreadable entries are reported and left at their defaults.</summary>
    public void Load(PreferencesStore prefs)
    {
        foreach (var (k, v) in prefs.All)
        {
            if (!k.StartsWith("input.", StringComparison.Ordinal) || v is not string text) continue;
            var list = new List<InputBinding>();
            var ok = true;
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (InputBinding.TryParse(part, out var b)) { if (!list.Contains(b)) list.Add(b); }
                else { ok = false; break; }
            }
            if (!ok) { Log.Warning($"input binding '{k}' = '{text}' is not a list of keys and buttons; the default stays"); continue; }
            // the kept list is the action's whole set: a control moved to another action stays off this one
            var action = k["input.".Length..];
            ListOf(action).Clear();
            ListOf(action).AddRange(list);
        }
    }

    /// <summary>Forgets the kept bindings and returns to the defaults.</summary>
    public void ResetToDefaults(PreferencesStore prefs)
    {
        // ToList takes a snapshot, because DeleteKey changes the store being enumerated.
        foreach (var k in prefs.All.Keys.Where(k => k.StartsWith("input.", StringComparison.Ordinal)).ToList()) prefs.DeleteKey(k);
        SetDefaults();
    }

    public IReadOnlyList<InputBinding> BindingsOf(string action) => _bindings.TryGetValue(action, out var l) ? l : Array.Empty<InputBinding>();

    public IReadOnlyList<Key> KeysOf(string action)
        => _bindings.TryGetValue(action, out var l) ? l.Where(b => b.Device == BindingDevice.Keyboard).Select(b => (Key)b.Code).ToList() : Array.Empty<Key>();

    internal bool IsHeld(InputSystem s, string action) => Held(s.Current, action);
    internal bool WasHeld(InputSystem s, string action) => Held(s.Previous, action);

    private bool Held(InputFrame f, string action)
    {
        if (!_bindings.TryGetValue(action, out var l)) return false;
        for (var i = 0; i < l.Count; i++) if (l[i].IsHeld(f)) return true;
        return false;
    }

    internal Vector2 Vector(InputSystem s, string action)
    {
        if (!_vectors.TryGetValue(action, out var va)) return Vector2.Zero;
        var f = s.Current;
        var v = Vector2.Zero;
        if (Held(f, va.Up)) v.Y += 1;
        if (Held(f, va.Down)) v.Y -= 1;
        if (Held(f, va.Right)) v.X += 1;
        if (Held(f, va.Left)) v.X -= 1;
        if (va.StickX is { } sx && va.StickY is { } sy)
        {
            var stick = new Vector2(f.PadAxes[(int)sx], -f.PadAxes[(int)sy]);
            if (stick.LengthSquared() > 0.04f) v += stick; // dead zone
        }
        return v;
    }

    private List<InputBinding> ListOf(string action)
    {
        if (!_bindings.TryGetValue(action, out var l))
        {
            _bindings[action] = l = new();
            if (!_order.Contains(action)) _order.Add(action);
        }
        return l;
    }
}

// Engine input: which keys, mouse buttons and gamepad controls drive each action.
namespace Engine;

/// <summary>
/// Maps action names to keys, mouse buttons and gamepad buttons, and answers whether an action is
/// down in a given frame. Construction fills the three tables with defaults, game code adds its own
/// through AddDefaults, and Load then replaces key lists from the preferences. InputSystem asks
/// IsHeld and WasHeld about its current and previous frames to detect presses and releases.
/// Movement is read separately by Vector. Only keyboard bindings are kept in preferences.
/// </summary>
public sealed class ActionTable
{
    private readonly Dictionary<string, List<Key>> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<MouseButton>> _mouse = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GamepadButton>> _pad = new(StringComparer.Ordinal);

    /// <summary>
    /// Kept in registration order so that SetDefaults can run them again after clearing the tables.
    /// </summary>
    private readonly List<Action<ActionTable>> _gameDefaults = new();

    public ActionTable() { SetDefaults(); }

    /// <summary>Adds a game's own default bindings; they are applied now and again after every reset to the defaults.</summary>
    public void AddDefaults(Action<ActionTable> bind)
    {
        // Equal delegates (same method and target) register once. The callback runs immediately on
        // the live tables, so one that calls Rebind replaces keys Load has already applied.
        if (_gameDefaults.Contains(bind)) return;
        _gameDefaults.Add(bind);
        bind(this);
    }

    /// <summary>Returns to the engine's first-person bindings plus the game's own.</summary>
    public void SetDefaults()
    {
        // Drops every binding, including those made at run time; only the engine's set and the
        // registered callbacks come back.
        _keys.Clear(); _mouse.Clear(); _pad.Clear();
        Bind(GameAction.Use, Key.E); Bind(GameAction.Use, Key.F);
        Bind(GameAction.Jump, Key.Space);
        Bind(GameAction.Crouch, Key.C); Bind(GameAction.Crouch, Key.LeftControl);
        Bind(GameAction.Sprint, Key.LeftShift);
        Bind(GameAction.Pause, Key.Escape); Bind(GameAction.Pause, Key.P);
        Bind(GameAction.ViewToggle, Key.V);
        _mouse[GameAction.Fire] = new() { MouseButton.Left };
        _pad[GameAction.Use] = new() { GamepadButton.West };
        _pad[GameAction.Jump] = new() { GamepadButton.South };
        _pad[GameAction.Crouch] = new() { GamepadButton.East };
        _pad[GameAction.Sprint] = new() { GamepadButton.LeftStick };
        _pad[GameAction.Pause] = new() { GamepadButton.Start };
        _pad[GameAction.ViewToggle] = new() { GamepadButton.Back };
        _pad[GameAction.Fire] = new() { GamepadButton.RightShoulder };
        // Runs last, so a game callback can extend the engine's keys with Bind or replace them
        // with Rebind.
        foreach (var bind in _gameDefaults) bind(this);
    }

    public void Bind(string action, Key key)
    {
        if (!_keys.TryGetValue(action, out var l)) _keys[action] = l = new();
        if (!l.Contains(key)) l.Add(key);
    }

    /// <summary>
    /// Replaces the action's whole key list, whereas Bind appends. Passing no keys leaves it
    /// without any, but its mouse and gamepad bindings still work.
    /// </summary>
    public void Rebind(string action, params Key[] keys) => _keys[action] = new(keys);

    public void Bind(string action, MouseButton button)
    {
        if (!_mouse.TryGetValue(action, out var l)) _mouse[action] = l = new();
        if (!l.Contains(button)) l.Add(button);
    }

    public void Bind(string action, GamepadButton button)
    {
        if (!_pad.TryGetValue(action, out var l)) _pad[action] = l = new();
        if (!l.Contains(button)) l.Add(button);
    }

    /// <summary>Preference key under which an action's keys are kept ("input.use" = "E,F").</summary>
    public static string PrefKey(string action) => "input." + action;

    /// <summary>Rebinds an action's keys and keeps the choice in the preferences store.</summary>
    public void Rebind(PreferencesStore prefs, string action, params Key[] keys)
    {
        Rebind(action, keys);
        // Joins the enum names with commas, the form Load splits and parses back.
        prefs.SetString(PrefKey(action), string.Join(",", keys));
    }

    /// <summary>Applies the key bindings kept in the preferences; unreadable entries are reported and left at their defaults.</summary>
    public void Load(PreferencesStore prefs)
    {
        foreach (var (k, v) in prefs.All)
        {
            if (!k.StartsWith("input.", StringComparison.Ordinal) || v is not string text) continue;
            var keys = new List<Key>();
            var ok = true;
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // TryParse also accepts numbers, so the range test keeps out values that would
                // index outside InputFrame.Keys. One bad part rejects the whole entry: "E,Foo"
                // leaves the current list untouched.
                if (Enum.TryParse<Key>(part, ignoreCase: false, out var key) && key is > Key.None and < Key.Count) keys.Add(key);
                else { ok = false; break; }
            }
            if (!ok) { Log.Warning($"input binding '{k}' = '{text}' is not a list of keys; the default stays"); continue; }
            // Strips the prefix, so "input.use" sets "use", and replaces the list instead of
            // merging. Text without any parts gives an empty list.
            _keys[k["input.".Length..]] = keys;
        }
    }

    /// <summary>Forgets the kept bindings and returns to the defaults.</summary>
    public void ResetToDefaults(PreferencesStore prefs)
    {
        // ToList takes a snapshot, because DeleteKey changes the store being enumerated.
        foreach (var k in prefs.All.Keys.Where(k => k.StartsWith("input.", StringComparison.Ordinal)).ToList()) prefs.DeleteKey(k);
        SetDefaults();
    }

    /// <summary>
    /// Returns the live list: a later Bind shows up in it, while Rebind, Load or a reset puts a
    /// different list in the table.
    /// </summary>
    public IReadOnlyList<Key> KeysOf(string action) => _keys.TryGetValue(action, out var l) ? l : Array.Empty<Key>();

    internal bool IsHeld(InputSystem s, string action) => Held(s.Current, action);
    internal bool WasHeld(InputSystem s, string action) => Held(s.Previous, action);

    /// <summary>
    /// Any single bound control is enough, and an action absent from all tables reads as not held.
    /// Codes index the frame arrays directly, so they must lie below their enum's Count.
    /// </summary>
    private bool Held(InputFrame f, string action)
    {
        if (_keys.TryGetValue(action, out var ks)) foreach (var k in ks) if (f.Keys[(int)k]) return true;
        if (_mouse.TryGetValue(action, out var ms)) foreach (var m in ms) if (f.MouseButtons[(int)m]) return true;
        if (_pad.TryGetValue(action, out var ps)) foreach (var p in ps) if (f.PadButtons[(int)p]) return true;
        return false;
    }

    /// <summary>
    /// Only move yields a value here, read from fixed keys and the left stick. The result can
    /// exceed length 1, as W plus D gives (1, 1); InputSystem.ActionVector normalises it.
    /// </summary>
    internal Vector2 Vector(InputSystem s, string action)
    {
        var f = s.Current;
        if (action == GameAction.Move)
        {
            var v = Vector2.Zero;
            if (f.Keys[(int)Key.W] || f.Keys[(int)Key.Up]) v.Y += 1;
            if (f.Keys[(int)Key.S] || f.Keys[(int)Key.Down]) v.Y -= 1;
            if (f.Keys[(int)Key.D] || f.Keys[(int)Key.Right]) v.X += 1;
            if (f.Keys[(int)Key.A] || f.Keys[(int)Key.Left]) v.X -= 1;
            // Y is negated so that a negative LeftY adds to the same direction as W.
            var stick = new Vector2(f.PadAxes[(int)GamepadAxis.LeftX], -f.PadAxes[(int)GamepadAxis.LeftY]);
            // Compares squared length, so the threshold is 0.2: (0.1, 0.1) gives 0.02 and is
            // ignored, (0.3, 0) gives 0.09 and is added unscaled.
            if (stick.LengthSquared() > 0.04f) v += stick; // dead zone
            return v;
        }
        return Vector2.Zero;
    }
}

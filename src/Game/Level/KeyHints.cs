// The scenes write the default controls into their texts: the on-screen buttons in brackets ("Jump [Space]",
// "Open / Close   [E]"), the controls cards and the how-to pages in words ("E  open", "Hold B to brush",
// "W A S D: walk"). When the player has bound an action to another control, each such mention names the
// control in force instead, so a rebound player is never told to press a key that does nothing. A text
// whose actions still have their default controls is left exactly as the scene wrote it.
using Engine;
using Engine.UI;
using Platform.FirstPerson;
using Platform.Npc;

namespace Game;

public sealed class KeyHints : EngineSystem
{
    // a phrase of the scenes' texts, the control as the phrase writes it, and the action it stands for
    private static readonly (string Phrase, string Written, string Action)[] s_phrases =
    {
        ("[E]", "E", FpsActions.Use), ("press E", "E", FpsActions.Use), ("E  open", "E", FpsActions.Use),
        ("E: open", "E", FpsActions.Use), ("E on a friend", "E", FpsActions.Use), ("E on the ground", "E", FpsActions.Use),
        ("Hold E", "E", FpsActions.Use),
        ("[Space]", "Space", FpsActions.Jump), ("Space  jump", "Space", FpsActions.Jump),
        ("Space: jump", "Space", FpsActions.Jump), ("Space jump", "Space", FpsActions.Jump),
        ("[C]", "C", FpsActions.Crouch), ("C  crouch", "C", FpsActions.Crouch), ("C: crouch", "C", FpsActions.Crouch),
        ("[B]", "B", GameControls.Brush), ("B (hold)", "B", GameControls.Brush), ("Hold B", "B", GameControls.Brush),
        ("[V]", "V", FpsActions.ViewToggle), ("V  view", "V", FpsActions.ViewToggle), ("V  third", "V", FpsActions.ViewToggle),
        ("V: see", "V", FpsActions.ViewToggle), ("tap V", "V", FpsActions.ViewToggle), ("hold V", "V", FpsActions.ViewToggle),
        ("Shift  run", "Shift", FpsActions.Sprint), ("Shift run", "Shift", FpsActions.Sprint), ("Shift: sprint", "Shift", FpsActions.Sprint),
        ("Esc  pause", "Esc", FpsActions.Pause), ("Esc: pause", "Esc", FpsActions.Pause),
        ("Left mouse  shoot", "Left mouse", FpsActions.Fire),
        ("Q / R", "Q", PlayerLean.LeanLeft), ("/ R  lean", "R", PlayerLean.LeanRight),
    };

    // the walk's four keys, written together ("WASD") or spaced ("W A S D")
    private static readonly string[] s_walk = { FpsActions.MoveForward, FpsActions.MoveLeft, FpsActions.MoveBack, FpsActions.MoveRight };

    // the scene's texts that mention a control, with the words the scene gave them
    private readonly List<(UiText Text, string Written)> _texts = new();

    public override void OnSceneStarted(Scene scene)
    {
        _texts.Clear();
        foreach (var o in scene.AllObjects())
            if (o.GetComponent<UiText>() is { } text && Mentions(text.Text)) _texts.Add((text, text.Text));
        Refresh();
    }

    public override void OnSceneEnding(Scene scene) => _texts.Clear();

    /// <summary>Writes the controls in force into the scene's texts again (after a change of bindings).</summary>
    public void Refresh()
    {
        if (_texts.Count == 0) return;
        var table = Runtime.Input.Actions;
        var defaults = GameControls.DefaultTable();
        foreach (var (text, written) in _texts)
        {
            var label = Relabel(written, table, defaults);
            if (label != text.Text) text.Text = label;
        }
    }

    private static bool Mentions(string text)
    {
        if (text.Contains("WASD", StringComparison.Ordinal) || text.Contains("W A S D", StringComparison.Ordinal)) return true;
        foreach (var (phrase, _, _) in s_phrases) if (text.Contains(phrase, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The text with each mention of a rebound action's default control replaced by the control in force.</summary>
    public static string Relabel(string text, ActionTable table, ActionTable defaults)
    {
        foreach (var (phrase, written, action) in s_phrases)
        {
            if (!text.Contains(phrase, StringComparison.Ordinal)) continue;
            var now = First(table, action);
            if (now == First(defaults, action)) continue;
            var shown = now is { } b ? GameControls.Describe(b) : "(none)";
            text = text.Replace(phrase, ReplaceFirst(phrase, written, shown), StringComparison.Ordinal);
        }
        var changed = false;
        var names = new string[s_walk.Length];
        for (var i = 0; i < s_walk.Length; i++)
        {
            var now = First(table, s_walk[i]);
            changed |= now != First(defaults, s_walk[i]);
            names[i] = now is { } b ? GameControls.Describe(b) : "-";
        }
        if (!changed) return text;
        var single = names.All(n => n.Length == 1);
        text = text.Replace("WASD", single ? string.Concat(names) : string.Join("/", names), StringComparison.Ordinal);
        return text.Replace("W A S D", string.Join(single ? " " : " / ", names), StringComparison.Ordinal);
    }

    /// <summary>An action's first keyboard or mouse control, the one its hints name.</summary>
    private static InputBinding? First(ActionTable table, string action)
    {
        foreach (var b in table.BindingsOf(action)) if (!b.IsGamepad) return b;
        return null;
    }

    private static string ReplaceFirst(string s, string what, string with)
    {
        var i = s.IndexOf(what, StringComparison.Ordinal);
        return i < 0 ? s : string.Concat(s.AsSpan(0, i), with, s.AsSpan(i + what.Length));
    }
}

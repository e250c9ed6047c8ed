// Front end: the options pages opened from the settings panel. Tabs along the top (Controls, Keys, Audio,
// Display, Graphics, Access); each option a row with its name, arrows to step its value and a reset; the
// Keys page lists every action with its keyboard-and-mouse control and its gamepad button: pressing one
// waits for the new control (Esc gives up), a control that drove another action swaps with it and the
// line under the table says so. The rows are built when the panel first opens, under Pages/<page>/<row>,
// so replays click them by path ("/Canvas/OptionsPanel/Pages/Controls/MouseSensitivity/Next").
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.FirstPerson;

namespace Game;

public sealed class OptionsPanel : Component
{
    // the menu the pages belong to, found in the panel's own scene
    private SceneRef<MenuManager> _menu;
    private MenuManager? Menu => _menu.Of(Owner);

    /// <summary>The page shown first.</summary>
    public OptionPage firstPage = OptionPage.Controls;

    private static readonly Color Ink = PanelWidgets.Ink;
    private static readonly Color Dark = PanelWidgets.Dark;
    private static readonly Color TabOn = new(0.557f, 0.267f, 0.678f);
    private static readonly Color TabOff = new(0.365f, 0.427f, 0.494f);
    private static readonly Color Arrow = new(0.18f, 0.525f, 0.757f);
    private static readonly Color ResetGrey = new(0.498f, 0.549f, 0.553f);
    private static readonly Color Slot = new(0.204f, 0.286f, 0.369f);
    private static readonly Color Waiting = new(0.953f, 0.612f, 0.071f);
    private static readonly Color Clash = new(0.753f, 0.224f, 0.169f);

    private const float RowTop = -190f, RowStep = 52f;

    private readonly Dictionary<OptionPage, SceneObject> _pages = new();
    private readonly Dictionary<OptionPage, UiImage> _tabs = new();
    private readonly List<(OptionSetting Setting, UiText Value)> _rows = new();
    private readonly List<(string Action, bool Pad, UiButton Button, UiText Text)> _slots = new();
    private UiText? _notice, _resetLabel;
    private OptionPage _page;
    private bool _built;

    // the slot waiting for a control, and the frame it started waiting (the click that started it is not the answer)
    private (string Action, bool Pad)? _capture;
    private long _captureFrame;

    /// <summary>A slot on the Keys page is waiting for a key or button.</summary>
    public bool Capturing => _capture is not null;
    public OptionPage Page => _page;
    /// <summary>The line under the keys table (a swap, a conflict, or what to press).</summary>
    public string Notice => _notice?.Text ?? "";

    protected override void OnBecameActive()
    {
        Build();
        _capture = null;
        ShowPage(firstPage);
    }

    protected override void OnBecameInactive() => _capture = null;

    // ---------------------------------------------------------------- pages

    /// <summary>Shows one page and marks its tab.</summary>
    public void ShowPage(OptionPage page)
    {
        Build();
        _capture = null;
        _page = page;
        foreach (var (p, o) in _pages) o.SetActive(p == page);
        foreach (var (p, img) in _tabs) img.Color = p == page ? TabOn : TabOff;
        if (_resetLabel is not null) _resetLabel.Text = page == OptionPage.Keys ? "RESET ALL KEYS" : "RESET PAGE";
        if (_notice is not null) _notice.Text = page == OptionPage.Keys ? "Click a control, then press the new key or button (Esc: keep it)." : "";
        Refresh();
    }

    /// <summary>Every option of the page shown (or every binding, on the Keys page) back to its default.</summary>
    public void ResetPage()
    {
        var rt = Runtime!;
        _capture = null;
        if (_page == OptionPage.Keys)
        {
            rt.Input.Actions.ResetToDefaults(rt.Prefs);
            if (_notice is not null) _notice.Text = "Every control is back to its default.";
        }
        else foreach (var o in GameOptions.All) if (o.Page == _page) GameOptions.Reset(rt, o);
        Refresh();
    }

    private void Step(OptionSetting o, int direction)
    {
        var rt = Runtime!;
        o.Write(rt, o.Step(rt, direction));
        Refresh();
    }

    private void ResetOne(OptionSetting o)
    {
        GameOptions.Reset(Runtime!, o);
        Refresh();
    }

    private void Refresh()
    {
        var rt = Runtime;
        if (rt is null) return;
        foreach (var (o, text) in _rows) text.Text = o.Show(o.Read(rt));
        var table = rt.Input.Actions;
        string? clash = null;
        foreach (var (action, pad, button, text) in _slots)
        {
            if (_capture is { } c && c.Action == action && c.Pad == pad)
            {
                text.Text = pad ? "Press a button…" : "Press a key…";
                button.Owner.GetComponent<UiImage>()!.Color = Waiting;
                continue;
            }
            var shown = table.BindingsOf(action).Where(b => b.IsGamepad == pad).ToList();
            text.Text = shown.Count == 0 ? (pad && IsWalk(action) ? "Left stick" : "—") : string.Join(" / ", shown.Take(2).Select(GameControls.Describe));
            string? other = null;
            foreach (var b in shown) other ??= table.ActionOf(b, action) is { } o2 && GameControls.Rebindable.Any(r => r.Action == o2) ? o2 : null;
            button.Owner.GetComponent<UiImage>()!.Color = other is null ? Slot : Clash;
            if (other is not null) clash ??= $"{GameControls.NameOf(action)} and {GameControls.NameOf(other)} share a control: give one of them another.";
        }
        if (clash is not null && _notice is not null && _page == OptionPage.Keys && _capture is null) _notice.Text = clash;
        rt.Subsystem<KeyHints>().Refresh(); // the menu's own texts (the how-to page) name the new controls
    }

    // the walk's four directions are the left stick on a gamepad, whatever their buttons
    private static bool IsWalk(string action) =>
        action is FpsActions.MoveForward or FpsActions.MoveBack or FpsActions.MoveLeft or FpsActions.MoveRight;

    // ---------------------------------------------------------------- rebinding

    private void StartCapture(string action, bool pad)
    {
        _capture = (action, pad);
        _captureFrame = Runtime!.FrameCount;
        if (_notice is not null) _notice.Text = $"{GameControls.NameOf(action)}: press the new {(pad ? "gamepad button" : "key or mouse button")} (Esc: keep it).";
        Refresh();
    }

    /// <summary>Gives up waiting for a control; true when a slot was waiting.</summary>
    public bool CancelCapture()
    {
        if (_capture is null) return false;
        _capture = null;
        if (_notice is not null) _notice.Text = "Nothing changed.";
        Refresh();
        return true;
    }

    // keys the window keeps for itself (fullscreen, overlays) or that free the pointer: never an action's
    private static bool Reserved(Key k) => k is Key.Escape or Key.F1 or Key.F3 or Key.F4 or Key.F11 or Key.Tab;

    protected override void OnFrameTick()
    {
        if (_capture is not { } c) return;
        var rt = Runtime!;
        if (rt.FrameCount == _captureFrame) return;
        var input = rt.Input;
        if (input.WasPressed(Key.Escape)) { CancelCapture(); return; }
        InputBinding? got = null;
        if (c.Pad)
        {
            for (var b = GamepadButton.South; b < GamepadButton.Count && got is null; b++)
                if (input.WasPressed(b)) got = InputBinding.Of(b);
        }
        else
        {
            for (var k = Key.None + 1; k < Key.Count && got is null; k++)
                if (!Reserved(k) && input.WasPressed(k)) got = InputBinding.Of(k);
            for (var m = MouseButton.Left; m < MouseButton.Count && got is null; m++)
                if (input.WasPressed(m)) got = InputBinding.Of(m);
        }
        if (got is not { } binding) return;
        _capture = null;
        var table = input.Actions;
        var old = table.BindingsOf(c.Action).Where(b => b.IsGamepad == c.Pad).ToList();
        var swapped = table.Assign(rt.Prefs, c.Action, binding);
        if (_notice is not null)
        {
            var name = GameControls.NameOf(c.Action);
            _notice.Text = swapped is null
                ? $"{name}: {GameControls.Describe(binding)}."
                : $"{name}: {GameControls.Describe(binding)}. It was on {GameControls.NameOf(swapped)}, which now has {(old.Count == 0 ? "none" : string.Join(" / ", old.Select(GameControls.Describe)))}.";
        }
        Menu?.PlayClick();
        Refresh();
    }

    // ---------------------------------------------------------------- building

    private void Build()
    {
        if (_built) return;
        _built = true;
        var scene = Owner.Scene!;
        PanelWidgets.Text(scene, Owner, "Title", new(0, -305), new(600, 50), "OPTIONS", 38, Dark);
        var tabs = scene.CreateObject("Tabs", Owner);
        tabs.AddComponent<UiRect>().Size = new(1100, 50);
        tabs.GetComponent<UiRect>()!.Position = new(0, -252);
        var pages = scene.CreateObject("Pages", Owner);
        pages.AddComponent<UiRect>().Stretch();
        var all = Enum.GetValues<OptionPage>();
        for (var i = 0; i < all.Length; i++)
        {
            var page = all[i];
            var tab = PanelWidgets.Button(scene, tabs, page.ToString(), new((i - (all.Length - 1) / 2f) * 178f, 0), new(168, 44), TabLabel(page), 22, TabOff);
            tab.Clicked += () => { ShowPage(page); Menu?.PlayClick(); };
            _tabs[page] = tab.Owner.GetComponent<UiImage>()!;
            var po = scene.CreateObject(page.ToString(), pages);
            po.AddComponent<UiRect>().Stretch();
            _pages[page] = po;
        }
        foreach (var page in all)
        {
            if (page == OptionPage.Keys) BuildKeys(scene, _pages[page]);
            else BuildOptions(scene, _pages[page], page);
        }
        var notice = PanelWidgets.Text(scene, Owner, "Notice", new(0, 200), new(1080, 40), "", 20, Ink);
        _notice = notice;
        var reset = PanelWidgets.Button(scene, Owner, "ResetPage", new(-150, 282), new(260, 54), "RESET PAGE", 22, ResetGrey);
        _resetLabel = reset.Owner.FindChild("Label")!.GetComponent<UiText>();
        reset.Clicked += () => { ResetPage(); Menu?.PlayClick(); };
        var back = PanelWidgets.Button(scene, Owner, "Back", new(150, 282), new(240, 58), "BACK", 26, new Color(0.953f, 0.612f, 0.071f));
        back.Clicked += () => { Menu?.OptionsOff(); Menu?.PlayClick(); };
    }

    private static string TabLabel(OptionPage page) => page switch
    {
        OptionPage.Accessibility => "ACCESS",
        _ => page.ToString().ToUpperInvariant(),
    };

    private void BuildOptions(Scene scene, SceneObject page, OptionPage which)
    {
        var row = 0;
        foreach (var o in GameOptions.All)
        {
            if (o.Page != which) continue;
            var setting = o;
            var r = scene.CreateObject(RowName(o.Label), page);
            var rect = r.AddComponent<UiRect>();
            rect.Size = new(1060, 46);
            rect.Position = new(0, RowTop + row * RowStep);
            PanelWidgets.Text(scene, r, "Label", new(-300, 0), new(440, 46), o.Label, 24, Ink, TextAlign.MiddleLeft);
            PanelWidgets.Button(scene, r, "Previous", new(60, 0), new(56, 44), "<", 26, Arrow).Clicked += () => { Step(setting, -1); Menu?.PlayClick(); };
            var value = PanelWidgets.Text(scene, r, "Value", new(195, 0), new(200, 46), "", 24, Dark);
            PanelWidgets.Button(scene, r, "Next", new(330, 0), new(56, 44), ">", 26, Arrow).Clicked += () => { Step(setting, +1); Menu?.PlayClick(); };
            PanelWidgets.Button(scene, r, "Reset", new(455, 0), new(120, 40), "RESET", 18, ResetGrey).Clicked += () => { ResetOne(setting); Menu?.PlayClick(); };
            _rows.Add((o, value));
            row++;
        }
    }

    private void BuildKeys(Scene scene, SceneObject page)
    {
        var list = GameControls.Rebindable;
        var perColumn = (list.Count + 1) / 2;
        PanelWidgets.Text(scene, page, "KeysHeading", new(-200, RowTop - 10), new(300, 30), "Keyboard / mouse        Gamepad", 16, ResetGrey);
        PanelWidgets.Text(scene, page, "KeysHeading2", new(360, RowTop - 10), new(300, 30), "Keyboard / mouse        Gamepad", 16, ResetGrey);
        for (var i = 0; i < list.Count; i++)
        {
            var (action, name) = list[i];
            var column = i / perColumn;
            var x = column == 0 ? -280f : 280f;
            var y = RowTop + 18 + (i % perColumn) * (RowStep - 4);
            var r = scene.CreateObject(RowName(name), page);
            var rect = r.AddComponent<UiRect>();
            rect.Size = new(540, 44);
            rect.Position = new(x, y);
            PanelWidgets.Text(scene, r, "Label", new(-170, 0), new(200, 44), name, 20, Ink, TextAlign.MiddleLeft);
            var key = PanelWidgets.Button(scene, r, "Key", new(40, 0), new(190, 40), "", 19, Slot);
            key.Clicked += () => { StartCapture(action, false); Menu?.PlayClick(); };
            _slots.Add((action, false, key, key.Owner.FindChild("Label")!.GetComponent<UiText>()!));
            var pad = PanelWidgets.Button(scene, r, "Pad", new(205, 0), new(120, 40), "", 19, Slot);
            pad.Clicked += () => { StartCapture(action, true); Menu?.PlayClick(); };
            _slots.Add((action, true, pad, pad.Owner.FindChild("Label")!.GetComponent<UiText>()!));
        }
    }

    /// <summary>"Invert look up/down" → "InvertLookUpDown", "Lean left (yard)" → "LeanLeftYard".</summary>
    public static string RowName(string label)
    {
        var sb = new System.Text.StringBuilder(label.Length);
        var upper = true;
        foreach (var ch in label)
        {
            if (!char.IsLetterOrDigit(ch)) { upper = true; continue; }
            sb.Append(upper ? char.ToUpper(ch, CultureInfo.InvariantCulture) : ch);
            upper = false;
        }
        return sb.ToString();
    }
}

// Front end: the house-select screen Play opens once more than the first house is unlocked. A card for each
// house of the campaign (its number and name, what it teaches, its best time and stars, or a lock), the
// difficulty (Easy, Normal, Hard, stored at once) and Back. The mouse clicks a card to play it; the arrow
// keys or the gamepad's pad move the highlight, Enter or A presses it, Esc or B goes back. The cards are
// built when the panel first opens, as Cards/House<N>, so replays click them by path.
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

public sealed class HouseSelect : Component
{
    private SceneRef<MenuManager> _menu;
    private MenuManager? Menu => _menu.Of(Owner);

    private static readonly Color Dark = PanelWidgets.Dark;
    private static readonly Color Ink = PanelWidgets.Ink;
    private static readonly Color Muted = new(0.3f, 0.33f, 0.36f);
    private static readonly Color CardOpen = new(0.937f, 0.89f, 0.8f);
    private static readonly Color CardLocked = new(0.82f, 0.8f, 0.77f);
    private static readonly Color FocusRing = new(0.953f, 0.612f, 0.071f);
    private static readonly Color ChoiceOn = new(0.153f, 0.682f, 0.376f);
    private static readonly Color ChoiceOff = new(0.365f, 0.427f, 0.494f);
    private static readonly Color BackColor = new(0.953f, 0.612f, 0.071f);

    private const int Columns = 3;
    private static readonly Vector2 CardSize = new(360, 158);
    private const float CardStepX = 378f, CardStepY = 172f, CardsTop = -200f, BottomRow = 282f;

    // what the highlight can rest on: a button, its place in the grid of rows and columns, its action
    private readonly List<(UiButton Button, int Row, int Column, Action Press)> _items = new();
    private readonly Dictionary<Difficulty, UiImage> _choices = new();
    private readonly List<(int House, UiText Best, UiText Stars, UiText State, UiImage Face, UiButton Button)> _cards = new();
    private SceneObject? _focus;
    private int _focused;
    private bool _built;
    private long _openedFrame = -1;

    /// <summary>The item the highlight rests on (an index into the cards, then the difficulty choices, then Back).</summary>
    public int Focused => _focused;

    protected override void OnBecameActive()
    {
        Build();
        Refresh();
        _openedFrame = Runtime?.FrameCount ?? -1;
        // the highlight starts on the highest house unlocked: the one a returning player most likely wants
        var rt = Runtime;
        var unlocked = rt is not null && Campaign.Of(rt) is { } c ? CampaignProgress.Unlocked(rt.Prefs, c.Count) : 1;
        Focus(Math.Clamp(unlocked - 1, 0, Math.Max(0, _cards.Count - 1)));
    }

    /// <summary>Plays house <paramref name="number"/> if it is unlocked: the House scene loads it through the loading panel.</summary>
    public void Play(int number)
    {
        var rt = Runtime;
        if (rt is null || Campaign.Of(rt) is not { } campaign) return;
        if (number > CampaignProgress.Unlocked(rt.Prefs, campaign.Count) || !campaign.Select(rt, number)) return;
        Menu?.PlayClick();
        Menu?.StartLoading();
    }

    /// <summary>The difficulty selector: stored for later runs, in force at the next house.</summary>
    public void Choose(Difficulty d)
    {
        var rt = Runtime;
        if (rt is null || Campaign.Of(rt) is not { } campaign) return;
        campaign.ChooseDifficulty(rt, d);
        Menu?.PlayClick();
        Refresh();
    }

    protected override void OnFrameTick()
    {
        // the press that opened the screen (Enter on Play) is not a press on a card
        if (_items.Count == 0 || Runtime!.FrameCount == _openedFrame) return;
        var input = Runtime.Input;
        if (input.WasPressed(Key.Left) || input.WasPressed(GamepadButton.DpadLeft)) Move(0, -1);
        else if (input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.DpadRight)) Move(0, 1);
        else if (input.WasPressed(Key.Up) || input.WasPressed(GamepadButton.DpadUp)) Move(-1, 0);
        else if (input.WasPressed(Key.Down) || input.WasPressed(GamepadButton.DpadDown)) Move(1, 0);
        else if ((input.WasPressed(Key.Enter) && !input.IsHeld(Key.LeftAlt) && !input.IsHeld(Key.RightAlt)) || input.WasPressed(GamepadButton.South))
            _items[_focused].Press();
        else if (input.WasPressed(GamepadButton.East)) Menu?.HouseSelectOff();
    }

    // Left and right step along the row; up and down go to the item of the next row nearest in column.
    private void Move(int rows, int columns)
    {
        var (_, row, column, _) = _items[_focused];
        if (columns != 0)
        {
            var next = _focused + columns;
            if (next >= 0 && next < _items.Count && _items[next].Row == row) Focus(next);
            return;
        }
        var target = -1;
        for (var r = row + rows; target < 0 && _items.Any(i => i.Row == r); r += rows)
        {
            var best = int.MaxValue;
            for (var i = 0; i < _items.Count; i++)
                if (_items[i].Row == r && Math.Abs(_items[i].Column - column) < best) { best = Math.Abs(_items[i].Column - column); target = i; }
        }
        if (target >= 0) Focus(target);
    }

    private void Focus(int index)
    {
        if (index < 0 || index >= _items.Count) return;
        _focused = index;
        if (_focus is null) return;
        var rect = _items[index].Button.Owner.GetComponent<UiRect>()!;
        var ring = _focus.GetComponent<UiRect>()!;
        ring.Position = rect.Position;
        ring.Size = rect.Size + new Vector2(12, 12);
        // the ring follows the item's corners 6 px out: round pills for the buttons, soft corners for the cards
        if (_items[index].Button.Owner.GetComponent<UiImage>() is { } face && _focus.GetComponent<UiImage>() is { } ringFace)
            ringFace.Rounding = face.RoundnessFor(rect.Size.X, rect.Size.Y) * MathF.Min(rect.Size.X, rect.Size.Y) * 0.5f + 6f;
    }

    /// <summary>The cards' best times, stars and locks, and the difficulty chosen, as stored now.</summary>
    public void Refresh()
    {
        var rt = Runtime;
        if (rt is null || Campaign.Of(rt) is not { } campaign) return;
        var unlocked = CampaignProgress.Unlocked(rt.Prefs, campaign.Count);
        foreach (var (house, best, stars, state, face, button) in _cards)
        {
            var open = house <= unlocked;
            face.Color = open ? CardOpen : CardLocked;
            button.Interactable = open;
            var time = CampaignProgress.Best(rt.Prefs, house);
            best.Text = !open ? "" : time is { } t ? "Best " + GamePlayManager.ClockText(t) : "Not escaped yet";
            stars.Text = open ? CampaignProgress.StarsText(CampaignProgress.Stars(rt.Prefs, house)) : "";
            state.Text = open ? "" : "Locked: escape house " + (house - 1).ToString(CultureInfo.InvariantCulture) + " first";
        }
        var chosen = campaign.DifficultyIn(rt);
        foreach (var (d, img) in _choices) img.Color = d == chosen ? ChoiceOn : ChoiceOff;
    }

    // ---------------------------------------------------------------- building

    private void Build()
    {
        if (_built) return;
        var rt = Runtime;
        if (rt is null || Campaign.Of(rt) is not { } campaign) return;
        _built = true;
        var scene = Owner.Scene!;
        PanelWidgets.Text(scene, Owner, "Title", new(0, -310), new(700, 50), "CHOOSE A HOUSE", 38, Dark);
        // the highlight is drawn first, so that it shows as a ring around the item above it
        _focus = scene.CreateObject("Focus", Owner);
        _focus.AddComponent<UiRect>().Size = CardSize;
        var ring = _focus.AddComponent<UiImage>();
        ring.Color = FocusRing;
        ring.Rounding = 0.18f;
        var cards = scene.CreateObject("Cards", Owner);
        cards.AddComponent<UiRect>().Stretch();
        var rows = (campaign.Count + Columns - 1) / Columns;
        foreach (var house in campaign.Houses)
        {
            var i = house.Number - 1;
            var (row, column) = (i / Columns, i % Columns);
            var inRow = Math.Min(Columns, campaign.Count - row * Columns);
            var at = new Vector2((column - (inRow - 1) / 2f) * CardStepX, CardsTop + row * CardStepY);
            var card = scene.CreateObject("House" + house.Number.ToString(CultureInfo.InvariantCulture), cards);
            var rect = card.AddComponent<UiRect>();
            rect.Position = at;
            rect.Size = CardSize;
            var face = card.AddComponent<UiImage>();
            face.Rounding = 0.18f;
            var button = new UiButton { Hover = new Color(0.95f, 0.97f, 1f), Pressed = new Color(0.8f, 0.8f, 0.85f), Disabled = new Color(0.85f, 0.85f, 0.85f) };
            card.AddComponent(button);
            var number = house.Number;
            button.Clicked += () => Play(number);
            PanelWidgets.Text(scene, card, "Name", new(-14, -52), new(316, 34), house.Number.ToString(CultureInfo.InvariantCulture) + "  " + house.Name, 25, Dark, TextAlign.MiddleLeft);
            PanelWidgets.Text(scene, card, "Teaches", new(0, -6), new(332, 54), house.Teaches, 17, Ink, TextAlign.MiddleLeft);
            var best = PanelWidgets.Text(scene, card, "Best", new(-60, 50), new(212, 30), "", 19, Ink, TextAlign.MiddleLeft);
            var stars = PanelWidgets.Text(scene, card, "Stars", new(110, 48), new(120, 34), "", 28, Dark, TextAlign.MiddleRight);
            var state = PanelWidgets.Text(scene, card, "Lock", new(0, 50), new(332, 30), "", 18, Muted);
            _cards.Add((number, best, stars, state, face, button));
            _items.Add((button, row, column, () => Play(number)));
        }
        PanelWidgets.Text(scene, Owner, "DifficultyLabel", new(-430, BottomRow), new(180, 50), "Difficulty", 26, Ink, TextAlign.MiddleRight);
        var choice = 0;
        foreach (var d in new[] { Difficulty.Easy, Difficulty.Normal, Difficulty.Hard })
        {
            var which = d;
            var b = PanelWidgets.Button(scene, Owner, "Difficulty" + d, new(-255 + choice * 150, BottomRow), new(140, 52), DifficultyScale.Word(d).ToUpperInvariant(), 22, ChoiceOff);
            b.Clicked += () => Choose(which);
            _choices[d] = b.Owner.GetComponent<UiImage>()!;
            _items.Add((b, rows, choice, () => Choose(which)));
            choice++;
        }
        var back = PanelWidgets.Button(scene, Owner, "Back", new(400, BottomRow), new(220, 58), "BACK", 26, BackColor);
        back.Clicked += () => { Menu?.HouseSelectOff(); Menu?.PlayClick(); };
        _items.Add((back, rows, 3, () => { Menu?.HouseSelectOff(); Menu?.PlayClick(); }));
    }
}

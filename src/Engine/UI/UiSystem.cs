// Engine UI: lays out every canvas for the window size, keeps the draw order, and routes the pointer
// (mouse, or each touch) to the topmost widget under it. Runs at the input stage, after the devices are
// read; the window host lays out again just before drawing so moves made during the frame show at once.
using Engine.Rendering;

namespace Engine.UI;

public sealed class UiSystem : EngineSystem
{
    private static readonly FrameStage[] s_stages = { FrameStage.Input };
    internal readonly List<Canvas> Canvases = new();
    private readonly List<UiRect> _drawList = new();
    private readonly List<TouchLookArea> _lookAreas = new();
    private readonly Dictionary<int, SceneObject> _captured = new();
    private Canvas[] _sorted = new Canvas[8];
    private bool _mouseWasDown;
    private readonly bool[] _touchWasDown = new bool[InputFrame.MaxTouches];
    private UiButton? _hovered;

    public override IEnumerable<FrameStage> Stages => s_stages;

    /// <summary>Measures every text of this runtime; the host sets its font's measurer (an approximation until then).</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>UI rectangles in drawing order (back to front), from the last layout.</summary>
    public IReadOnlyList<UiRect> DrawList => _drawList;

    /// <summary>Lays out every active canvas for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Layout(int width, int height)
    {
        _drawList.Clear();
        _lookAreas.Clear();
        var n = Canvases.Count;
        if (_sorted.Length < n) _sorted = new Canvas[n * 2];
        Canvases.CopyTo(_sorted);
        // insertion sort by order, stable (activation order breaks ties); no allocation
        for (var i = 1; i < n; i++)
        {
            var c = _sorted[i]; var j = i - 1;
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        for (var i = 0; i < n; i++)
        {
            var c = _sorted[i];
            _sorted[i] = null!;
            if (!c.IsActiveAndEnabled) continue;
            var s = c.ScaleFor(width, height);
            c.ScaleFactor = s;
            c.Rect = new UiRectangle(0, 0, width / s, height / s);
            var own = c.Owner.GetComponent<UiRect>();
            if (own is not null) { own.Rect = c.Rect; own.Canvas = c; own.HiddenInTree = own.Hidden; _drawList.Add(own); }
            Walk(c.Owner, c.Rect, c, own is { Hidden: true });
        }
    }

    private void Walk(SceneObject o, UiRectangle parent, Canvas canvas, bool hidden)
    {
        for (var i = 0; i < o.ChildCount; i++)
        {
            var ch = o.GetChild(i);
            if (!ch.ActiveInHierarchy || ch.GetComponent<Canvas>() is not null) continue; // a nested canvas draws by itself
            var r = ch.GetComponent<UiRect>();
            var rect = parent;
            if (r is not null)
            {
                rect = r.Compute(parent);
                r.Rect = rect; r.Canvas = canvas;
                r.HiddenInTree = hidden || r.Hidden;
                _drawList.Add(r);
                if (ch.GetComponent<TouchLookArea>() is { IsActiveAndEnabled: true } look) _lookAreas.Add(look);
                var b = ch.GetComponent<UiButton>();
                var img = ch.GetComponent<UiImage>();
                if (img is not null) img.Tint = b is not null && b.IsActiveAndEnabled ? b.CurrentTint : Color.White;
            }
            Walk(ch, rect, canvas, hidden || r is { Hidden: true });
        }
    }

    /// <summary>The object of the topmost pointer-blocking element at a window pixel, or null.</summary>
    public SceneObject? HitTest(Vector2 pixel)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var r = _drawList[i];
            if (!r.IsActiveAndEnabled || r.Canvas is null) continue;
            var p = pixel / r.Canvas.ScaleFactor;
            if (!r.Rect.Contains(p)) continue;
            var o = r.Owner;
            if (o.GetComponent<UiImage>() is { IsActiveAndEnabled: true, RaycastTarget: true }
                || o.GetComponent<UiText>() is { IsActiveAndEnabled: true, RaycastTarget: true }
                || o.GetComponent<IPointerTarget>() is Component { IsActiveAndEnabled: true })
                return o;
        }
        return null;
    }

    /// <summary>The widget a hit lands on: the nearest object from the hit upward that has an active pointer target.</summary>
    public static SceneObject? TargetOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
            if (o.GetComponent<IPointerTarget>() is Component { IsActiveAndEnabled: true }) return o;
        return null;
    }

    private ScreenState? _screen;

    public override void Step(FrameStage stage, float dt)
    {
        var screen = _screen ??= Runtime.Subsystem<ScreenState>();
        Layout(screen.Width, screen.Height);
        foreach (var l in _lookAreas) l.BeginFrame();
        if (Runtime.Input.ReplayDriven) { ReleaseAll(); return; }
        var f = Runtime.Input.Current;
        // touches first (each finger its own pointer); the mouse is a pointer while the cursor is free
        for (var t = 0; t < InputFrame.MaxTouches; t++)
        {
            var down = t < f.TouchCount;
            Pointer(t, down, down ? f.TouchPoints[t] : Vector2.Zero, ref _touchWasDown[t]);
        }
        var mouseFree = !Runtime.CursorLocked && f.TouchCount == 0;
        var mouseDown = mouseFree && f.MouseButtons[(int)MouseButton.Left];
        Pointer(-1, mouseDown, f.MousePosition, ref _mouseWasDown);
        var hover = mouseFree ? TargetOf(HitTest(f.MousePosition))?.GetComponent<UiButton>() : null;
        if (!ReferenceEquals(hover, _hovered))
        {
            if (_hovered.Alive()) _hovered.IsHovered = false;
            _hovered = hover;
            if (hover is not null) hover.IsHovered = true;
        }
    }

    private void Pointer(int id, bool down, Vector2 pos, ref bool wasDown)
    {
        if (down && !wasDown)
        {
            var target = TargetOf(HitTest(pos));
            if (target is not null)
            {
                _captured[id] = target;
                UiPointer.Deliver(target, PointerKind.Down);
                Drag(target, pos);
            }
        }
        else if (down && _captured.TryGetValue(id, out var held))
        {
            if (held.Alive() && held.ActiveInHierarchy) Drag(held, pos);
            else _captured.Remove(id);
        }
        else if (!down && wasDown && _captured.Remove(id, out var was) && was.Alive())
        {
            UiPointer.Deliver(was, PointerKind.Up);
            if (was.ActiveInHierarchy && TargetOf(HitTest(pos)) == was) UiPointer.Deliver(was, PointerKind.Click);
        }
        wasDown = down;
    }

    private static void Drag(SceneObject target, Vector2 pixel)
    {
        if (target.GetComponent<IDragTarget>() is not { } d || target.GetComponent<UiRect>() is not { Canvas: { } c } r) return;
        try { d.Drag(pixel / c.ScaleFactor, r.Rect); }
        catch (Exception e) { Log.Fault($"drag on {target.Path}", e); }
    }

    private void ReleaseAll()
    {
        _captured.Clear();
        _mouseWasDown = false;
        Array.Clear(_touchWasDown);
    }
}

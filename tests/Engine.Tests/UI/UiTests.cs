/*
 * Runs the UI in a hosted scene and checks layout, pointer handling and the widgets built on them.
 * A typical test builds its widgets inside host.Run, keeps references to them in captured locals,
 * then changes the fake pointer or the screen size and calls host.Frame so that the UI takes the
 * change in. Results are read after that frame. Screen, UiPointer and Input are static, so tests
 * that hook or switch UiPointer undo it in a finally block.
 */
using Engine.Tests.Core;
using Xunit;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiTests
{
    /// <summary>
    /// Size is added to the box spanned by the anchors, and the pivot says which point of the rect
    /// sits at the anchor plus Position. Stretched row: the box is 1280 x 720, so -40 gives 1240 x
    /// 680, centred at 20, 20. Bottom bar: the anchor box has no height at y 720, and pivot 1 puts
    /// the 80 high bar at 640.
    /// </summary>
    [Theory]
    // anchor, pivot, position, size -> expected rect in a 1280 x 720 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]              // top-left corner, offset
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1170f, 660f, 100f, 50f)]         // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1240f, 680f)]        // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 640f, 1280f, 80f)]              // bar along the bottom
    public void RectsFollowAnchorsPivotAndSize(float aminX, float aminY, float amaxX, float amaxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var r = new UiRect { AnchorMin = new(aminX, aminY), AnchorMax = new(amaxX, amaxY), Pivot = new(px, py), Position = new(x, y), Size = new(w, h) };
        Assert.Equal(new UiRectangle(ex, ey, ew, eh), r.Compute(new UiRectangle(0, 0, 1280, 720)));
    }

    [Fact]
    public void CanvasScalesWithTheWindowAndKeepsCornersAnchored()
    {
        var (host, _) = Ui.Host();
        using var _h = host;
        UiRect? corner = null;
        host.Run(s =>
        {
            var c = Ui.Canvas(s);
            corner = Ui.Rect(s, c, "Corner", new(-10, -10), new(100, 50), anchor: new Vector2(1, 1), image: Color.White).GetComponent<UiRect>();
        });
        // Twice the width and height gives scale 2, while Rect stays in canvas units: 1280 - 10 -
        // 100 = 1170 and 720 - 10 - 50 = 660, the same as at 1280 x 720.
        Screen.Width = 2560; Screen.Height = 1440;
        host.Frame();
        var canvas = corner!.Canvas!;
        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new UiRectangle(1170, 660, 100, 50), corner.Rect);
        // a wider window: the height decides the scale and the corner stays in the corner
        Screen.Width = 1920; Screen.Height = 720;
        host.Frame();
        Assert.Equal(1f, canvas.ScaleFactor);
        // At scale 1 the canvas is 1920 units wide, so the left edge lies at 1920 minus the 10
        // margin and the 100 width.
        Assert.Equal(1920 - 110, corner.Rect.X);
    }

    [Fact]
    public void ClickReachesTheTopmostWidgetAndPanelsBlockWhatIsBehind()
    {
        var (host, p) = Ui.Host();
        using var _h = host;
        UiButton? under = null, over = null;
        SceneObject? panel = null;
        int underClicks = 0, overClicks = 0;
        host.Run(s =>
        {
            var c = Ui.Canvas(s);
            under = Ui.Rect(s, c, "Under", new(0, 0), new(200, 100), image: Color.White).AddComponent<UiButton>();
            // The label covers its whole button and lies above it, so a press there has to be
            // passed up to the parent for the button to click.
            var label = Ui.Rect(s, under.Owner, "Label", Vector2.Zero, new(200, 100));
            label.AddComponent<UiText>().Text = "Press";
            // a later sibling draws on top
            panel = Ui.Rect(s, c, "Panel", new(0, 0), new(400, 300), image: Color.Black);
            // Centred 150 right of the middle, this button spans x 750 to 830, clear of the lower
            // button (540 to 740) but inside the panel (440 to 840).
            over = Ui.Rect(s, panel, "Over", new(150, 0), new(80, 80), image: Color.White).AddComponent<UiButton>();
        });
        under!.Clicked += () => underClicks++;
        over!.Clicked += () => overClicks++;
        host.Frame();

        Ui.Press(host, p, new(640 + 150, 360));     // on the top button
        Ui.Press(host, p, new(640 - 50, 360));      // on the panel above the lower button: blocked
        Assert.Equal((0, 1), (underClicks, overClicks));

        // With the panel inactive, the very same point now reaches the label and through it the
        // lower button.
        panel!.SetActive(false);
        Ui.Press(host, p, new(640 - 50, 360));      // on the label: the press goes to its button
        Assert.Equal((1, 1), (underClicks, overClicks));
    }

    [Fact]
    public void ButtonRunsDownUpAndClickInOrderOnlyWhenReleasedOverIt()
    {
        var (host, p) = Ui.Host();
        using var _h = host;
        UiButton? b = null;
        var log = new List<string>();
        var delivered = new List<string>();
        host.Run(s => { var c = Ui.Canvas(s); b = Ui.Rect(s, c, "B", Vector2.Zero, new(100, 100), image: Color.White).AddComponent<UiButton>(); });
        b!.Clicked += () => log.Add("click");
        void OnDelivered(SceneObject o, PointerKind k) => delivered.Add($"{o.Name}:{k}");
        // The event is static, so a handler left attached would go on receiving deliveries from
        // other tests; the finally block takes it off.
        UiPointer.Delivered += OnDelivered;
        try
        {
            host.Frame();
            // The pointer gets a frame over the button before it goes down, so hovering can be
            // checked apart from pressing.
            p.Position = new(640, 360); host.Frame();
            Assert.True(b.IsHovered);
            p.Down = true; host.Frame();
            Assert.True(b.IsPressed);
            Assert.Equal(b.Pressed, b.CurrentTint);
            p.Down = false; host.Frame();
            Assert.Equal(new[] { "B:Down", "B:Up", "B:Click" }, delivered);
            Assert.Equal(new[] { "click" }, log);

            // pressed on the button, released elsewhere: down and up, no click
            delivered.Clear();
            p.Down = true; host.Frame();
            // The move and the release arrive in the same frame. Up still goes to the button where
            // the press began, but the click is withheld because the pointer is no longer over it.
            p.Position = new(10, 10); p.Down = false; host.Frame();
            Assert.Equal(new[] { "B:Down", "B:Up" }, delivered);

            // a disabled button takes no click and shows its disabled look
            b.Interactable = false;
            Ui.Press(host, p, new(640, 360));
            // The one entry is the click from the first press; neither the release elsewhere nor
            // the press while disabled added another.
            Assert.Single(log);
            Assert.Equal(b.Disabled, b.CurrentTint);
        }
        finally { UiPointer.Delivered -= OnDelivered; }
    }

    [Fact]
    public void ReplayDrivenUiIgnoresTheRealPointer()
    {
        var (host, p) = Ui.Host();
        using var _h = host;
        UiButton? b = null; var clicks = 0;
        host.Run(s => { var c = Ui.Canvas(s); b = Ui.Rect(s, c, "B", Vector2.Zero, new(100, 100), image: Color.White).AddComponent<UiButton>(); });
        b!.Clicked += () => clicks++;
        // While this static flag is set, real pointer presses must not click anything, and a
        // recorded press comes in by object path instead. Left on, it would silence the pointer in
        // other tests as well.
        UiPointer.ReplayDriven = true;
        try
        {
            Ui.Press(host, p, new(640, 360));
            Assert.Equal(0, clicks);
            Assert.True(host.Press("/Canvas/B"));
            Assert.Equal(1, clicks);
        }
        finally { UiPointer.ReplayDriven = false; }
    }

    [Fact]
    public void SliderDragSetsAClampedValueAndFillsItsBar()
    {
        var (host, p) = Ui.Host();
        using var _h = host;
        UiSlider? slider = null; UiImage? fill = null;
        var reported = new List<float>();
        host.Run(s =>
        {
            var c = Ui.Canvas(s);
            var o = Ui.Rect(s, c, "Slider", Vector2.Zero, new(200, 20), image: Color.Gray);
            // Nothing hands this image to the slider, yet its FillAmount has to follow the
            // slider's value later on.
            fill = Ui.Rect(s, o, "Fill", Vector2.Zero, Vector2.Zero, image: Color.Blue).GetComponent<UiImage>();
            fill!.Owner.GetComponent<UiRect>()!.Stretch();
            fill.RaycastTarget = false;
            slider = o.AddComponent<UiSlider>();
        });
        slider!.ValueChanged += reported.Add;
        host.Frame();
        // The slider spans x 540 to 740, so pressing at 590 is 50 of 200 units along, a value of
        // 0.25. The press alone sets it, before any drag.
        p.Position = new(640 - 100 + 50, 360); p.Down = true; host.Frame();
        Assert.Equal(0.25f, slider.Value, 3);
        // The pointer is far off the slider and even off the screen, but the slider keeps hold of
        // the drag and stops at 1.
        p.Position = new(2000, 360); host.Frame();          // dragged past the end
        Assert.Equal(1f, slider.Value);
        p.Down = false; host.Frame();
        Assert.Equal(1f, fill!.FillAmount);
        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);
        // One report for each change, already clamped: the release adds none, and setting -3 from
        // code reports 0.
        Assert.Equal(new[] { 0.25f, 1f, 0f }, reported.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new UiRectangle(0, 0, 50, 20), new UiImage { FillAmount = 0.25f }.FilledRect(new UiRectangle(0, 0, 200, 20)));
    }

    [Fact]
    public void TouchControlsFeedTheActions()
    {
        var (host, p) = Ui.Host();
        using var _h = host;
        host.Run(s =>
        {
            var c = Ui.Canvas(s);
            Ui.Rect(s, c, "Stick", new(-400, 0), new(200, 200), image: Color.White).AddComponent<TouchStick>().Action = TestActions.Move;
            Ui.Rect(s, c, "Use", new(400, 0), new(100, 100), image: Color.White).AddComponent<TouchButton>().Action = TestActions.Use;
        });
        host.Frame();
        // The stick is 200 units wide and centred at 240, 360, so 100 units from its centre is
        // full deflection. Screen y grows downwards while forward is positive, so the smaller y
        // gives +1.
        p.Position = new(640 - 400, 360 - 100); p.Down = true; host.Frame();   // top edge of the stick: full forward
        Assert.Equal(new Vector2(0, 1), Input.ActionVector(TestActions.Move));
        p.Down = false; host.Frame();
        Assert.Equal(Vector2.Zero, Input.ActionVector(TestActions.Move));

        // Each phase is read right after its own frame: pressed on the frame the pointer goes
        // down, held on the next, released on the frame it lifts.
        p.Position = new(640 + 400, 360); p.Down = true; host.Frame();
        Assert.True(Input.ActionPressed(TestActions.Use));
        host.Frame();
        Assert.True(Input.ActionHeld(TestActions.Use));
        p.Down = false; host.Frame();
        Assert.True(Input.ActionReleased(TestActions.Use));
    }
}

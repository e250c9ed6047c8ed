// Ad network stand-in: what the ads look like. Everything is drawn by the game's own interface on a canvas
// above every other one, kept across scene loads. A full-screen ad freezes the game under it, takes its
// input, frees the pointer and gives all of it back when it closes.
using Engine;
using System.Numerics;
using Engine.UI;

namespace Platform.Ads;

public sealed partial class AdNetwork
{
    public const int CanvasOrder = 1000;
    public const float BannerHeight = 50f;
    public const float MRecHeight = 250f;

    /// <summary>
    /// Built on first use by Root, so code that needs the canvas goes through that property; this
    /// field may be null or hold a destroyed object.
    /// </summary>
    private SceneObject? _root;
    /// <summary>
    /// Keyed by unit id. An entry can outlive its object, so readers check Alive() before they use
    /// one.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _views = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means no full-screen ad is open. Clicks, the reward and closing all test this field
    /// first and do nothing when it is null.
    /// </summary>
    private FullScreen? _fullScreen;

    /// <summary>
    /// What closing needs: the ad's identity for its events, and the clock scale and pointer state
    /// read just before the game was frozen. Rewarded latches once the reward has been queued.
    /// </summary>
    private sealed class FullScreen
    {
        public required Unit Unit;
        public required AdInfo Info;
        public required SceneObject View;
        public float SavedScale;
        public bool SavedLocked, SavedVisible;
        public bool Rewarded;
    }

    /// <summary>The format of the full-screen ad on screen, or null.</summary>
    public AdFormat? FullScreenFormat => _fullScreen?.Unit.Format;

    /// <summary>Names of the banner and medium-rectangle views on screen ("Banner-TopLeft"...), in creation order.</summary>
    public IEnumerable<string> ViewsOnScreen()
    {
        // Evaluated while the caller enumerates, so a loop over the names must not create a view.
        // Hidden or destroyed views stay in the dictionary but are skipped here.
        foreach (var v in _views.Values)
            if (v.Alive() && v.ActiveInHierarchy) yield return v.Name;
    }

    /// <summary>The object under which the ads are drawn ("/Ads").</summary>
    public SceneObject Root
    {
        get
        {
            // A missing or destroyed root is replaced on the next access.
            if (_root.Alive()) return _root;
            _root = new SceneObject("Ads");
            _root.AddComponent<Canvas>().SortOrder = CanvasOrder;
            Runtime.PersistentScene.Attach(_root);
            // The remembered views hung under the previous root, so they are forgotten and
            // BannerView builds new ones.
            _views.Clear();
            return _root;
        }
    }

    private static string PlaceName(AdPosition p) => p.ToString();

    /// <summary>
    /// Gives the unit's single view. A live one is placed and filled again on each call, which is
    /// how a changed position, width or ad reaches the screen; without one, the result is null
    /// unless create is set.
    /// </summary>
    private SceneObject? BannerView(Unit u, bool create)
    {
        if (_views.TryGetValue(u.Id, out var v) && v.Alive())
        {
            if (v.GetComponent<UiRect>() is { } r) Place(r, u);
            // With no ad loaded, the view keeps the card it already shows.
            if (u.Ad is { } a) Fill(v, HouseAds.Named(a.Creative));
            return v;
        }
        if (!create) return null;
        var ad = HouseAds.Named(u.Ad?.Creative ?? "");
        v = new SceneObject((u.Format == AdFormat.MRec ? "MRec-" : "Banner-") + PlaceName(u.Position));
        Place(v.AddComponent<UiRect>(), u);
        v.AddComponent<UiImage>().Color = ad.Background;
        var id = u.Id;
        v.AddComponent<UiButton>().Clicked += () => ClickBanner(id);
        var tall = u.Format == AdFormat.MRec;
        Badge(v, tall ? new Vector2(8, 8) : new Vector2(4, 4));
        // Title above, tagline below, split at 45% or 55% of the height. On a banner the left
        // inset of 44 clears the badge, which spans 4 to 38.
        Text(v, "Title", ad.Title, tall ? 30 : 18, ad.Accent, new Vector2(0, 0), new Vector2(1, tall ? 0.45f : 0.55f), new Vector2(tall ? 16 : 44, tall ? 20 : 2), TextAlign.MiddleLeft);
        Text(v, "Tagline", ad.Tagline, tall ? 20 : 12, Color.White, new Vector2(0, tall ? 0.45f : 0.55f), new Vector2(1, 1), new Vector2(tall ? 16 : 44, -4), TextAlign.MiddleLeft);
        // Must come before the view is stored: reading Root may rebuild the canvas and clear
        // _views, which would drop the new entry.
        v.SetParent(Root, keepWorldPlacement: false);
        _views[u.Id] = v;
        return v;
    }

    /// <summary>
    /// Finds the texts by the child names BannerView gave them, so a renamed child would silently
    /// keep its old text.
    /// </summary>
    private static void Fill(SceneObject v, HouseAd ad)
    {
        if (v.GetComponent<UiImage>() is { } img) img.Color = ad.Background;
        if (v.FindChild("Title")?.GetComponent<UiText>() is { } t) { t.Text = ad.Title; t.Color = ad.Accent; }
        if (v.FindChild("Tagline")?.GetComponent<UiText>() is { } g) g.Text = ad.Tagline;
    }

    private static void Place(UiRect r, Unit u)
    {
        var (ax, ay) = u.Position switch
        {
            AdPosition.TopLeft => (0f, 0f), AdPosition.TopCenter => (0.5f, 0f), AdPosition.TopRight => (1f, 0f),
            AdPosition.Centered => (0.5f, 0.5f), AdPosition.CenterLeft => (0f, 0.5f), AdPosition.CenterRight => (1f, 0.5f),
            AdPosition.BottomLeft => (0f, 1f), AdPosition.BottomCenter => (0.5f, 1f), _ => (1f, 1f),
        };
        // One point serves as both anchors and pivot, so the view's own corner or edge lies flush
        // with the canvas's. BottomCenter gives (0.5, 1): the middle of the bottom edge, as y
        // grows downwards.
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(ax, ay);
        r.Position = Vector2.Zero;
        r.Size = new Vector2(u.Format == AdFormat.MRec ? 300 : u.Width, u.Format == AdFormat.MRec ? MRecHeight : BannerHeight);
    }

    private static void Badge(SceneObject parent, Vector2 at)
    {
        var b = new SceneObject("AdBadge");
        var r = b.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.Position = at;
        r.Size = new Vector2(34, 22);
        var img = b.AddComponent<UiImage>();
        img.Color = new Color(1f, 0.84f, 0.2f);
        // Lets a click on the badge reach the button beneath it.
        img.RaycastTarget = false;
        img.Rounding = 0.3f;
        var label = Text(b, "Label", "Ad", 15, new Color(0.15f, 0.1f, 0f), Vector2.Zero, Vector2.One, Vector2.Zero, TextAlign.MiddleCenter);
        // Replaces the margins set by Text, so the label is centred on the whole badge.
        label.Owner.GetComponent<UiRect>()!.Stretch();
        b.SetParent(parent, keepWorldPlacement: false);
    }

    private static UiText Text(SceneObject parent, string name, string text, float size, Color color, Vector2 aMin, Vector2 aMax, Vector2 inset, TextAlign align)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = aMin; r.AnchorMax = aMax; r.Pivot = new Vector2(0, 0);
        r.Position = new Vector2(inset.X, 0);
        // The size is relative to the anchored area: the width loses the left inset and 8 on the
        // right, so an inset of 16 in a 300-wide view leaves 276. A positive inset.Y adds height,
        // a negative one removes it.
        r.Size = new Vector2(-inset.X - 8, inset.Y);
        var t = o.AddComponent<UiText>();
        t.Text = text; t.FontSize = size; t.Color = color; t.Align = align;
        o.SetParent(parent, keepWorldPlacement: false);
        return t;
    }

    // ---------------------------------------------------------------- full-screen ads

    private void OpenFullScreen(Unit u, AdInfo info)
    {
        // Call only while no full-screen ad is open; a second call would save the frozen clock and
        // freed pointer as the game's own state.
        var ad = HouseAds.Named(info.Creative);
        var v = new SceneObject("FullScreen");
        v.AddComponent<UiRect>().Stretch();
        v.AddComponent<UiImage>().Color = new Color(0.02f, 0.03f, 0.05f, 0.97f);

        var card = new SceneObject("Card");
        var cr = card.AddComponent<UiRect>();
        cr.AnchorMin = cr.AnchorMax = cr.Pivot = new Vector2(0.5f, 0.5f);
        cr.Size = new Vector2(760, 440);
        cr.Position = new Vector2(0, -20);
        var ci = card.AddComponent<UiImage>();
        ci.Color = ad.Background; ci.Rounding = 0.06f;
        var id = u.Id;
        card.AddComponent<UiButton>().Clicked += () => ClickFullScreen();
        Text(card, "Title", ad.Title, 64, ad.Accent, new Vector2(0, 0.12f), new Vector2(1, 0.5f), new Vector2(40, 0), TextAlign.MiddleCenter);
        Text(card, "Tagline", ad.Tagline, 28, Color.White, new Vector2(0, 0.5f), new Vector2(1, 0.72f), new Vector2(40, 0), TextAlign.MiddleCenter);
        Text(card, "Store", "Free on the store - from the makers of House Escape", 20, new Color(0.85f, 0.88f, 0.92f), new Vector2(0, 0.74f), new Vector2(1, 0.9f), new Vector2(40, 0), TextAlign.MiddleCenter);
        Badge(card, new Vector2(14, 14));
        card.SetParent(v, keepWorldPlacement: false);

        var countdown = Text(v, "Countdown", "", 26, new Color(0.95f, 0.95f, 0.95f), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, TextAlign.MiddleCenter);
        var cdr = countdown.Owner.GetComponent<UiRect>()!;
        cdr.Pivot = new Vector2(0.5f, 1); cdr.Position = new Vector2(0, -60); cdr.Size = new Vector2(700, 44);

        var close = new SceneObject("Close");
        var clr = close.AddComponent<UiRect>();
        clr.AnchorMin = clr.AnchorMax = clr.Pivot = new Vector2(1, 0);
        clr.Position = new Vector2(-24, 24);
        clr.Size = new Vector2(220, 56);
        var cli = close.AddComponent<UiImage>();
        cli.Color = new Color(0.9f, 0.92f, 0.95f); cli.Rounding = 0.3f;
        var closeButton = close.AddComponent<UiButton>();
        closeButton.Clicked += () => CloseFullScreen(deliver: true);
        var closeLabel = Text(close, "Label", "Close  [Esc]", 22, new Color(0.08f, 0.1f, 0.14f), Vector2.Zero, Vector2.One, Vector2.Zero, TextAlign.MiddleCenter);
        closeLabel.Owner.GetComponent<UiRect>()!.Stretch();
        close.SetParent(v, keepWorldPlacement: false);

        var view = v.AddComponent<FullScreenAdView>();
        view.Network = this;
        view.Format = u.Format;
        // For a rewarded video this is the time until the reward; for the others, the time until
        // closing is allowed.
        view.Seconds = u.Format switch { AdFormat.Rewarded => RewardedSeconds, AdFormat.AppOpen => AppOpenSeconds, _ => InterstitialSeconds };
        view.Countdown = countdown;
        view.Close = close;
        view.CloseLabel = closeLabel;

        var rt = Runtime;
        _fullScreen = new FullScreen
        {
            Unit = u, Info = info, View = v,
            SavedScale = rt.Clock.Scale, SavedLocked = rt.CursorLocked, SavedVisible = rt.CursorVisible,
        };
        // Only after the old values are saved above. The countdown still runs, because
        // FullScreenAdView adds up unscaled time.
        rt.Clock.Scale = 0f;
        rt.CursorLocked = false;
        rt.CursorVisible = true;
        rt.Input.ModalRoot = v;
        v.SetParent(Root, keepWorldPlacement: false);
        // Sets the first countdown text and hides the close button where closing must wait,
        // without waiting for a frame tick.
        view.Refresh();
    }

    private void ClickFullScreen()
    {
        // A click leaves the ad open. It is noted at once, while the Clicked handlers wait for the
        // network's next delivery.
        if (_fullScreen is not { } f) return;
        var events = EventsOf(f.Unit.Format);
        var (id, info) = (f.Unit.Id, f.Info);
        NoteClick(info);
        Soon(() => events.Clicked(id, info));
    }

    /// <summary>The rewarded video has run its course: the reward is granted (once).</summary>
    internal void GrantReward()
    {
        // FullScreenAdView calls this on every tick past the end, so the latch is what keeps the
        // reward single.
        if (_fullScreen is not { Rewarded: false } f || f.Unit.Format != AdFormat.Rewarded) return;
        f.Rewarded = true;
        var (id, info) = (f.Unit.Id, f.Info);
        // Here Rewarded is the network's event set, not the flag above. If Esc closes the ad in
        // the same tick, the reward was queued first and so arrives before Hidden.
        Soon(() => Rewarded.Rewarded(id, new AdReward("gold", 1), info));
    }

    /// <summary>Closes the full-screen ad and gives the game back what it took.</summary>
    internal void CloseFullScreen(bool deliver)
    {
        // Makes a repeated close harmless, and lets Dispose call this without checking for an open
        // ad.
        if (_fullScreen is not { } f) return;
        _fullScreen = null;
        var rt = Runtime;
        // Input is released only if this ad still holds it; another modal root set meanwhile
        // stays.
        if (rt.Input.ModalRoot == f.View) rt.Input.ModalRoot = null;
        // Overwrites whatever scale or pointer state was set while the ad was up.
        rt.Clock.Scale = f.SavedScale;
        rt.CursorLocked = f.SavedLocked;
        rt.CursorVisible = f.SavedVisible;
        if (f.View.Alive()) f.View.Destroy();
        // Dispose passes false, so shutting down restores the game but queues no event.
        if (!deliver) return;
        var events = EventsOf(f.Unit.Format);
        var (id, info) = (f.Unit.Id, f.Info);
        // Handlers run from the delivery queue, when the game is restored and _fullScreen is
        // already cleared.
        Soon(() => events.Hidden(id, info));
    }
}

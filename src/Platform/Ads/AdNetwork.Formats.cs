// Ad network stand-in: ad units of every format, their loads, shows and hides.
using Engine;

namespace Platform.Ads;

public sealed partial class AdNetwork
{
    private sealed class Unit
    {
        public required string Id;
        public required AdFormat Format;
        public bool Loading, Loaded;
        public AdInfo? Ad;
        // the ad a load under way will bring
        public AdInfo? Coming;
        // banners and the medium rectangle
        public bool Created, Visible, Paid;
        public AdPosition Position;
        public float Width;
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// An id belongs to one format at a time: asking for it under another format replaces the unit
    /// with a fresh one, and its loaded ad, position and extras are gone.
    /// </summary>
    private Unit UnitFor(string id, AdFormat format)
    {
        if (!_units.TryGetValue(id, out var u) || u.Format != format)
            _units[id] = u = new Unit { Id = id, Format = format, Width = format == AdFormat.MRec ? 300 : 320 };
        return u;
    }

    private readonly Dictionary<string, int> _loadRequests = new(StringComparer.Ordinal);

    /// <summary>How many loads of <paramref name="id"/> have been asked for (whether or not one was already under way).</summary>
    public int LoadRequests(string id) => _loadRequests.TryGetValue(id, out var n) ? n : 0;

    private void Load(string id, AdFormat format)
    {
        if (!_initialized) { Log.Warning($"ad network: {FormatName(format)} '{id}' requested before the network started"); return; }
        _loadRequests[id] = LoadRequests(id) + 1;
        var u = UnitFor(id, format);
        if (u.Loaded || u.Loading) return;
        u.Loading = true;
        var fill = DrawFill();
        var latency = DrawLatency();
        var ad = PickCreative(u);
        var info = new AdInfo { AdUnitIdentifier = id, AdFormat = FormatName(format), NetworkName = NetworkName, Revenue = DrawRevenue(format), Creative = ad.Title, Personalized = Personalized };
        u.Coming = info;
        At(_step + latency, () =>
        {
            u.Loading = false;
            u.Coming = null;
            if (!fill) { EventsOf(format).LoadFailed(id, "no fill"); return; }
            u.Loaded = true;
            u.Ad = info;
            EventsOf(format).Loaded(id, info);
            if (u.Visible) Runtime.Post(() => RefreshView(u));
        });
    }

    /// <summary>
    /// An id known under another format counts as not ready, just like an unknown one.
    /// </summary>
    private bool IsReady(string id, AdFormat format) => _initialized && _units.TryGetValue(id, out var u) && u.Format == format && u.Loaded;

    // ---------------------------------------------------------------- full-screen formats

    public void LoadInterstitial(string id) => Load(id, AdFormat.Interstitial);
    public bool IsInterstitialReady(string id) => IsReady(id, AdFormat.Interstitial);
    public void ShowInterstitial(string id) => ShowFullScreen(id, AdFormat.Interstitial);

    public void LoadRewardedAd(string id) => Load(id, AdFormat.Rewarded);
    public bool IsRewardedAdReady(string id) => IsReady(id, AdFormat.Rewarded);
    public void ShowRewardedAd(string id) => ShowFullScreen(id, AdFormat.Rewarded);

    public void LoadAppOpenAd(string id) => Load(id, AdFormat.AppOpen);
    public bool IsAppOpenAdReady(string id) => IsReady(id, AdFormat.AppOpen);
    public void ShowAppOpenAd(string id) => ShowFullScreen(id, AdFormat.AppOpen);

    /// <summary>True while a full-screen ad covers the game.</summary>
    public bool IsShowingFullScreen => _fullScreen is not null;

    private void ShowFullScreen(string id, AdFormat format)
    {
        if (!_initialized) return;
        if (_fullScreen is not null) { Log.Warning($"ad network: {FormatName(format)} '{id}' not shown, another ad is on screen"); return; }
        if (!_units.TryGetValue(id, out var u) || u.Format != format || !u.Loaded || u.Ad is null)
        {
            Log.Warning($"ad network: {FormatName(format)} '{id}' is not loaded");
            return;
        }
        u.Loaded = false;
        var info = u.Ad;
        OpenFullScreen(u, info);
        var events = EventsOf(format);
        RecordImpression(info);
        Soon(() => { events.Displayed(id, info); events.RevenuePaid(id, info); });
    }

    // ---------------------------------------------------------------- banners and the medium rectangle

    public void CreateBanner(string id, AdPosition position) => Create(id, AdFormat.Banner, position);
    public void ShowBanner(string id) => SetVisible(id, AdFormat.Banner, true);
    public void HideBanner(string id) => SetVisible(id, AdFormat.Banner, false);
    /// <summary>
    /// Does nothing until CreateBanner has been called for this id, because Find returns null; a
    /// width set earlier is lost.
    /// </summary>
    public void SetBannerWidth(string id, float width) { if (Find(id, AdFormat.Banner) is { } u) { u.Width = width; RefreshView(u); } }
    public void SetBannerExtraParameter(string id, string key, string value) { if (Find(id, AdFormat.Banner) is { } u) u.Extras[key] = value; }

    public void CreateMRec(string id, AdPosition position) => Create(id, AdFormat.MRec, position);
    public void ShowMRec(string id) => SetVisible(id, AdFormat.MRec, true);
    public void HideMRec(string id) => SetVisible(id, AdFormat.MRec, false);

    /// <summary>True while the banner or medium rectangle of <paramref name="id"/> is on screen with an ad in it.</summary>
    public bool IsOnScreen(string id) => _views.TryGetValue(id, out var v) && v.Alive() && v.ActiveInHierarchy;
    public AdPosition? PositionOf(string id) => _units.TryGetValue(id, out var u) && u.Created ? u.Position : null;
    public string? ExtraParameterOf(string id, string key) => _units.TryGetValue(id, out var u) && u.Extras.TryGetValue(key, out var v) ? v : null;
    public float? WidthOf(string id) => _units.TryGetValue(id, out var u) && u.Created ? u.Width : null;

    /// <summary>
    /// Gate for changes to an existing view: the network must have started and Create must have run
    /// for this id and format.
    /// </summary>
    private Unit? Find(string id, AdFormat format) => _initialized && _units.TryGetValue(id, out var u) && u.Format == format && u.Created ? u : null;

    private void Create(string id, AdFormat format, AdPosition position)
    {
        if (!_initialized) return;
        var u = UnitFor(id, format);
        // Creating an ad view that exists moves it; its ad stays.
        u.Position = position;
        // Only the first Create asks for an ad; later calls just move the view.
        if (!u.Created)
        {
            u.Created = true;
            Load(id, format);
        }
        RefreshView(u);
    }

    private void SetVisible(string id, AdFormat format, bool visible)
    {
        // Repeating the current state stops here, so a second show neither refreshes the view nor
        // touches Paid.
        if (Find(id, format) is not { } u || u.Visible == visible) return;
        u.Visible = visible;
        // Hiding ends the paid showing. Show, hide and show again pays two impressions with the
        // same ad, whereas a move or a new width in between pays none.
        if (!visible) u.Paid = false;
        RefreshView(u);
    }

    /// <summary>Brings the view of a banner in line with its state; a view that appears with an ad pays an impression.</summary>
    private void RefreshView(Unit u)
    {
        if (u.Format is not (AdFormat.Banner or AdFormat.MRec)) return;
        var show = u.Visible && u.Loaded && u.Ad is not null;
        var view = BannerView(u, show);
        if (view is null) return;
        view.SetActive(show);
        if (!show || u.Paid) return;
        u.Paid = true;
        var info = u.Ad!;
        var events = EventsOf(u.Format);
        RecordImpression(info);
        Soon(() => { events.Displayed(u.Id, info); events.RevenuePaid(u.Id, info); });
    }

    internal void ClickBanner(string id)
    {
        if (!_units.TryGetValue(id, out var u) || u.Ad is not { } info) return;
        var events = EventsOf(u.Format);
        NoteClick(info);
        Soon(() => events.Clicked(id, info));
    }

    // ---------------------------------------------------------------- which card is served

    // Cards of our games the player clicked in this run, by title: the only history personalised serving uses.
    private readonly Dictionary<string, int> _clicks = new(StringComparer.Ordinal);
    private readonly List<HouseAd> _candidates = new(8);

    /// <summary>
    /// Whether ads are personalised: only with the player's consent. Personalised serving favours the cards
    /// like the ones the player clicked; without consent every card is as likely, whatever was clicked.
    /// </summary>
    public bool Personalized => HasUserConsent;

    /// <summary>Clicks on the card titled <paramref name="title"/> this run.</summary>
    public int ClicksOn(string title) => _clicks.TryGetValue(title, out var n) ? n : 0;

    private void NoteClick(AdInfo info) => _clicks[info.Creative] = ClicksOn(info.Creative) + 1;

    // A card already in another banner or medium rectangle (shown, or on its way) is not served again
    // beside it. One draw from the seeded model: a card clicked before weighs one more for each click when
    // the ads are personalised, nothing otherwise.
    private HouseAd PickCreative(Unit u)
    {
        _candidates.Clear();
        foreach (var ad in HouseAds.All)
            if (!(u.Format is AdFormat.Banner or AdFormat.MRec) || !InAnotherView(u, ad.Title)) _candidates.Add(ad);
        if (_candidates.Count == 0) _candidates.AddRange(HouseAds.All);
        var total = 0;
        foreach (var ad in _candidates) total += Weight(ad);
        var pick = Rng.Range(0, total);
        foreach (var ad in _candidates)
        {
            pick -= Weight(ad);
            if (pick < 0) return ad;
        }
        return _candidates[^1];
    }

    private int Weight(HouseAd ad) => Personalized ? 1 + ClicksOn(ad.Title) : 1;

    private bool InAnotherView(Unit u, string title)
    {
        foreach (var other in _units.Values)
        {
            if (other == u || other.Format is not (AdFormat.Banner or AdFormat.MRec) || !other.Created) continue;
            if (other.Ad?.Creative == title || other.Coming?.Creative == title) return true;
        }
        return false;
    }

    // The network's own record of each impression, in the run's event log: which card, in which format, and
    // whether it was served personalised.
    private void RecordImpression(AdInfo info)
    {
        Analytics.ServiceEventLog.Of(Runtime).Append(EventLogName, "impression", new KeyValuePair<string, object?>[]
        {
            new("ad_unit", info.AdUnitIdentifier), new("ad_format", info.AdFormat), new("creative", info.Creative), new("personalized", info.Personalized),
        });
    }

    /// <summary>The name of the network's records in the run's event log.</summary>
    public const string EventLogName = "ad-network";
}

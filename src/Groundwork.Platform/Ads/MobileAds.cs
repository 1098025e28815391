
namespace Groundwork.Platform.Ads;

/// <summary>
/// Stand-in for the mobile-ads plug-in (reached as <c>engine.Ads</c>): creates banner, native,
/// interstitial and the shared rewarded-video object, serves their loads from the engine's
/// <see cref="AdInventory"/> after each unit's latency in unscaled time (ads load and play while
/// the game is paused), and keeps the full-screen ads that are open. The test unit ids of
/// <see cref="AdsSettings"/> always fill.
/// </summary>
public sealed class MobileAds
{
    private readonly IAdHost _host;
    private readonly List<IAdTimer> _timers = [];
    private readonly List<IAdTimer> _due = [];
    private readonly List<ViewAd> _views = [];
    private readonly List<AdPresentation> _open = [];
    private readonly Dictionary<(AdFormat, string), int> _loads = [];
    private readonly Dictionary<AdFormat, AdUnitEntry> _testUnits = [];

    internal MobileAds(IAdHost host)
    {
        _host = host;
        RewardedVideo = new RewardedVideoAd(this);
    }

    public AdsSettings Settings => _host.AdsSettings;
    public AdInventory Inventory => _host.AdInventory;

    /// <summary>Screen size in pixels for placing views (the window host keeps it current).</summary>
    public float ScreenWidth { get; set; } = 1280;
    public float ScreenHeight { get; set; } = 720;

    /// <summary>Opens a click address (the platform's URL opener); null: taps lead nowhere.</summary>
    public Func<string, bool>? OpenAddress { get; set; }

    /// <summary>The shared rewarded-video object.</summary>
    public RewardedVideoAd RewardedVideo { get; }

    /// <summary>Banner and native views that exist (visible or hidden), oldest first.</summary>
    public IReadOnlyList<ViewAd> Views => _views;

    /// <summary>Full-screen ads on screen, the top one last.</summary>
    public IReadOnlyList<AdPresentation> OpenAds => _open;

    public AdPresentation? TopAd => _open.Count == 0 ? null : _open[^1];

    /// <summary>A full-screen ad covers the game: the game gets no input.</summary>
    public bool IsFullScreenOpen => _open.Count > 0;

    internal double Now => _host.Clock.UnscaledTime;

    public BannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new BannerAd(this, unitId ?? "", size, position);
        _views.Add(banner);
        return banner;
    }

    public NativeAdView CreateNativeView(string unitId, AdSize size, AdPosition position)
    {
        var view = new NativeAdView(this, unitId ?? "", size, position);
        _views.Add(view);
        return view;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId ?? "");

    /// <summary>How many loads have been started for this unit in this run.</summary>
    public int LoadCount(AdFormat format, string unitId) => _loads.GetValueOrDefault((format, unitId));

    /// <summary>Every unit a load was started for, with its count.</summary>
    public IEnumerable<(AdFormat Format, string UnitId, int Loads)> LoadedUnits()
    {
        foreach (var ((format, unit), count) in _loads) yield return (format, unit, count);
    }

    internal ScreenRect Place(AdSize size, AdPosition position) => AdLayout.Place(size, position, ScreenWidth, ScreenHeight, Settings.Density);

    internal readonly record struct LoadOutcome(bool Filled, AdCreative? Creative, string Message, double Latency);

    internal LoadOutcome DecideLoad(AdFormat format, string unitId)
    {
        var latency = Inventory.DefaultLatency;
        if (unitId.Length == 0) return new LoadOutcome(false, null, "Missing ad unit id", latency);
        var key = (format, unitId);
        var ordinal = _loads.GetValueOrDefault(key);
        _loads[key] = ordinal + 1;
        var entry = EntryOf(format, unitId);
        if (entry is null)
        {
            var other = Inventory.FindUnit(unitId);
            var message = other is null
                ? $"Unknown ad unit id '{unitId}'"
                : $"Ad unit '{unitId}' serves {FormatName(other.Format)} ads, not {FormatName(format)} ads";
            return new LoadOutcome(false, null, message, latency);
        }
        if (!entry.Fills(ordinal)) return new LoadOutcome(false, null, entry.FailureMessage, entry.Latency);
        if (format == AdFormat.Rewarded && !entry.HasReward)
            return new LoadOutcome(false, null, "No fill (the unit has no reward on offer)", entry.Latency);
        if (IsFullScreen(format) && IsCapped(unitId, format, out var left))
            return new LoadOutcome(false, null, Pacing.NoFillMessage(left), entry.Latency);
        return new LoadOutcome(true, entry.CreativeFor(ordinal), "", entry.Latency);
    }

    internal FullScreenPacing Pacing => _host.AdPacing;

    private static bool IsFullScreen(AdFormat format) => format is AdFormat.Interstitial or AdFormat.Rewarded;

    /// <summary>
    /// Whether the frequency cap holds a full-screen unit back now. The test units a development
    /// build loads are never capped: whoever checks the ad moments sees each one.
    /// </summary>
    internal bool IsCapped(string unitId, AdFormat format, out double secondsLeft)
    {
        secondsLeft = 0;
        return !IsTestUnit(format, unitId) && Pacing.IsCapped(out secondsLeft);
    }

    private bool IsTestUnit(AdFormat format, string unitId) => Inventory.FindUnit(unitId) is null && unitId == Settings.TestUnitIdFor(format);

    internal void Info(string line) => _host.Log.Info(line);

    /// <summary>The unit as the inventory describes it, or the built-in test unit; null when unknown or of another format.</summary>
    internal AdUnitEntry? EntryOf(AdFormat format, string unitId)
    {
        if (Inventory.FindUnit(unitId) is { } entry) return entry.Format == format ? entry : null;
        return unitId == Settings.TestUnitIdFor(format) ? TestUnit(format, unitId) : null;
    }

    internal double RefreshSecondsOf(AdFormat format, string unitId) => EntryOf(format, unitId)?.RefreshSeconds ?? 0;

    private AdUnitEntry TestUnit(AdFormat format, string unitId)
    {
        if (_testUnits.TryGetValue(format, out var cached) && cached.UnitId == unitId) return cached;
        var creative = new AdCreative(
            "test-" + FormatName(format), AdCreativeKind.Procedural, "Test ad", "This is a test " + FormatName(format) + " ad.",
            new AdColour(52, 73, 94), new AdColour(241, 196, 15), null, null);
        var entry = new AdUnitEntry(unitId, format, [true], AdInventoryReader.DefaultFailureMessage, Inventory.DefaultLatency, 0, [creative],
            format == AdFormat.Rewarded ? AdInventoryReader.DefaultVideoSeconds : 0,
            format == AdFormat.Rewarded ? Settings.TestRewardAmount : 0,
            format == AdFormat.Rewarded ? Settings.TestRewardType : "");
        _testUnits[format] = entry;
        return entry;
    }

    internal static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Native => "native",
        AdFormat.Interstitial => "interstitial",
        _ => "rewarded",
    };

    internal void Schedule(IAdTimer timer, double at)
    {
        switch (timer)
        {
            case Ad ad: ad.SetDue(at); break;
            case AdPresentation p: p.SetDue(at); break;
        }
        if (timer.InTimerList) return;
        timer.InTimerList = true;
        _timers.Add(timer);
    }

    internal void Open(AdPresentation presentation)
    {
        _open.Add(presentation);
        presentation.Begin();
    }

    internal void Closed(AdPresentation presentation) => _open.Remove(presentation);

    internal void Forget(ViewAd view) => _views.Remove(view);

    private long _shownOrder;

    internal long NextShownOrder() => ++_shownOrder;

    internal bool IsCoveredByLaterView(ViewAd view)
    {
        var bounds = view.Bounds;
        foreach (var other in _views)
            if (!ReferenceEquals(other, view) && other.IsVisible && other.ShownOrder > view.ShownOrder && bounds.Overlaps(other.Bounds))
                return true;
        return false;
    }

    internal bool TryOpenAddress(string address)
    {
        if (OpenAddress is not { } open)
        {
            Warn($"mobile ads: no address opener; '{address}' not opened");
            return false;
        }
        return open(address);
    }

    internal void Warn(string line) => _host.Log.Warn(line);

    /// <summary>Fires every timer that is due, earliest first (the engine calls it once per frame).</summary>
    internal void Tick()
    {
        if (_timers.Count == 0) return;
        var now = Now;
        var kept = 0;
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (double.IsNaN(t.DueAt) || t.DueAt <= now)
            {
                t.InTimerList = false;
                if (!double.IsNaN(t.DueAt)) InsertByDue(t);
                continue;
            }
            _timers[kept++] = t;
        }
        _timers.RemoveRange(kept, _timers.Count - kept);
        // Firing may schedule again (a refresh, the end of a video, a new load): those go to _timers.
        for (var i = 0; i < _due.Count; i++)
        {
            var t = _due[i];
            if (t.DueAt <= now) t.Fire(now);
        }
        _due.Clear();
    }

    private void InsertByDue(IAdTimer timer)
    {
        var at = _due.Count;
        while (at > 0 && _due[at - 1].DueAt > timer.DueAt) at--;
        _due.Insert(at, timer);
    }
}

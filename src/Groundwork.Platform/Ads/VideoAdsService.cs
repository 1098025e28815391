
namespace Groundwork.Platform.Ads;

/// <summary>
/// Stand-in for the video-ads service (reached as <c>engine.VideoAds</c>). Once initialised with
/// a game id the inventory accepts (any id in test mode), each placement loads after its latency
/// in unscaled time, fills as its pattern says (always in test mode), plays for its length with a
/// skip control after its skip time (never for a placement without one), reports Finished or
/// Skipped to the caller, and loads again. Showing a placement that is not ready reports Failed.
/// Within the inventory's frequency cap no placement is ready (the service has nothing to show).
/// </summary>
public sealed class VideoAdsService
{
    private readonly IAdHost _host;
    private PlacementState[] _placements = [];

    internal VideoAdsService(IAdHost host) => _host = host;

    public bool IsSupported => _host.AdsSettings.VideoAdsSupported;
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>The video on screen, or null.</summary>
    public VideoPlayback? Playing { get; private set; }

    /// <summary>A video covers the game: the game gets no input.</summary>
    public bool IsShowing => Playing is not null;

    internal double Now => _host.Clock.UnscaledTime;

    public void Initialize(string gameId, bool testMode)
    {
        if (!IsSupported)
        {
            _host.Log.Warn("video ads: not supported on this device; not initialised");
            return;
        }
        if (IsInitialized)
        {
            _host.Log.Warn($"video ads: already initialised with game id '{GameId}'");
            return;
        }
        IsInitialized = true;
        GameId = gameId ?? "";
        TestMode = testMode;
        if (!testMode && !_host.AdInventory.AcceptsVideoGameId(GameId))
        {
            _host.Log.Warn(GameId.Length == 0
                ? "video ads: initialised without a game id; no placement will be ready"
                : $"video ads: game id '{GameId}' is not known to the service; no placement will be ready");
            return;
        }
        var entries = _host.AdInventory.VideoPlacements;
        _placements = new PlacementState[entries.Count];
        var i = 0;
        foreach (var entry in entries.Values) _placements[i++] = new PlacementState(entry);
        foreach (var p in _placements) BeginLoad(p);
    }

    /// <summary>A video has loaded and the frequency cap lets it show (test mode is never capped).</summary>
    public bool IsReady(string placementId) => Find(placementId) is { Ready: true } && !IsCapped(out _);

    private bool IsCapped(out double secondsLeft)
    {
        secondsLeft = 0;
        return !TestMode && _host.AdPacing.IsCapped(out secondsLeft);
    }

    /// <summary>Shows a placement without wanting to know how it ended.</summary>
    public void Show(string placementId) => Show(placementId, null);

    /// <summary>Shows a placement; <paramref name="resultCallback"/> hears how it ended (Failed at once when it cannot show).</summary>
    public void Show(string placementId, Action<ShowResult>? resultCallback)
    {
        var p = Find(placementId);
        if (p is not { Ready: true } || Playing is not null)
        {
            _host.Log.Warn(Playing is not null
                ? $"video ads: placement '{placementId}' not shown: another video is playing"
                : $"video ads: placement '{placementId}' is not ready");
            resultCallback?.Invoke(ShowResult.Failed);
            return;
        }
        if (IsCapped(out var left))
        {
            _host.Log.Info($"video ads: placement '{placementId}' held back by the frequency cap ({Math.Ceiling(left):0} s of play to go)");
            resultCallback?.Invoke(ShowResult.Failed);
            return;
        }
        p.Ready = false;
        _host.AdPacing.Record();
        Playing = new VideoPlayback(this, placementId, p.Creative!, Now, p.Entry.DurationSeconds, p.Entry.SkipAfterSeconds, resultCallback);
    }

    internal void End(VideoPlayback playback, ShowResult result)
    {
        if (playback.IsEnded) return;
        playback.MarkEnded();
        if (ReferenceEquals(Playing, playback)) Playing = null;
        if (Find(playback.PlacementId) is { } p) BeginLoad(p);
        playback.ResultCallback?.Invoke(result);
    }

    /// <summary>Ends finished videos and completes due loads (the engine calls it once per frame).</summary>
    internal void Tick()
    {
        var now = Now;
        if (Playing is { } playing && now - playing.StartedAt >= playing.DurationSeconds) End(playing, ShowResult.Finished);
        foreach (var p in _placements)
        {
            if (p.Ready || double.IsNaN(p.DueAt) || p.DueAt > now) continue;
            p.DueAt = double.NaN;
            var fills = TestMode || p.Entry.Fills(p.LoadOrdinal);
            var creative = p.Entry.CreativeFor(p.LoadOrdinal) ?? (TestMode ? TestCreative(p.Entry.PlacementId) : null);
            p.LoadOrdinal++;
            if (fills && creative is not null)
            {
                p.Creative = creative;
                p.Ready = true;
            }
            else
            {
                // No fill this time: try again after the latency, as the service does.
                p.DueAt = now + p.Entry.Latency;
            }
        }
    }

    private void BeginLoad(PlacementState p)
    {
        p.Ready = false;
        p.DueAt = Now + p.Entry.Latency;
    }

    private PlacementState? Find(string placementId)
    {
        foreach (var p in _placements)
            if (p.Entry.PlacementId == placementId) return p;
        return null;
    }

    private static AdCreative TestCreative(string placementId) =>
        new("test-video-" + placementId, AdCreativeKind.Procedural, "Test video", "Test placement '" + placementId + "'",
            new AdColour(44, 62, 80), new AdColour(26, 188, 156), null, null);

    private sealed class PlacementState(VideoPlacementEntry entry)
    {
        public VideoPlacementEntry Entry { get; } = entry;
        public bool Ready;
        public double DueAt = double.NaN;
        public int LoadOrdinal;
        public AdCreative? Creative;
    }
}

namespace Groundwork.Platform.Ads;

/// <summary>
/// One ad object of the mobile-ads plug-in. Loading takes the unit's latency in unscaled time;
/// then the unit's fill decides between "loaded" and "failed to load" with a message. Events
/// are raised on the main loop.
/// </summary>
public abstract class Ad : IAdTimer
{
    private protected readonly MobileAds Owner;
    private bool _pendingFill;
    private AdCreative? _pendingCreative;
    private string _pendingMessage = "";

    private protected Ad(MobileAds owner, AdFormat format, string unitId)
    {
        Owner = owner;
        Format = format;
        UnitId = unitId;
    }

    public AdFormat Format { get; }

    public string UnitId { get; private protected set; }

    public AdLoadState LoadState { get; private protected set; }

    /// <summary>The creative of the last load that filled; null before.</summary>
    public AdCreative? Creative { get; private protected set; }

    /// <summary>The request of the last load.</summary>
    public AdRequest? Request { get; private set; }

    /// <summary>The failure message of the last failed load.</summary>
    public string? LastFailure { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public double DueAt { get; private protected set; } = double.NaN;
    bool IAdTimer.InTimerList { get; set; }

    /// <summary>Starts loading; a load already under way is replaced by this one.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!CanLoad()) return;
        Request = request;
        LoadState = AdLoadState.Loading;
        var outcome = Owner.DecideLoad(Format, UnitId);
        _pendingFill = outcome.Filled;
        _pendingCreative = outcome.Creative;
        _pendingMessage = outcome.Message;
        Owner.Schedule(this, Owner.Now + outcome.Latency);
    }

    private protected virtual bool CanLoad() => true;

    void IAdTimer.Fire(double now) => OnTimer(now);

    private protected virtual void OnTimer(double now)
    {
        if (LoadState != AdLoadState.Loading) return;
        DueAt = double.NaN;
        if (_pendingFill && _pendingCreative is not null)
        {
            Creative = _pendingCreative;
            LoadState = AdLoadState.Loaded;
            LastFailure = null;
            AfterLoaded(now);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            LoadState = AdLoadState.Failed;
            LastFailure = _pendingMessage;
            AfterFailed(now);
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(_pendingMessage));
        }
    }

    private protected virtual void AfterLoaded(double now) { }
    private protected virtual void AfterFailed(double now) { }

    internal void SetDue(double at) => DueAt = at;

    private protected void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    private protected void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    private protected void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);

    /// <summary>Opens the creative's click address; true (and "leaving the application") when it was opened.</summary>
    private protected bool OpenClickAddress(AdCreative creative)
    {
        if (creative.ClickAddress is not { } address) return false;
        if (!Owner.TryOpenAddress(address)) return false;
        RaiseLeavingApplication();
        return true;
    }

    public override string ToString() => $"{Format} ad '{UnitId}' ({LoadState})";
}

namespace Groundwork.Platform.Ads;

/// <summary>
/// A banner or native view: anchored on the screen, shown once loaded unless hidden, reloaded
/// every refresh period of its unit (each reload raises "loaded" or "failed to load" again; a
/// failed reload keeps the previous creative on screen). Two views never stack: where they
/// overlap, only the one asked onto the screen last is drawn, and the other comes back when it goes.
/// </summary>
public abstract class ViewAd : Ad
{
    private protected ViewAd(MobileAds owner, AdFormat format, string unitId, AdSize size, AdPosition position)
        : base(owner, format, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>On screen: a creative has arrived, the view is not hidden and not destroyed.</summary>
    public bool IsVisible => Creative is not null && !IsHidden && !IsDestroyed;

    /// <summary>The view's rectangle on the current screen, in pixels.</summary>
    public ScreenRect Bounds => Owner.Place(Size, Position);

    /// <summary>When it was last asked onto the screen (its first load counts); the later of two overlapping views is drawn.</summary>
    internal long ShownOrder { get; private set; }

    /// <summary>Drawn now: visible and not under a view that was asked onto the screen later.</summary>
    public bool IsOnScreen => IsVisible && !Owner.IsCoveredByLaterView(this);

    public void Show()
    {
        IsHidden = false;
        ShownOrder = Owner.NextShownOrder();
    }

    public void Hide() => IsHidden = true;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        DueAt = double.NaN;
        Owner.Forget(this);
    }

    private protected override bool CanLoad() => !IsDestroyed;

    private protected override void OnTimer(double now)
    {
        if (IsDestroyed) return;
        if (LoadState == AdLoadState.Loading)
        {
            base.OnTimer(now);
            return;
        }
        // Refresh period over: load again with the last request.
        DueAt = double.NaN;
        if (Request is { } request) LoadAd(request);
    }

    private protected override void AfterLoaded(double now)
    {
        if (ShownOrder == 0) ShownOrder = Owner.NextShownOrder();
        ScheduleRefresh(now);
    }
    private protected override void AfterFailed(double now) => ScheduleRefresh(now);

    private void ScheduleRefresh(double now)
    {
        var refresh = Owner.RefreshSecondsOf(Format, UnitId);
        if (refresh > 0) Owner.Schedule(this, now + refresh);
    }

    /// <summary>The player taps the view: it opens its click address and comes back.</summary>
    public bool Click()
    {
        if (!IsOnScreen || Creative is null) return false;
        RaiseOpening();
        var left = OpenClickAddress(Creative);
        RaiseClosed();
        return left;
    }
}

/// <summary>A banner of one of the standard sizes, or full width.</summary>
public sealed class BannerAd : ViewAd
{
    internal BannerAd(MobileAds owner, string unitId, AdSize size, AdPosition position)
        : base(owner, AdFormat.Banner, unitId, size, position)
    {
    }
}

/// <summary>A native view of a fixed size.</summary>
public sealed class NativeAdView : ViewAd
{
    internal NativeAdView(MobileAds owner, string unitId, AdSize size, AdPosition position)
        : base(owner, AdFormat.Native, unitId, size, position)
    {
    }
}

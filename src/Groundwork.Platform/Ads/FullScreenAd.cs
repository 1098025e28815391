namespace Groundwork.Platform.Ads;

/// <summary>An interstitial or the rewarded video: shown over everything as an <see cref="AdPresentation"/>.</summary>
public abstract class FullScreenAd : Ad
{
    private protected FullScreenAd(MobileAds owner, AdFormat format, string unitId)
        : base(owner, format, unitId)
    {
    }

    public bool IsLoaded => LoadState == AdLoadState.Loaded;

    /// <summary>Shows the loaded ad; false (and a warning) when nothing is loaded.</summary>
    public bool Show()
    {
        if (!IsLoaded || Creative is null)
        {
            Owner.Warn($"mobile ads: {Format} '{UnitId}' shown before an ad finished loading; nothing shown");
            return false;
        }
        if (Owner.IsCapped(UnitId, Format, out var left))
        {
            // Loaded before the cap began: the network does not serve it now.
            Owner.Info($"mobile ads: {Format} '{UnitId}' held back by the frequency cap ({Math.Ceiling(left):0} s of play to go); nothing shown");
            return false;
        }
        Owner.Pacing.Record();
        var presentation = new AdPresentation(Owner, this, Creative, Owner.Now, VideoSecondsOfShow());
        AfterShown();
        Owner.Open(presentation);
        RaiseOpening();
        Started(presentation);
        return true;
    }

    private protected abstract double VideoSecondsOfShow();
    private protected abstract void AfterShown();
    private protected virtual void Started(AdPresentation presentation) { }

    internal virtual void VideoCompleted(AdPresentation presentation) { }

    internal void PresentationClosed() => RaiseClosed();

    internal bool PresentationClicked(AdPresentation presentation) => OpenClickAddress(presentation.Creative);
}

/// <summary>One interstitial: loaded once, shown once. A new one is created for every request.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(MobileAds owner, string unitId)
        : base(owner, AdFormat.Interstitial, unitId)
    {
    }

    private protected override bool CanLoad() => LoadState != AdLoadState.Used;
    private protected override double VideoSecondsOfShow() => 0;
    private protected override void AfterShown() => LoadState = AdLoadState.Used;
}

/// <summary>
/// The plug-in's one shared rewarded-video object. Each load names the unit; a new load may
/// start while the previous video is still on screen. The reward is given when a video is
/// watched to its end, whether or not the player closes it afterwards.
/// </summary>
public sealed class RewardedVideoAd : FullScreenAd
{
    private double _videoSeconds;
    private double _rewardAmount;
    private string _rewardType = "";

    internal RewardedVideoAd(MobileAds owner)
        : base(owner, AdFormat.Rewarded, "")
    {
    }

    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<AdRewardEventArgs>? OnAdRewarded;

    public void LoadAd(AdRequest request, string unitId)
    {
        UnitId = unitId ?? "";
        LoadAd(request);
    }

    private protected override void AfterLoaded(double now)
    {
        var entry = Owner.EntryOf(AdFormat.Rewarded, UnitId);
        _videoSeconds = entry?.VideoSeconds ?? AdInventoryReader.DefaultVideoSeconds;
        _rewardAmount = entry?.RewardAmount ?? 0;
        _rewardType = entry?.RewardType ?? "";
    }

    private protected override double VideoSecondsOfShow() => _videoSeconds;

    private protected override void AfterShown()
    {
        // The video is taken off the shared object: the next load starts from nothing.
        LoadState = AdLoadState.NotLoaded;
        Creative = null;
    }

    private protected override void Started(AdPresentation presentation)
    {
        presentation.RewardAmount = _rewardAmount;
        presentation.RewardType = _rewardType;
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }

    internal override void VideoCompleted(AdPresentation presentation) =>
        OnAdRewarded?.Invoke(this, new AdRewardEventArgs(presentation.RewardAmount, presentation.RewardType));
}

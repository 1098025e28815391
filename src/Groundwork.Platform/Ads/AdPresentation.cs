namespace Groundwork.Platform.Ads;

/// <summary>
/// A full-screen ad on screen: it covers the game and takes its input until closed. A video
/// runs for its length in unscaled time; the close control is always there.
/// </summary>
public sealed class AdPresentation : IAdTimer
{
    private readonly MobileAds _owner;
    private readonly FullScreenAd _source;

    internal AdPresentation(MobileAds owner, FullScreenAd source, AdCreative creative, double openedAt, double videoSeconds)
    {
        _owner = owner;
        _source = source;
        Creative = creative;
        OpenedAt = openedAt;
        VideoSeconds = videoSeconds;
        UnitId = source.UnitId;
        Format = source.Format;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public AdCreative Creative { get; }
    public double OpenedAt { get; }

    /// <summary>Length of the video; 0 for a still interstitial.</summary>
    public double VideoSeconds { get; }

    public bool IsVideo => VideoSeconds > 0;
    public bool VideoEnded { get; private set; }
    public bool IsClosed { get; private set; }

    internal double RewardAmount { get; set; }
    internal string RewardType { get; set; } = "";

    public double DueAt { get; private set; } = double.NaN;
    bool IAdTimer.InTimerList { get; set; }

    /// <summary>0..1 through the video (1 for a still ad).</summary>
    public float Progress => !IsVideo ? 1f : (float)Math.Clamp((_owner.Now - OpenedAt) / VideoSeconds, 0, 1);

    internal void SetDue(double at) => DueAt = at;

    /// <summary>Called once when it goes on screen.</summary>
    internal void Begin()
    {
        if (IsVideo) _owner.Schedule(this, OpenedAt + VideoSeconds);
        else if (_owner.Settings.AutoCloseSeconds is { } auto) _owner.Schedule(this, OpenedAt + auto);
    }

    void IAdTimer.Fire(double now)
    {
        DueAt = double.NaN;
        if (IsClosed) return;
        if (IsVideo && !VideoEnded)
        {
            VideoEnded = true;
            _source.VideoCompleted(this);
            if (!IsClosed && _owner.Settings.AutoCloseSeconds is { } afterVideo) _owner.Schedule(this, now + afterVideo);
            return;
        }
        Close();
    }

    /// <summary>The player's close control.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        DueAt = double.NaN;
        _owner.Closed(this);
        _source.PresentationClosed();
    }

    /// <summary>The player taps the ad: its click address opens (the ad stays until closed).</summary>
    public bool Click() => !IsClosed && _source.PresentationClicked(this);
}

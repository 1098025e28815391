namespace Groundwork.Platform.Ads;

/// <summary>A video of the video-ads service on screen; it ends by itself or by its skip control.</summary>
public sealed class VideoPlayback
{
    private readonly VideoAdsService _owner;

    internal VideoPlayback(VideoAdsService owner, string placementId, AdCreative creative, double startedAt, double durationSeconds, double? skipAfterSeconds, Action<ShowResult>? resultCallback)
    {
        _owner = owner;
        PlacementId = placementId;
        Creative = creative;
        StartedAt = startedAt;
        DurationSeconds = durationSeconds;
        SkipAfterSeconds = skipAfterSeconds;
        ResultCallback = resultCallback;
    }

    public string PlacementId { get; }
    public AdCreative Creative { get; }
    public double StartedAt { get; }
    public double DurationSeconds { get; }

    /// <summary>Seconds after the start at which the skip control appears; null: it never does.</summary>
    public double? SkipAfterSeconds { get; }

    internal Action<ShowResult>? ResultCallback { get; }

    public bool IsEnded { get; private set; }

    public double Elapsed => Math.Clamp(_owner.Now - StartedAt, 0, DurationSeconds);

    public float Progress => (float)(Elapsed / DurationSeconds);

    public bool CanSkip => !IsEnded && SkipAfterSeconds is { } s && _owner.Now - StartedAt >= s;

    /// <summary>The player's skip control; false while it is not shown.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        _owner.End(this, ShowResult.Skipped);
        return true;
    }

    internal void MarkEnded() => IsEnded = true;
}

namespace Groundwork.Platform.Ads;

/// <summary>Something the plug-in wakes at a moment of unscaled time (a load ending, a refresh, a video ending).</summary>
internal interface IAdTimer
{
    /// <summary>Unscaled seconds at which to fire; NaN when nothing is pending.</summary>
    double DueAt { get; }

    bool InTimerList { get; set; }

    void Fire(double now);
}

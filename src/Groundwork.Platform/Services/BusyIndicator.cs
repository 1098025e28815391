namespace Groundwork.Platform.Services;

public enum BusyIndicatorStyle { DontShow, Large, Small, InversedLarge, InversedSmall }

/// <summary>
/// The platform's "please wait" spinner: a style and a running flag. State only; a screen that
/// wants to show it reads <see cref="IsRunning"/> (the game never stops it once started).
/// </summary>
public sealed class BusyIndicator
{
    public BusyIndicatorStyle Style { get; private set; } = BusyIndicatorStyle.DontShow;

    public bool IsRunning { get; private set; }

    /// <summary>How many times it was started (starting a running indicator again is harmless).</summary>
    public int StartCount { get; private set; }

    public void SetStyle(BusyIndicatorStyle style) => Style = style;

    public void Start()
    {
        IsRunning = true;
        StartCount++;
    }

    public void Stop() => IsRunning = false;

    /// <summary>Running with a style that shows something.</summary>
    public bool IsVisible => IsRunning && Style != BusyIndicatorStyle.DontShow;
}

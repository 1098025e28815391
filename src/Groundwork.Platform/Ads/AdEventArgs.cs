namespace Groundwork.Platform.Ads;

/// <summary>A load failed; the message says why (no fill, unknown unit, wrong format).</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>A rewarded video was watched to its end.</summary>
public sealed class AdRewardEventArgs(double amount, string type) : EventArgs
{
    public double Amount { get; } = amount;
    public string Type { get; } = type;
}

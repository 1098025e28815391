namespace Groundwork.Platform.Ads;

/// <summary>
/// How the stand-in serves one ad unit: the format it is, whether each load fills (a pattern
/// cycled load after load), the failure message otherwise, the load latency in seconds, the
/// refresh period of banner and native views (0: never), the creatives taken in turn, and for
/// rewarded units the video length and the reward.
/// </summary>
public sealed record AdUnitEntry(
    string UnitId,
    AdFormat Format,
    IReadOnlyList<bool> FillPattern,
    string FailureMessage,
    double Latency,
    double RefreshSeconds,
    IReadOnlyList<AdCreative> Creatives,
    double VideoSeconds,
    double RewardAmount,
    string RewardType)
{
    /// <summary>Whether the load with this ordinal (0, 1, 2, …) of the unit fills.</summary>
    public bool Fills(int loadOrdinal) => FillPattern.Count > 0 && FillPattern[loadOrdinal % FillPattern.Count];

    public AdCreative? CreativeFor(int fillOrdinal) => Creatives.Count == 0 ? null : Creatives[fillOrdinal % Creatives.Count];

    /// <summary>A rewarded unit offers something for watching to the end; one that offers nothing never fills.</summary>
    public bool HasReward => RewardAmount > 0 && RewardType.Length > 0;
}

/// <summary>One placement of the video-ads service ("video", "rewardedVideo").</summary>
public sealed record VideoPlacementEntry(
    string PlacementId,
    IReadOnlyList<bool> FillPattern,
    double Latency,
    double DurationSeconds,
    double? SkipAfterSeconds,
    IReadOnlyList<AdCreative> Creatives)
{
    public bool Fills(int loadOrdinal) => FillPattern.Count > 0 && FillPattern[loadOrdinal % FillPattern.Count];

    public AdCreative? CreativeFor(int fillOrdinal) => Creatives.Count == 0 ? null : Creatives[fillOrdinal % Creatives.Count];
}

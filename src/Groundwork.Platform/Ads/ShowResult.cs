namespace Groundwork.Platform.Ads;

/// <summary>How a video placement ended; the values are the stored integers.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

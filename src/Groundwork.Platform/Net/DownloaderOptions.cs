namespace Groundwork.Platform.Net;

public sealed record DownloaderOptions
{
    /// <summary>Deadline for a whole request: connecting, every redirect, headers and body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    public int MaxRedirects { get; init; } = 3;

    /// <summary>Largest width and height a downloaded picture may declare.</summary>
    public int MaxPictureSide { get; init; } = PictureHeader.DefaultMaxSide;

    public string UserAgent { get; init; } = "Groundwork";
}

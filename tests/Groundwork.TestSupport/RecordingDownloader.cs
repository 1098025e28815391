using Groundwork.Platform.Net;

namespace Groundwork.TestSupport;

/// <summary>
/// Hands requests to a real downloader and keeps every download, so a test can wait for them:
/// downloads run on background tasks at the machine's speed while headless frames run at their
/// own, so a test that needs a download's result waits for the download, never for a count of frames.
/// </summary>
public sealed class RecordingDownloader(IDownloader inner) : IDownloader
{
    /// <summary>A guard so a broken download fails the test instead of hanging it; never the thing measured.</summary>
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly List<Download> _all = [];

    public IReadOnlyList<Download> All => _all;

    public IEnumerable<string> Urls => _all.Select(d => d.Url);

    /// <summary>Downloads not done yet.</summary>
    public Task[] Pending() => [.. _all.Where(d => !d.IsDone).Select(d => d.WhenDone)];

    /// <summary>Blocks until every download asked for so far is done; throws after <see cref="Guard"/>.</summary>
    public void WaitForPending()
    {
        var pending = Pending();
        if (pending.Length > 0 && !Task.WaitAll(pending, Guard))
            throw new TimeoutException($"downloads still running after {Guard.TotalSeconds} s: {string.Join(", ", _all.Where(d => !d.IsDone).Select(d => d.Url))}");
    }

    public Download GetText(string url, int maxBytes = Downloader.DefaultTextMaxBytes) => Keep(inner.GetText(url, maxBytes));

    public Download GetPicture(string url, int maxBytes = Downloader.DefaultPictureMaxBytes) => Keep(inner.GetPicture(url, maxBytes));

    private Download Keep(Download download)
    {
        _all.Add(download);
        return download;
    }
}

using Groundwork.Platform.Net;

namespace Groundwork.Game.Tests.Promo;

/// <summary>Hands requests to a real downloader and keeps every download, so a test can wait for them.</summary>
internal sealed class RecordingDownloader(IDownloader inner) : IDownloader
{
    private readonly List<Download> _all = [];

    public IReadOnlyList<Download> All => _all;

    public IEnumerable<string> Urls => _all.Select(d => d.Url);

    public Download GetText(string url, int maxBytes = Downloader.DefaultTextMaxBytes) => Keep(inner.GetText(url, maxBytes));

    public Download GetPicture(string url, int maxBytes = Downloader.DefaultPictureMaxBytes) => Keep(inner.GetPicture(url, maxBytes));

    private Download Keep(Download download)
    {
        _all.Add(download);
        return download;
    }
}

namespace Groundwork.Platform.Net;

/// <summary>What game components ask of the downloader, so tests can hand them scripted downloads.</summary>
public interface IDownloader
{
    Download GetText(string url, int maxBytes = Downloader.DefaultTextMaxBytes);

    Download GetPicture(string url, int maxBytes = Downloader.DefaultPictureMaxBytes);
}

using Groundwork.Platform.Net;
using Groundwork.Platform.Services;

namespace Groundwork.Platform.Hosting;

// Downloads and the URL opener. Created on first use.
public sealed partial class Engine
{
    private IDownloader? _downloader;
    private IUrlOpener? _urlOpener;

    /// <summary>The content folder that <c>content://</c> addresses read from; set by the host before the first download.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Text and picture downloads over http(s) and from <c>content://</c>; tests may hand in scripted ones.</summary>
    public IDownloader Downloader
    {
        get => _downloader ??= new Downloader(Log, ContentRoot ?? throw new InvalidOperationException(
            "the engine has no content folder (ContentRoot) for content:// downloads; the host sets it at start-up"));
        set => _downloader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A downloader was handed in or can be made (there is a content folder).</summary>
    internal bool CanDownload => _downloader is not null || ContentRoot is not null;

    /// <summary>Opens web addresses: the desktop's opener in a window, a recorder when headless.</summary>
    public IUrlOpener UrlOpener
    {
        get => _urlOpener ??= IsHeadless ? new RecordingUrlOpener(Log) : new SystemUrlOpener(Log);
        set => _urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }
}

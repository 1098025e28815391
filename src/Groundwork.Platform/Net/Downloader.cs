/*
 * Runs each accepted request as a background task and reports its outcome through the Download
 * handed back to the caller. Start refuses bad addresses and requests after shutdown by returning
 * an already failed Download; otherwise RunAsync fetches from the web or the content folder,
 * checks picture headers and finishes the Download. A single shutdown token is shared by the
 * running tasks, and Dispose cancels it.
 */
using Groundwork.Platform.Logging;

namespace Groundwork.Platform.Net;

/// <summary>
/// Starts downloads on background tasks; the returned <see cref="Download"/> is polled from the
/// main loop. Reads http, https and <c>content://</c> (files under the content folder); any
/// other address fails at once without a request.
/// </summary>
public sealed class Downloader : IDownloader, IDisposable
{
    public const int DefaultTextMaxBytes = 256 * 1024;
    public const int DefaultPictureMaxBytes = 2 * 1024 * 1024;

    private readonly Log _log;
    private readonly DownloaderOptions _options;
    private readonly HttpFetcher _http;
    private readonly ContentFiles _content;
    private readonly CancellationTokenSource _shutdown = new();

    public Downloader(Log log, string contentRoot, DownloaderOptions? options = null)
    {
        _log = log;
        _options = options ?? new DownloaderOptions();
        // Options are checked here so that a bad value throws to whoever builds the downloader
        // instead of failing each later download.
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(_options.Timeout, TimeSpan.Zero, nameof(options));
        ArgumentOutOfRangeException.ThrowIfNegative(_options.MaxRedirects, nameof(options));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(_options.MaxPictureSide, nameof(options));
        _http = new HttpFetcher(_options);
        _content = new ContentFiles(contentRoot);
    }

    public Download GetText(string url, int maxBytes = DefaultTextMaxBytes) => Start(url, maxBytes, picture: false);

    /// <summary>Downloads a PNG or JPEG; it succeeds only once its header passed <see cref="PictureHeader"/>.</summary>
    public Download GetPicture(string url, int maxBytes = DefaultPictureMaxBytes) => Start(url, maxBytes, picture: true);

    private Download Start(string url, int maxBytes, bool picture)
    {
        // A cap of zero or less is a caller's mistake and throws; a bad address comes back as a
        // failed Download.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (_shutdown.IsCancellationRequested) return Refuse(url, "downloader is shut down");
        if (!DownloadAddress.TryParse(url, out var address, out var error)) return Refuse(url, error);

        var download = new Download(url);
        var token = _shutdown.Token;
        // Nothing awaits this task, so RunAsync has to turn exceptions into a failed Download; one
        // that escaped would leave IsDone false for good.
        _ = Task.Run(() => RunAsync(download, address, maxBytes, picture, token));
        return download;
    }

    private async Task RunAsync(Download download, DownloadAddress address, int maxBytes, bool picture, CancellationToken token)
    {
        try
        {
            var bytes = address.WebUri is { } uri
                ? await _http.FetchAsync(uri, maxBytes, download, token).ConfigureAwait(false)
                : await _content.ReadAsync(address.ContentPath!, maxBytes, token).ConfigureAwait(false);

            PictureInfo? info = null;
            if (picture)
            {
                // Checked before Succeed, so the bytes of a picture with a bad header are never
                // published through the Download.
                if (!PictureHeader.TryRead(bytes, out var header, out var pictureError, _options.MaxPictureSide))
                    throw new DownloadFailure(pictureError);
                info = header;
            }
            download.Succeed(bytes, info);
        }
        catch (DownloadFailure failure)
        {
            Fail(download, failure.Message);
        }
        catch (Exception) when (token.IsCancellationRequested)
        {
            // After shutdown, whatever exception the cancellation caused is reported this way. A
            // DownloadFailure is caught earlier and keeps its own message.
            Fail(download, "cancelled: the downloader was shut down");
        }
        catch (Exception e)
        {
            // Failures not worded as DownloadFailure end here, such as an IOException from reading
            // a content file or from RealPath's link limit. The log gets the full exception, the
            // Download just its message.
            _log.Error($"download {DisplayText.Address(download.Url)} failed unexpectedly: {e}");
            Fail(download, $"download failed: {e.Message}");
        }
    }

    private Download Refuse(string url, string error)
    {
        _log.Warn($"download {DisplayText.Address(url)} refused: {error}");
        // A null url gets this far, because TryParse reports it as an empty address.
        return Download.Failed(url ?? "", error);
    }

    private void Fail(Download download, string error)
    {
        _log.Warn($"download {DisplayText.Address(download.Url)} failed: {error}");
        download.Fail(error);
    }

    /// <summary>Cancels downloads in flight (they end with an error) and releases the connection pool.</summary>
    public void Dispose()
    {
        if (_shutdown.IsCancellationRequested) return;
        // Cancelled before the client is disposed, so that downloads broken off by the disposal
        // see the token set and report a shutdown.
        _shutdown.Cancel();
        _http.Dispose();
    }
}

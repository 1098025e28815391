/*
 * Fetches one web address into a byte array, or throws DownloadFailure with a readable reason.
 * FetchAsync sets the deadline and translates network exceptions, FetchFollowingRedirectsAsync
 * sends one request per hop, and ReadBodyAsync collects the final body under the byte cap while
 * reporting progress. One HttpClient, and so one connection pool, serves all fetches until
 * Dispose.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Groundwork.Platform.Net;

/// <summary>
/// GETs over http(s) with one deadline for the whole request, redirects followed by hand under
/// <see cref="RedirectRule"/>, and a byte cap enforced both on Content-Length and while reading.
/// </summary>
internal sealed class HttpFetcher : IDisposable
{
    private const int ReadChunk = 16 * 1024;

    private readonly HttpClient _client;
    private readonly DownloaderOptions _options;

    public HttpFetcher(DownloaderOptions options)
    {
        _options = options;
        var handler = new SocketsHttpHandler
        {
            // The runtime would follow up to 50 redirects, to ftp: included.
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = options.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Our own token is the deadline: HttpClient.Timeout does not cover reading the body.
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue(options.UserAgent, null));
    }

    public async Task<byte[]> FetchAsync(Uri uri, int maxBytes, Download progress, CancellationToken shutdown)
    {
        // The linked token fires on shutdown or on the deadline, whichever comes first; the filter
        // below tells them apart by looking at shutdown alone.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
        deadline.CancelAfter(_options.Timeout);
        try
        {
            // Awaited here rather than returned as a task, so the handlers below apply and the
            // deadline source lives until the body is read.
            return await FetchFollowingRedirectsAsync(uri, maxBytes, progress, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!shutdown.IsCancellationRequested)
        {
            // Cancellation without a shutdown means time ran out. A shutdown passes through as
            // OperationCanceledException for Downloader to report.
            throw new DownloadFailure($"timed out after {_options.Timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException e)
        {
            throw new DownloadFailure($"connection failed: {e.Message}");
        }
        catch (IOException e)
        {
            // A connection that breaks while the body is being streamed shows up as IOException
            // instead of HttpRequestException.
            throw new DownloadFailure($"connection failed: {e.Message}");
        }
    }

    private async Task<byte[]> FetchFollowingRedirectsAsync(Uri uri, int maxBytes, Download progress, CancellationToken token)
    {
        // No exit condition: each round returns a body, throws, or moves uri to the next hop.
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            // Returns once the headers are in; by default HttpClient would buffer the whole body
            // before the cap could be checked.
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (IsRedirect(response.StatusCode))
            {
                // With MaxRedirects 3, redirects 0, 1 and 2 are followed and a fourth redirect
                // response fails, so at most four requests are sent. Zero refuses the first
                // redirect.
                if (redirects == _options.MaxRedirects)
                    throw new DownloadFailure($"more than {_options.MaxRedirects} redirects");
                uri = NextLocation(uri, response);
                continue;
            }
            if (!response.IsSuccessStatusCode)
                throw new DownloadFailure(StatusText(response));
            return await ReadBodyAsync(response.Content, maxBytes, progress, token).ConfigureAwait(false);
        }
    }

    private static Uri NextLocation(Uri current, HttpResponseMessage response)
    {
        var location = response.Headers.Location
            ?? throw new DownloadFailure($"HTTP {(int)response.StatusCode} redirect without a valid Location header");
        // A relative Location is resolved against the address that sent it: "b.txt" received from
        // "/a/x.txt" leads to "/a/b.txt".
        var next = location.IsAbsoluteUri ? location : new Uri(current, location);
        // Asked on every hop with the absolute address; null means the hop is allowed.
        var refusal = RedirectRule.Refusal(current, next);
        if (refusal is not null) throw new DownloadFailure(refusal);
        return next;
    }

    private static async Task<byte[]> ReadBodyAsync(HttpContent content, int maxBytes, Download progress, CancellationToken token)
    {
        var declared = content.Headers.ContentLength;
        // False when no length was declared, since comparing null gives false; such bodies are
        // capped in the loop further down.
        if (declared > maxBytes) throw TooLarge(maxBytes);

        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (declared is long length)
        {
            // The check above keeps this allocation within maxBytes. A declared length of zero
            // skips the loop and returns an empty body.
            var body = new byte[length];
            var read = 0;
            while (read < body.Length)
            {
                var n = await stream.ReadAsync(body.AsMemory(read), token).ConfigureAwait(false);
                // One read may bring fewer bytes than asked for, so only a read of zero means the
                // stream ended early.
                if (n == 0) throw new DownloadFailure($"response ended after {read} of {length} bytes");
                read += n;
                progress.ReportProgress(read, length);
            }
            return body;
        }

        // No Content-Length: count while reading so an endless body still stops at the cap.
        using var collected = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(ReadChunk);
        try
        {
            int n;
            // The rented array may be longer than ReadChunk, hence the slice.
            while ((n = await stream.ReadAsync(chunk.AsMemory(0, ReadChunk), token).ConfigureAwait(false)) > 0)
            {
                // Tested before writing, so collected never exceeds the cap: with maxBytes 100 and
                // 90 collected, 10 more are accepted and 11 throw.
                if (collected.Length + n > maxBytes) throw TooLarge(maxBytes);
                collected.Write(chunk, 0, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return collected.ToArray();
    }

    /// <summary>
    /// Other 3xx codes, such as 304, are not followed and end as a status error.
    /// </summary>
    private static bool IsRedirect(HttpStatusCode status) => status is
        HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
        or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string StatusText(HttpResponseMessage response)
    {
        // The reason can be missing, as HTTP/2 does not send one; the code then stands alone.
        var reason = response.ReasonPhrase?.Trim();
        return string.IsNullOrEmpty(reason)
            ? $"HTTP {(int)response.StatusCode}"
            : $"HTTP {(int)response.StatusCode} {reason}";
    }

    private static DownloadFailure TooLarge(int maxBytes) => new($"response larger than {maxBytes} bytes");

    public void Dispose() => _client.Dispose();
}

/*
 * Drives the downloader over real sockets to pin down how HTTP outcomes appear on a download:
 * text, bytes, progress, error and log lines. Most tests start a LoopbackServer with a handler
 * that scripts the response, request its Url, await Finished and then assert on the finished
 * download. The redirect rule and the address-scheme checks need no server, so they are called
 * directly. Failures are expected as Error text with the body withheld, so tests look at Error
 * instead of catching exceptions.
 */
using System.Text;
using Groundwork.Platform.Net;
using static Groundwork.Platform.Tests.Net.DownloadTesting;

namespace Groundwork.Platform.Tests.Net;

public class DownloaderHttpTests
{
    // Long enough that a loaded machine still delivers the first bytes before it, so the progress
    // at the time-out is the slow server's, not the scheduler's.
    private static readonly DownloaderOptions ShortTimeout = new() { Timeout = TimeSpan.FromSeconds(2) };

    [Fact]
    public async Task Text_body_arrives_whole_with_progress_one()
    {
        // The leading U+FEFF travels as the three bytes EF BB BF. Text must drop it, while Bytes
        // must still equal what was sent.
        var body = "\uFEFF<games>Grüße</games>";
        await using var server = new LoopbackServer(x => x.RespondAsync(200, "OK", Encoding.UTF8.GetBytes(body)));
        using var downloader = NewDownloader(out var log);

        var download = downloader.GetText(server.Url("/feed.xml"));
        Assert.Equal("", download.Text); // nothing to read before it ends
        await download.Finished();

        Assert.Null(download.Error);
        Assert.Equal(1f, download.Progress);
        Assert.Equal("<games>Grüße</games>", download.Text); // byte-order mark dropped
        Assert.Equal(Encoding.UTF8.GetBytes(body), download.Bytes);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public async Task Body_without_content_length_reaches_progress_one()
    {
        // With no declared length, the body ends when the handler returns and the server closes
        // the connection. Progress has no total to divide by, so reaching 1 has to come from
        // completion itself.
        await using var server = new LoopbackServer(async x =>
        {
            await x.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
            await x.WriteAsync(new string('a', 40_000));
        });
        using var downloader = NewDownloader(out _);

        var download = await downloader.GetText(server.Url("/")).Finished();

        Assert.Null(download.Error);
        Assert.Equal(1f, download.Progress);
        Assert.Equal(40_000, download.Text.Length);
    }

    /// <summary>
    /// The 503 row sends an empty reason phrase, and the expected text then has no trailing space
    /// after the number.
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found", "HTTP 404 Not Found")]
    [InlineData(500, "Internal Server Error", "HTTP 500 Internal Server Error")]
    [InlineData(503, "", "HTTP 503")]
    public async Task Http_error_status_becomes_error_text(int status, string reason, string expected)
    {
        await using var server = new LoopbackServer(x => x.RespondAsync(status, reason, "<html>oops</html>"u8.ToArray()));
        using var downloader = NewDownloader(out var log);

        var download = await downloader.GetText(server.Url("/missing.xml")).Finished();

        Assert.Equal(expected, download.Error);
        // The error page does have a body, but it must not show up as downloaded content or as
        // full progress.
        Assert.True(download.Progress < 1f);
        Assert.Empty(download.Bytes);
        Assert.Equal("", download.Text);
        // The log line has to name the address and finish with the same text as Error.
        Assert.Contains(log.Lines, l => l.Contains("/missing.xml") && l.EndsWith(expected));
    }

    /// <summary>
    /// The points at which the scripted server falls behind: before the head, after half the body,
    /// or continuously while still sending.
    /// </summary>
    public enum Slowness { HeadersNeverCome, BodyStallsHalfway, BodyDrips }

    // The drip sends a byte every 250 ms: a per-read idle timeout would never fire; only a
    // deadline over the whole request ends it.
    [Theory]
    [InlineData(Slowness.HeadersNeverCome, 0f, 0f)]
    [InlineData(Slowness.BodyStallsHalfway, 0.5f, 0.5f)]
    [InlineData(Slowness.BodyDrips, 0.001f, 0.2f)]
    public async Task Slow_server_ends_in_a_timeout(Slowness slowness, float minProgress, float maxProgress)
    {
        await using var server = new LoopbackServer(async x =>
        {
            if (slowness != Slowness.HeadersNeverCome)
            {
                // The declared length of 100 makes progress a plain fraction: 50 bytes sent before
                // the stall reads as 0.5.
                await x.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n");
                if (slowness == Slowness.BodyStallsHalfway) await x.WriteAsync(new string('b', 50));
                // At four bytes a second, about 8 of the 100 bytes arrive within the 2 s limit, so
                // progress is near 0.08 and inside the 0.001 to 0.2 range. Sending them all would
                // take about 25 s, far past the deadline.
                for (var i = 0; slowness == Slowness.BodyDrips && i < 100; i++)
                {
                    await x.WriteAsync("c");
                    // The token ends this wait when the server is disposed. The resulting
                    // cancellation is swallowed by the server's ServeAsync.
                    await Task.Delay(250, x.Stopping);
                }
            }
            await x.HoldAsync();
        });
        using var downloader = NewDownloader(out _, options: ShortTimeout);

        var download = await downloader.GetText(server.Url("/slow")).Finished();

        Assert.Equal("timed out after 2 s", download.Error);
        Assert.InRange(download.Progress, minProgress, maxProgress);
    }

    /// <summary>
    /// The ways a response can mark the end of its body. Only ContentLength tells the client the
    /// size in advance.
    /// </summary>
    public enum Framing { ContentLength, UntilClose, Chunked }

    /// <summary>
    /// The cap is inclusive: exactly 1000 bytes pass and a declared 1001 fail. The 50,000,000-byte
    /// rows announce no total, so the limit can only be enforced by counting bytes as they arrive.
    /// </summary>
    [Theory]
    [InlineData(Framing.ContentLength, 1000, null)]
    [InlineData(Framing.UntilClose, 1000, null)]
    [InlineData(Framing.Chunked, 1000, null)]
    [InlineData(Framing.ContentLength, 1001, "response larger than 1000 bytes")]
    [InlineData(Framing.UntilClose, 50_000_000, "response larger than 1000 bytes")]
    [InlineData(Framing.Chunked, 50_000_000, "response larger than 1000 bytes")]
    public async Task Body_is_capped_with_and_without_content_length(Framing framing, int size, string? expected)
    {
        await using var server = new LoopbackServer(async x =>
        {
            if (framing == Framing.ContentLength)
            {
                // Only the head is sent when oversized: the cap must act on the declared length alone.
                await x.WriteAsync($"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\n\r\n");
                if (size <= 1000) await x.WriteAsync(new byte[size]);
                // Keeping the connection open means the client must rely on the declared length.
                // In the 1001 row, a client that waited for the body would end in a time-out
                // instead of the size error.
                await x.HoldAsync();
                return;
            }
            var chunked = framing == Framing.Chunked;
            await x.WriteAsync(chunked ? "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n" : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
            // Once the client gives up and closes, a later write fails with an exception that the
            // server ignores, so an oversized body need not be sent to its end.
            for (var sent = 0; sent < size; sent += 500)
            {
                var piece = new byte[Math.Min(500, size - sent)];
                // A chunk is its length in hexadecimal, a line break, the data and another line
                // break. A full 500-byte piece is therefore announced as 1F4.
                await x.WriteAsync(chunked ? [.. Encoding.ASCII.GetBytes($"{piece.Length:X}\r\n"), .. piece, (byte)'\r', (byte)'\n'] : piece);
            }
            // A chunk of length zero marks the end of a chunked body. Without it the client would
            // see the 1000-byte response as cut short.
            if (chunked) await x.WriteAsync("0\r\n\r\n");
        });
        using var downloader = NewDownloader(out _);

        var download = await downloader.GetText(server.Url("/big"), maxBytes: 1000).Finished();

        Assert.Equal(expected, download.Error);
        // A body over the cap leaves Bytes empty; the part that did fit is not kept.
        Assert.Equal(expected is null ? 1000 : 0, download.Bytes.Length);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/feed.xml", "redirect to ftp: refused")]
    [InlineData("file:///etc/passwd", "redirect to file: refused")]
    [InlineData("javascript:alert(1)", "redirect to javascript: refused")]
    public async Task Redirect_to_another_scheme_is_refused_without_a_request(string location, string expected)
    {
        await using var server = new LoopbackServer(x => x.RedirectAsync(302, location));
        using var downloader = NewDownloader(out _);

        var download = await downloader.GetText(server.Url("/start")).Finished();

        Assert.Equal(expected, download.Error);
        // A single recorded path shows that the server got the first request and nothing after the
        // refusal.
        Assert.Equal(["/start"], server.Paths);
    }

    /// <summary>
    /// The number in the path counts the redirects so far. With hops = 3, /0, /1 and /2 redirect
    /// and /3 answers, which is three redirects and allowed. With hops = 4, /3 redirects as well,
    /// and that fourth one is refused.
    /// </summary>
    [Theory]
    [InlineData(3, null)]
    [InlineData(4, "more than 3 redirects")]
    public async Task At_most_three_redirects_are_followed(int hops, string? expected)
    {
        await using var server = new LoopbackServer(x =>
        {
            var hop = int.Parse(x.Path.TrimStart('/'));
            // Relative and absolute locations, and each redirect status, along the way.
            int[] statuses = [301, 302, 303, 307, 308];
            // Even hops send a relative location and odd hops an absolute one: /0 answers 301 to
            // /1, /1 answers 302 with a full address, /2 answers 303 to /3. The client must
            // resolve a relative location against the current address.
            return hop < hops
                ? x.RedirectAsync(statuses[hop % statuses.Length], hop % 2 == 0 ? $"/{hop + 1}" : x.Url($"/{hop + 1}"))
                : x.RespondAsync(200, "OK", "arrived"u8.ToArray());
        });
        using var downloader = NewDownloader(out _);

        var download = await downloader.GetText(server.Url("/0")).Finished();

        Assert.Equal(expected, download.Error);
        Assert.Equal(expected is null ? "arrived" : "", download.Text);
    }

    [Fact]
    public async Task Redirect_without_location_is_an_error()
    {
        // RespondAsync is used because RedirectAsync adds a Location header to its response.
        await using var server = new LoopbackServer(x => x.RespondAsync(302, "Found", []));
        using var downloader = NewDownloader(out _);

        var download = await downloader.GetText(server.Url("/")).Finished();

        Assert.Equal("HTTP 302 redirect without a valid Location header", download.Error);
    }

    /// <summary>
    /// The rule is tested as a plain function because the loopback server speaks no TLS and so
    /// cannot play the https side. Changing host is allowed, and so is moving up from http to
    /// https; dropping from https to http is not.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/x", "http://a.example/x", "redirect from https to http refused")]
    [InlineData("https://a.example/x", "ftp://a.example/x", "redirect to ftp: refused")]
    [InlineData("http://a.example/x", "file:///etc/passwd", "redirect to file: refused")]
    [InlineData("http://a.example/x", "https://b.example/y", null)]
    [InlineData("https://a.example/x", "https://b.example/y", null)]
    [InlineData("http://a.example/x", "http://b.example/y", null)]
    public void Redirect_rule(string from, string to, string? expected)
    {
        // Refusal returns null when the redirect may be followed, otherwise the error text.
        Assert.Equal(expected, RedirectRule.Refusal(new Uri(from), new Uri(to)));
    }

    [Theory]
    [InlineData("file:///etc/passwd", "address scheme file: refused (only http, https and content:// are read)")]
    [InlineData("ftp://127.0.0.1/feed.xml", "address scheme ftp: refused (only http, https and content:// are read)")]
    [InlineData("javascript:alert(1)", "address scheme javascript: refused (only http, https and content:// are read)")]
    [InlineData("data:text/plain,hi", "address scheme data: refused (only http, https and content:// are read)")]
    [InlineData("feed.xml", "not an absolute address: 'feed.xml'")]
    [InlineData("", "empty download address")]
    public void Other_schemes_fail_at_once(string url, string expected)
    {
        using var downloader = NewDownloader(out var log);

        var download = downloader.GetText(url);

        // There is no await before this check: a refused address must give back a download that is
        // already finished.
        Assert.True(download.IsDone);
        Assert.Equal(expected, download.Error);
        Assert.Contains(log.Lines, l => l.EndsWith(expected));
    }

    /// <summary>
    /// Columns are case name, body, byte cap and expected error, with null meaning accepted. In the
    /// last row the 100 padding bytes alone fill the cap, so any real picture in front of them
    /// takes the body over it. The 16000x16000 row stays within its byte cap and is rejected for
    /// its declared size.
    /// </summary>
    public static TheoryData<string, byte[], int, string?> Pictures => new()
    {
        { "small png", TestPictures.SmallPng(), 2 * 1024 * 1024, null },
        { "png declaring 16000x16000", TestPictures.PngDeclaring(16000, 16000), 2 * 1024 * 1024, "picture 16000x16000 is larger than the 2048x2048 limit" },
        { "html error page with status 200", "<html>maintenance</html>"u8.ToArray(), 2 * 1024 * 1024, "not a PNG or JPEG picture" },
        { "png over the byte cap", [.. TestPictures.SmallPng(), .. new byte[100]], 100, "response larger than 100 bytes" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task Picture_is_checked_before_it_counts_as_downloaded(string name, byte[] body, int maxBytes, string? expected)
    {
        // Each row is served as image/png, the HTML page included, so the verdict has to come from
        // the bytes and not from the header.
        await using var server = new LoopbackServer(x => x.RespondAsync(200, "OK", body, "Content-Type: image/png"));
        using var downloader = NewDownloader(out _);

        var download = await downloader.GetPicture(server.Url("/thumb.png"), maxBytes).Finished();

        Assert.Equal(expected, download.Error);
        if (expected is null)
        {
            Assert.Equal(new PictureInfo(PictureFormat.Png, 1, 1), download.PictureInfo);
            Assert.Equal(1f, download.Progress);
            Assert.Equal(body, download.Bytes);
        }
        else
        {
            // Whole body read, but a rejected picture must not look complete.
            Assert.True(download.Progress < 1f, name);
            Assert.Null(download.PictureInfo);
            Assert.Empty(download.Bytes);
        }
    }

    [Fact]
    public async Task Connection_refused_is_an_error()
    {
        // Starting a server and disposing it yields a port that was just free and no longer has a
        // listener, so the connection attempt is turned down.
        var server = new LoopbackServer(x => Task.CompletedTask);
        var url = server.Url("/gone");
        await server.DisposeAsync();
        using var downloader = NewDownloader(out _);

        var download = await downloader.GetText(url).Finished();

        // Only the prefix is compared because the wording of socket errors differs between
        // operating systems.
        Assert.StartsWith("connection failed: ", download.Error);
    }

    [Fact]
    public async Task Dispose_ends_downloads_in_flight()
    {
        // Completed once the request has reached the handler. Without waiting for it, Dispose
        // could run before the download was in flight and the test would cover a different case.
        var arrived = new TaskCompletionSource();
        await using var server = new LoopbackServer(x =>
        {
            arrived.TrySetResult();
            return x.HoldAsync();
        });
        // Not declared with using, because disposing at a chosen moment is the step under test.
        var downloader = NewDownloader(out _);
        var download = downloader.GetText(server.Url("/held"));
        await arrived.Task.WaitAsync(TimeSpan.FromSeconds(30));

        downloader.Dispose();
        await download.Finished();

        Assert.Equal("cancelled: the downloader was shut down", download.Error);
        // A call after disposal does not throw. It returns a download whose Error is already set,
        // which is why it can be read without waiting.
        Assert.Equal("downloader is shut down", downloader.GetText(server.Url("/later")).Error);
    }
}

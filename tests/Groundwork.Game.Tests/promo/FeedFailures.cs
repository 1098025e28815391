using Groundwork.Platform.Net;
using Groundwork.Platform.Tests.Net;

namespace Groundwork.Game.Tests.Promo;

/// <summary>
/// Ways a promotion file can fail on the wire or in its markup, served by the rig's loopback
/// server. Each gives the error text the component must log after its prefix; the markup cases
/// point their entities at an outside listener that must see no request.
/// </summary>
internal static class FeedFailures
{
    private const string SlowerThanTheTimeout = "body slower than the time-out";

    // Only the slow body meets the short time-out: every other case gets the downloader's own, so a
    // loaded machine answering a 404 late is not taken for a time-out.
    private static readonly DownloaderOptions ShortTimeout = new() { Timeout = TimeSpan.FromSeconds(0.5) };

    /// <summary>The downloader options the rig needs for the failure <paramref name="name"/>.</summary>
    public static DownloaderOptions? OptionsFor(string name) => name == SlowerThanTheTimeout ? ShortTimeout : null;

    public static TheoryData<string> Names => new()
    {
        "404", "500", SlowerThanTheTimeout, "oversized with Content-Length", "oversized without Content-Length",
        "redirect to ftp", "redirect to file", "malformed XML", "external entity", "entity expansion",
    };

    /// <summary>Serves the failure at <paramref name="path"/>; returns the expected error text (a prefix for XML errors).</summary>
    public static string Arrange(string name, PromoRig rig, string path, LoopbackServer outside)
    {
        var secret = outside.Url("/secret.txt");
        switch (name)
        {
            case "404":
                return "HTTP 404 Not Found";
            case "500":
                rig.Serve(path, x => x.RespondAsync(500, "Internal Server Error", "<html>oops</html>"u8.ToArray()));
                return "HTTP 500 Internal Server Error";
            case SlowerThanTheTimeout:
                rig.Serve(path, async x =>
                {
                    await x.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n<games>");
                    for (var i = 0; i < 100; i++)
                    {
                        await x.WriteAsync(" ");
                        await Task.Delay(100, x.Stopping);
                    }
                });
                return "timed out after 0.5 s";
            case "oversized with Content-Length":
                rig.Serve(path, async x =>
                {
                    await x.WriteAsync($"HTTP/1.1 200 OK\r\nContent-Length: {Downloader.DefaultTextMaxBytes + 1}\r\n\r\n");
                    await x.HoldAsync();
                });
                return $"response larger than {Downloader.DefaultTextMaxBytes} bytes";
            case "oversized without Content-Length":
                rig.Serve(path, async x =>
                {
                    await x.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n<games>");
                    var filler = new byte[16 * 1024];
                    Array.Fill(filler, (byte)' ');
                    for (var i = 0; i < 40; i++) await x.WriteAsync(filler);
                });
                return $"response larger than {Downloader.DefaultTextMaxBytes} bytes";
            case "redirect to ftp":
                rig.Serve(path, x => x.RedirectAsync(302, "ftp://127.0.0.1/feed.xml"));
                return "redirect to ftp: refused";
            case "redirect to file":
                rig.Serve(path, x => x.RedirectAsync(301, "file:///etc/passwd"));
                return "redirect to file: refused";
            case "malformed XML":
                rig.Serve(path, "<games><count id=\"3\"><game id=\"1\"></games>");
                return "XML error: ";
            case "external entity":
                rig.Serve(path, $"""
                    <?xml version="1.0"?>
                    <!DOCTYPE games [ <!ENTITY secret SYSTEM "{secret}"> ]>
                    <games><count id="3"/><game id="1"><bundleId>&secret;</bundleId><adsEnabled>&secret;</adsEnabled><promoText>&secret;</promoText><thumbURL>&secret;</thumbURL><Link>&secret;</Link></game></games>
                    """);
                return "XML error: For security reasons DTD is prohibited";
            case "entity expansion":
                rig.Serve(path, $"""
                    <?xml version="1.0"?>
                    <!DOCTYPE games SYSTEM "{outside.Url("/bomb.dtd")}" [
                      <!ENTITY a "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa">
                      <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">
                      <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
                      <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;">
                      <!ENTITY e "&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;">
                      <!ENTITY f "&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;">
                    ]>
                    <games><count id="3"/><game id="1"><bundleId>&f;</bundleId><adsEnabled>&f;</adsEnabled><promoText>&f;</promoText><thumbURL>&f;</thumbURL><Link>&f;</Link></game></games>
                    """);
                return "XML error: For security reasons DTD is prohibited";
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "no such failure case");
        }
    }

    /// <summary>After a probe of its own is answered, the outside listener has seen every request made to it.</summary>
    public static async Task AssertNoOutsideRequest(LoopbackServer outside)
    {
        await outside.ProbeAsync();
        Assert.Equal(["/probe"], outside.Paths);
    }
}

using Groundwork.Platform.Logging;
using Groundwork.Platform.Net;

namespace Groundwork.Platform.Tests.Net;

internal static class DownloadTesting
{
    // A guard so a broken download fails the test instead of hanging it; never the thing measured.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    public static Downloader NewDownloader(out CapturingLogSink sink, string? contentRoot = null, DownloaderOptions? options = null)
    {
        var log = new Log();
        sink = new CapturingLogSink();
        log.AddSink(sink);
        return new Downloader(log, contentRoot ?? Path.GetTempPath(), options);
    }

    public static async Task<Download> Finished(this Download download)
    {
        await download.WhenDone.WaitAsync(Guard);
        Assert.True(download.IsDone);
        return download;
    }
}

using System.Collections.Concurrent;
using System.Text;
using Groundwork.Game.Ads;
using Groundwork.Game.Promo;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Net;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Services;
using Groundwork.Platform.Tests.Net;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Promo;

/// <summary>
/// A headless engine whose promotion host is a loopback HTTP server serving a table of paths
/// (or the shipped content folder), with real downloads, a recording URL opener and the
/// promotion components' class-wide counters cleared before and after. No frequency cap, so the
/// interstitial shows each time a test asks (tests of the cap set an inventory with one).
/// </summary>
internal sealed class PromoRig : IAsyncDisposable
{
    public const string AppId = "com.example.diggers";
    public const string OtherApp = "com.example.cranes";

    private readonly ConcurrentDictionary<string, Func<LoopbackServer.Exchange, Task>> _routes = new();
    private readonly Downloader _downloader;

    public PromoRig(PlatformKind platform = PlatformKind.Android, DownloaderOptions? options = null, bool shippedContent = false, string appId = AppId)
    {
        Host = GameHosts.Wired();
        Engine.Application = new ApplicationInfo(appId, platform);
        Engine.AdInventory = Uncapped;
        _downloader = new Downloader(Engine.Log, shippedContent ? RepositoryPaths.Content : Path.GetTempPath(), options);
        Downloads = new RecordingDownloader(_downloader);
        Engine.Downloader = Downloads;
        Opener = new RecordingUrlOpener(Engine.Log);
        Engine.UrlOpener = Opener;
        if (!shippedContent)
        {
            Server = new LoopbackServer(Serve);
            Engine.AdsSettings = new AdsSettings { PromoHost = Server.Url("/") };
        }
    }

    private static readonly AdInventory Uncapped = new(AdInventory.StandardLatency, AdInventory.Empty.Creatives, AdInventory.Empty.Units,
        AdInventory.Empty.VideoGameIds, AdInventory.Empty.VideoPlacements, new FrequencyCap(0, 0));

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public RecordingDownloader Downloads { get; }
    public RecordingUrlOpener Opener { get; }
    public LoopbackServer? Server { get; }
    public IReadOnlyList<string> Log => Host.LogLines;

    public string Url(string path) => Server!.Url(path);

    /// <summary>Paths the server was asked for, in order.</summary>
    public IReadOnlyList<string> Requests => Server!.Paths;

    public void Serve(string path, string body) => Serve(path, Encoding.UTF8.GetBytes(body));

    public void Serve(string path, byte[] body) => _routes[path] = x => x.RespondAsync(200, "OK", body);

    public void Serve(string path, Func<LoopbackServer.Exchange, Task> respond) => _routes[path] = respond;

    public Node Add(Node node) => Host.Add(node);

    /// <summary>
    /// Runs frames until no download is in flight and a frame has passed without a new one, so
    /// every routine waiting on a download has resumed. Returns the frames run.
    /// </summary>
    public async Task<int> Settle(int maxFrames = 500)
    {
        for (var frames = 1; frames <= maxFrames; frames++)
        {
            var before = Downloads.All.Count;
            Host.Frame();
            var pending = Downloads.All.Where(d => !d.IsDone).Select(d => d.WhenDone).ToArray();
            if (pending.Length > 0) await Task.WhenAll(pending).WaitAsync(RecordingDownloader.Guard);
            else if (Downloads.All.Count == before) return frames;
        }
        throw new InvalidOperationException($"downloads still starting after {maxFrames} frames: {string.Join(", ", Downloads.Urls)}");
    }

    /// <summary>The log lines written while <paramref name="action"/> runs.</summary>
    public IReadOnlyList<string> LinesDuring(Action action)
    {
        Host.Capture.Clear();
        action();
        return [.. Log];
    }

    /// <summary>The log lines written while <paramref name="action"/> runs and settles.</summary>
    public async Task<IReadOnlyList<string>> LinesDuring(Func<Task> action)
    {
        Host.Capture.Clear();
        await action();
        return [.. Log];
    }

    private Task Serve(LoopbackServer.Exchange exchange) =>
        _routes.TryGetValue(exchange.Path, out var respond)
            ? respond(exchange)
            : exchange.RespondAsync(404, "Not Found", "no such file"u8.ToArray());

    public async ValueTask DisposeAsync()
    {
        _downloader.Dispose();
        if (Server is not null) await Server.DisposeAsync();
    }
}

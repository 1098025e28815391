using Groundwork.Boot;
using Groundwork.Game.Ads;
using Groundwork.Game.Shell;
using Groundwork.Hosting;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Storage;
using Groundwork.Platform.Ui;
using Groundwork.Settings;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Play;

/// <summary>
/// The shipped game on a headless engine (<see cref="HeadlessGame"/>: the real content wired as
/// the game wires it, saved progress in memory), booted as the executable boots. Taps go through
/// the pointer like a player's. Its downloads (the promotion's feeds and pictures) read files on
/// background tasks: <see cref="RunUntil"/> lets each one end before the next frame, so what a
/// test sees does not depend on how loaded the machine is.
/// </summary>
internal sealed class ContentGame : IDisposable
{
    private readonly HeadlessGame _game = new(ContentDir);
    private readonly RecordingDownloader _downloads;

    public ContentGame() => Engine.Downloader = _downloads = new RecordingDownloader(Engine.Downloader);

    public static string ContentDir => RepositoryPaths.Content;

    public HeadlessGame Game => _game;
    public HeadlessHost Host => _game.Host;
    public Engine Engine => Host.Engine;
    public MemoryPreferencesStore Store => _game.Store;
    public Preferences Prefs => Preferences.Instance;
    public string SceneName => Engine.Scenes.ActiveScene.Name;
    public IReadOnlyList<string> Log => Host.LogLines;

    /// <summary>Boots as the executable does for these options (splash first, then the asked scene).</summary>
    public void Boot(GameOptions? options = null)
    {
        var route = BootRoute.For(options ?? new GameOptions(), GameSession.SplashScene);
        Assert.True(route.Start(Engine), "the first scene did not load");
    }

    public Node Node(string path) => Engine.Scenes.FindNode(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}' in scene '{SceneName}'");

    /// <summary>Taps the middle of an on-screen element and runs the frame that handles it.</summary>
    public void Tap(string path)
    {
        var node = Node(path);
        Assert.True(node.ActiveInHierarchy, $"'{path}' is not showing");
        Engine.Input.Pointer.Tap(node.GetComponent<RectTransform>()!.ScreenCenter);
        Host.Frame();
    }

    /// <summary>
    /// Runs frames until the condition holds (false after <paramref name="maxSeconds"/> of game
    /// time); before each test of it, the downloads asked for so far have ended.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(() =>
    {
        _downloads.WaitForPending();
        return condition();
    }, maxSeconds);

    /// <summary>
    /// Runs frames until no download is in flight and a frame has passed without a new one, so
    /// every routine waiting on a download has resumed (a feed's pictures are asked for after the feed).
    /// </summary>
    public void SettleDownloads(int maxFrames = 500)
    {
        for (var frames = 0; frames < maxFrames; frames++)
        {
            var before = _downloads.All.Count;
            _downloads.WaitForPending();
            Host.Frame();
            if (_downloads.All.Count == before && _downloads.Pending().Length == 0) return;
        }
        throw new Xunit.Sdk.XunitException($"downloads still starting after {maxFrames} frames: {string.Join(", ", _downloads.Urls)}");
    }

    /// <summary>Runs until the named scene is active, failing after <paramref name="maxSeconds"/>.</summary>
    public void RunUntilScene(string scene, double maxSeconds) =>
        Assert.True(RunUntil(() => SceneName == scene, maxSeconds), $"still in '{SceneName}' after {maxSeconds} s, waiting for '{scene}'");

    private const string FullScreenAd = "[ads]/[ad full screen]/FullScreenAd";

    /// <summary>A full-screen ad of the stand-ins or the SDK's promotion interstitial is up (either takes every tap).</summary>
    public bool FullScreenAdUp =>
        Engine.Scenes.PersistentScene.Find(FullScreenAd) is { ActiveInHierarchy: true }
        || TavroSdk.Instance?.crossPromo is { thisCanv.Enabled: true };

    /// <summary>Taps the close control of the ad that is up, as a player does.</summary>
    public void CloseAd()
    {
        var close = TavroSdk.Instance?.crossPromo is { thisCanv.Enabled: true } promo
            ? promo.Node.Find("Card/Close")
            : Engine.Scenes.PersistentScene.Find(FullScreenAd + "/Close");
        if (close is { ActiveInHierarchy: true }) Engine.Input.Pointer.Tap(close.GetComponent<RectTransform>()!.ScreenCenter);
    }

    /// <summary>Closes ads as they come until none is up and the black overlay takes no taps (the ad moment is over).</summary>
    public void RunUntilAdsClear(double maxSeconds) =>
        Assert.True(RunUntil(() =>
        {
            if (FullScreenAdUp) CloseAd();
            return !FullScreenAdUp && GameManager.instance?.blackscreen is not { raycastTarget: true };
        }, maxSeconds), "the ad moment did not end");

    public void Dispose() => _game.Dispose();
}

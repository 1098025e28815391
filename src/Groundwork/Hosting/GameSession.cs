using Groundwork.Boot;
using Groundwork.Game;
using Groundwork.Game.Settings;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Storage;
using Groundwork.Settings;

namespace Groundwork.Hosting;

/// <summary>
/// One run of the game: the data folder, the log file, the saved progress, the engine with its
/// content, and the host (window or headless) that drives it.
/// </summary>
internal sealed class GameSession : IDisposable
{
    public const string SplashScene = "Splash";
    public const string LogFileName = "groundwork.log";

    private readonly SqlitePreferencesStore? _store;
    private readonly FileLogSink? _fileLog;
    private IDisposable? _analytics;

    private GameSession(Engine engine, string dataFolder, SqlitePreferencesStore? store, FileLogSink? fileLog, string contentDir)
    {
        Engine = engine;
        DataFolder = dataFolder;
        ContentDir = contentDir;
        _store = store;
        _fileLog = fileLog;
    }

    public Engine Engine { get; }
    public string DataFolder { get; }
    public string ContentDir { get; }

    /// <summary>Sets up everything a run needs; throws <see cref="SessionException"/> with a clear message.</summary>
    public static GameSession Open(GameOptions options, ILogSink console)
    {
        if (options.ContentDir is null)
            throw new SessionException("no content folder found above the executable or the current folder; pass --content DIR");

        // Every run plays physics sooner or later; its code is compiled beside the boot, not in it.
        Engine.WarmUpPhysicsInBackground();
        var log = new Log();
        log.AddSink(console);

        string folder;
        try
        {
            folder = Platform.Storage.DataFolder.Create(options.DataDir, options.SourceOf("data-dir"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new SessionException($"data folder: {ex.Message}");
        }

        FileLogSink? fileLog = null;
        try
        {
            fileLog = new FileLogSink(Path.Combine(folder, LogFileName));
            log.AddSink(fileLog);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"log file: cannot write to '{folder}': {ex.Message}; logging to the console only");
        }

        SqlitePreferencesStore store;
        try
        {
            store = new SqlitePreferencesStore(folder, log);
        }
        catch (PreferencesStoreException ex)
        {
            fileLog?.Dispose();
            throw new SessionException(ex.Message);
        }
        var engine = new Engine(log)
        {
            IsDevelopmentBuild = options.Dev,
            IsHeadless = options.Headless,
        };
        IDisposable? analytics;
        try
        {
            analytics = GameWiring.Attach(engine, new GameWiringOptions
            {
                ContentDir = options.ContentDir,
                DataFolder = folder,
                PromoHost = options.PromoHost,
                Preferences = store,
                ControlPattern = options.ControlPattern,
                ExcavatorAssist = options.ExcavatorAssist,
                UiScale = options.UiScale,
                StartView = options.View,
            });
        }
        catch (Exception ex) when (ex is InputBindingsException or PhysicsSettingsException)
        {
            store.Dispose();
            fileLog?.Dispose();
            throw new SessionException(ex.Message);
        }
        return new GameSession(engine, folder, store, fileLog, options.ContentDir) { _analytics = analytics };
    }

    /// <summary>Loads the first scene and runs the game in a window or headless; the process exit code.</summary>
    public int Run(GameOptions options)
    {
        if (options.Replay is not null) return ReplayCheck.Run(this, options);
        var route = BootRoute.For(options, SplashScene);
        if (!route.Start(Engine)) return 1;
        var autoplay = options.Autoplay ? AutoplayRun.Attach(Engine, route.Level) : null;
        if (!options.Headless) return RunWindowed(options);
        var host = new HeadlessHost(Engine);
        var limit = FrameLimit(options, host.FrameDelta);
        if (autoplay is not null) return autoplay.RunHeadless(host, limit);
        host.Run(limit);
        Engine.Log.Info($"ran {Engine.Clock.FrameCount} frames of scene '{route.FirstScene}'");
        return 0;
    }

    // A bounded run or a screenshot is a script's: it steps game time like a headless run, so the
    // same flags give the same picture. A bounded one also runs as fast as it can and draws only
    // every few frames (and the last), enough for the window to show it going.
    internal int RunWindowed(GameOptions options)
    {
        const int boundedRunDrawEvery = 30; // a few pictures a game second
        var bounded = options.Frames is not null || options.Seconds is not null;
        var scripted = bounded || options.Screenshot is not null;
        var saved = SavedWindow(options);
        var window = new WindowHostOptions
        {
            Width = saved.Width,
            Height = saved.Height,
            Fullscreen = saved.Fullscreen,
            Msaa = scripted || GameSettings.MsaaToOpenWith(),
            // A player's window follows the preset in force on this machine's renderer.
            MsaaFor = scripted ? null : renderer => GameSettings.RendererKnown(Engine, renderer),
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.Screenshot,
            ScreenshotFolder = DataFolder,
            FixedFrameStep = scripted ? HeadlessHost.DefaultFrameDelta : null,
        };
        if (bounded)
        {
            window.TargetFps = 0;
            window.VSync = false;
            window.DrawEvery = boundedRunDrawEvery;
        }
        return new WindowHost(Engine, window).Run();
    }

    // The player's saved window, where neither the command line, the environment nor
    // content/settings.json gave one (they win for the run). A scripted run keeps the defaults, so
    // its pictures do not depend on what a player chose.
    private static (int Width, int Height, bool Fullscreen) SavedWindow(GameOptions options)
    {
        var scripted = options.Frames is not null || options.Seconds is not null || options.Screenshot is not null;
        var size = options.Sources.ContainsKey("window") || scripted
            ? (options.Window.Width, options.Window.Height)
            : (GameSettings.Get(GameSettings.WindowWidth), GameSettings.Get(GameSettings.WindowHeight));
        var fullscreen = options.Sources.ContainsKey("fullscreen") || scripted ? options.Fullscreen : GameSettings.On(GameSettings.Fullscreen);
        return (size.Item1, size.Item2, fullscreen);
    }

    // Both limits may be given; the run stops at the first one reached. Neither: until the game quits.
    internal static long FrameLimit(GameOptions options, float frameDelta)
    {
        var limit = long.MaxValue;
        if (options.Frames is { } frames) limit = frames;
        if (options.Seconds is { } seconds) limit = Math.Min(limit, HeadlessHost.FramesFor(seconds, frameDelta));
        return limit;
    }

    public void Dispose()
    {
        _analytics?.Dispose();
        _store?.Dispose();
        _fileLog?.Dispose();
    }
}

internal sealed class SessionException(string message) : Exception(message);

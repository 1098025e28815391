using Groundwork.Game.Shell;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Services;
using Groundwork.Platform.Storage;

namespace Groundwork.Game;

/// <summary>What <see cref="GameWiring.Attach"/> connects an engine to; every part is optional.</summary>
public sealed record GameWiringOptions
{
    /// <summary>The content folder; null for an engine whose scenes are built in code (nothing read).</summary>
    public string? ContentDir { get; init; }

    /// <summary>Where analytics are kept; null keeps them in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The promotion host (--promo-host); null keeps the one of the ad settings.</summary>
    public Uri? PromoHost { get; init; }

    /// <summary>The saved progress the game reads and writes; null starts a fresh one in memory.</summary>
    public IPreferencesStore? Preferences { get; init; }

    /// <summary>The excavators' control pattern for this run (--control-pattern); null: the saved setting.</summary>
    public Machines.ControlPattern? ControlPattern { get; init; }

    /// <summary>The excavator assist for this run (--excavator-assist); null: the saved setting.</summary>
    public bool? ExcavatorAssist { get; init; }

    /// <summary>The HUD size in per cent for this run (--ui-scale); null: the saved setting.</summary>
    public int? UiScale { get; init; }

    /// <summary>The camera view every level of the run starts in (--view); null: the level's own.</summary>
    public Machines.CameraView? StartView { get; init; }
}

/// <summary>
/// Connects an engine to the game the way every run does (the executable, the benchmarks, every
/// test rig): the game's class-wide values start afresh, then, with a content folder, the physics
/// settings (layer names first, so level data can name layers), scenes and prefabs with the
/// game's types, the input bindings and the input rig as the axes vehicles read, the recording of
/// level runs (best runs kept in the data folder), and the ads and
/// promotion: content:// downloads, the ad inventory of content/ads, analytics in the data folder.
/// A bad inventory or an analytics file that cannot be opened is logged and the game runs on (no
/// fill; analytics in memory).
/// </summary>
public static class GameWiring
{
    public const string BindingsFile = InputBindings.ContentFile;
    public const string PhysicsFile = PhysicsSettings.ContentFile;
    public const string InventoryFile = AdInventoryReader.ContentFile;

    /// <summary>Real seconds after which a full-screen ad closes by itself in a headless run.</summary>
    public const double HeadlessAutoCloseSeconds = 2;

    /// <summary>Wires the engine; returns the analytics store the caller must dispose (null when kept in memory).</summary>
    /// <exception cref="InputBindingsException">The bindings file is unreadable or wrong (the message says where).</exception>
    /// <exception cref="PhysicsSettingsException">The physics settings are unreadable or wrong (the message says where).</exception>
    public static IDisposable? Attach(Engine engine, GameWiringOptions options)
    {
        ClassWideState.StartFresh(options.Preferences ?? new MemoryPreferencesStore());
        // A save that cannot be written is reported where the rest of the run is.
        Shell.Preferences.Log = engine.Log;
        ExcavatorSettings.PatternForRun = options.ControlPattern;
        ExcavatorSettings.AssistForRun = options.ExcavatorAssist;
        Settings.GameSettings.UiScaleForRun = options.UiScale;
        Machines.CameraViews.ForRun = options.StartView;
        if (options.ContentDir is not { } content) return null;
        AttachContent(engine, content);
        Replays.RunRecorder.Attach(engine, content);
        if (options.DataFolder is { } data)
        {
            Replays.BestRuns.Current = new Replays.BestRuns(data, content, engine.Log);
            // Worked out off the frame loop, so the first finished level does not wait on it.
            _ = Task.Run(() => Replays.ContentIdentity.Of(content));
        }
        return AttachAds(engine, content, options.DataFolder, options.PromoHost);
    }

    private static void AttachContent(Engine engine, string contentDir)
    {
        var physics = Path.Combine(contentDir, PhysicsFile);
        // Path.Exists: a directory in the file's place is reported by the reader, not skipped as "no file".
        if (Path.Exists(physics))
        {
            // The names now; the world (and its warm-up) waits until something uses physics.
            var settings = PhysicsSettings.Load(physics);
            settings.NameLayers(engine.Layers);
            engine.ConfigurePhysics(world => settings.Apply(engine.Layers, world));
        }
        engine.Scenes.Source = new ContentSceneSource(contentDir, LevelTypes.CreateRegistry(), engine.Layers);
        var axes = Path.Combine(contentDir, BindingsFile);
        if (Path.Exists(axes)) engine.Input.LoadBindings(axes);
        engine.ConfigurePhysics(world => world.Axes = engine.Input);
        // The player's settings and bindings over the shipped ones.
        Settings.GameSettings.Load(engine);
    }

    private static IDisposable? AttachAds(Engine engine, string contentDir, string? dataFolder, Uri? promoHost)
    {
        engine.ContentRoot = contentDir;
        if (promoHost is not null) engine.AdsSettings = engine.AdsSettings with { PromoHost = promoHost.OriginalString };
        // Headless, nobody can press an ad's close control, and the game gets no input while one is open.
        if (engine.IsHeadless && engine.AdsSettings.AutoCloseSeconds is null)
            engine.AdsSettings = engine.AdsSettings with { AutoCloseSeconds = HeadlessAutoCloseSeconds };

        var inventory = Path.Combine(contentDir, InventoryFile);
        try
        {
            engine.AdInventory = AdInventoryReader.Load(inventory);
        }
        catch (AdInventoryException ex)
        {
            engine.Log.Error($"{ex.Message}; no ad will fill in this run");
        }

        if (dataFolder is null) return null;
        try
        {
            var analytics = SqliteAnalytics.Open(dataFolder, engine.Log);
            engine.Analytics = analytics;
            return analytics;
        }
        catch (IOException ex)
        {
            engine.Log.Warn($"{ex.Message}; analytics are kept in memory for this run");
            return null;
        }
    }
}

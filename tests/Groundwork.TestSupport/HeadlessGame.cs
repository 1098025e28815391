using Groundwork.Game;
using Groundwork.Game.Bots;
using Groundwork.Game.Shell;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Storage;

namespace Groundwork.TestSupport;

/// <summary>
/// The game on a headless engine, wired as the executable wires it (<see cref="GameWiring"/>):
/// fresh class-wide values, saved progress in memory, and with a content folder the real content,
/// ads and analytics (kept in a temporary data folder, deleted on dispose). Without one, scenes
/// come from <c>scenes</c> (built in code). The log is captured unless a log is given.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly string? _data;
    private readonly IDisposable? _analytics;

    public HeadlessGame(string? contentDir = null, ISceneSource? scenes = null, Log? log = null)
    {
        Host = log is null ? new HeadlessHost(scenes) : new HeadlessHost(new Engine(log));
        if (log is not null && scenes is not null) Engine.Scenes.Source = scenes;
        if (contentDir is not null) _data = Directory.CreateTempSubdirectory("gw-game-").FullName;
        _analytics = GameWiring.Attach(Engine, new GameWiringOptions { ContentDir = contentDir, DataFolder = _data, Preferences = Store });
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public MemoryPreferencesStore Store { get; } = new();
    public Preferences Prefs => Preferences.Instance;

    /// <summary>Whether the driver's level is decided (complete or failed).</summary>
    public static bool Ended(AutoplayDriver driver) => driver.State is AutoplayState.Complete or AutoplayState.Failed;

    /// <summary>Runs until the level is decided or the engine ran <paramref name="frameLimit"/> frames; the frames run.</summary>
    public long Play(AutoplayDriver driver, long frameLimit)
    {
        var start = Engine.Clock.FrameCount;
        Host.RunUntilFrame(() => Ended(driver), frameLimit);
        return Engine.Clock.FrameCount - start;
    }

    public void Dispose()
    {
        _analytics?.Dispose();
        if (_data is not null) Directory.Delete(_data, recursive: true);
    }
}

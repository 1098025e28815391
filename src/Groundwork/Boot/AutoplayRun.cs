using Groundwork.Game.Bots;
using Groundwork.Hosting;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Settings;

namespace Groundwork.Boot;

/// <summary>
/// <c>--autoplay</c>: the playing level's input bot plays it. Headless, the run ends when the
/// level-complete panel shows (exit 0) or when the level fails, runs out of its time or never
/// starts (exit 1, with the reason and the objective it stopped at on the error log).
/// </summary>
internal sealed class AutoplayRun
{
    /// <summary>Game seconds allowed from the start of the run to the start of the level (splash, menu, loading).</summary>
    public const float StartAllowance = 60f;

    public const int Complete = 0;
    public const int NotComplete = 1;

    private AutoplayRun(AutoplayDriver driver) => Driver = driver;

    public AutoplayDriver Driver { get; }

    /// <summary>Puts the autoplay driver on a node that survives scene loads.</summary>
    public static AutoplayRun Attach(Engine engine, int? level)
    {
        var node = new Node("Autoplay");
        var driver = node.AddComponent<AutoplayDriver>();
        driver.expectedLevel = level ?? 0;
        engine.Scenes.DontDestroyOnLoad(node);
        return new AutoplayRun(driver);
    }

    /// <summary>
    /// Boots into <paramref name="level"/> the way <c>--level N --autoplay</c> does (splash, then the
    /// loading scene) with the driver on it; null when the level could not be started (logged).
    /// </summary>
    public static AutoplayRun? Boot(Engine engine, int level)
    {
        var route = BootRoute.For(new GameOptions { Level = level, Autoplay = true }, GameSession.SplashScene);
        return route.Start(engine) ? Attach(engine, route.Level) : null;
    }

    /// <summary>Runs frames until the level is decided or the engine ran <paramref name="frameLimit"/> frames; the exit code.</summary>
    public int RunHeadless(HeadlessHost host, long frameLimit)
    {
        var engine = host.Engine;
        // Frames the boot already ran count toward both limits.
        var startLimit = (long)(StartAllowance / host.FrameDelta);
        var waitedTooLong = false;
        host.RunUntilFrame(() =>
        {
            waitedTooLong = Driver.State == AutoplayState.WaitingForLevel && engine.Clock.FrameCount > startLimit;
            return Driver.State is AutoplayState.Complete or AutoplayState.Failed || waitedTooLong;
        }, frameLimit);
        switch (Driver.State)
        {
            case AutoplayState.Complete:
                // Where everything stands at the level-complete moment: equal between runs only if
                // they simulated the same (the golden-hash tests compare it).
                engine.Log.Info($"autoplay: state {SceneStateHash.Text(SceneStateHash.Of(engine))}");
                return Complete;
            case AutoplayState.Failed:
                return NotComplete;
        }
        if (waitedTooLong)
        {
            engine.Log.Error($"autoplay: no level started within {StartAllowance:0} s of the run (scene '{engine.Scenes.ActiveScene.Name}')");
            return NotComplete;
        }
        engine.Log.Error(Driver.State == AutoplayState.Playing
            ? $"autoplay: the run ended after {frameLimit} frames with level {Driver.Level} not complete ({Driver.LevelTime:0.0} s played); {Driver.Where()}"
            : $"autoplay: the run ended after {frameLimit} frames before a level started");
        return NotComplete;
    }
}

using Groundwork.Game.Bots;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;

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

    /// <summary>Runs frames until the level is decided or <paramref name="frameLimit"/> frames passed; the exit code.</summary>
    public int RunHeadless(Engine engine, long frameLimit, float frameDelta)
    {
        var startLimit = (long)(StartAllowance / frameDelta);
        // Frames the boot already ran count toward both limits.
        for (long frame = engine.Clock.FrameCount; frame < frameLimit && !engine.QuitRequested; frame++)
        {
            engine.RunFrame(frameDelta);
            switch (Driver.State)
            {
                case AutoplayState.Complete:
                    return Complete;
                case AutoplayState.Failed:
                    return NotComplete;
                case AutoplayState.WaitingForLevel when frame >= startLimit:
                    engine.Log.Error($"autoplay: no level started within {StartAllowance:0} s of the run (scene '{engine.Scenes.ActiveScene.Name}')");
                    return NotComplete;
            }
        }
        engine.Log.Error(Driver.State == AutoplayState.Playing
            ? $"autoplay: the run ended after {frameLimit} frames with level {Driver.Level} not complete ({Driver.LevelTime:0.0} s played); {Driver.Where()}"
            : $"autoplay: the run ended after {frameLimit} frames before a level started");
        return NotComplete;
    }
}

using Groundwork.Game.Replays;
using Groundwork.Hosting;
using Groundwork.Platform.Hosting;
using Groundwork.Settings;

namespace Groundwork.Boot;

/// <summary>
/// <c>--replay FILE</c>: boots into the recorded run's level, plays its input (headless as fast as
/// it goes, in a window at the recorded pace with the viewer's controls) and compares the state the
/// level ends in with the one the file recorded. Exit 0 when they match, 1 when they differ or the
/// replay stopped early, 2 when the file is refused (the message says what is wrong and where).
/// </summary>
internal static class ReplayCheck
{
    public const int Matches = 0;
    public const int Differs = 1;
    public const int Refused = 2;

    public static int Run(GameSession session, GameOptions options)
    {
        var engine = session.Engine;
        var log = engine.Log;
        var path = options.Replay!;
        if (options.Autoplay || options.Scene is not null)
        {
            log.Error($"{options.SourceOf("replay")} plays a recorded run: it cannot be combined with {(options.Autoplay ? options.SourceOf("autoplay") : options.SourceOf("scene"))}");
            return Refused;
        }
        ReplayRun replay;
        try
        {
            replay = ReplayRun.For(engine, path, ReplayFile.Read(path), session.ContentDir);
        }
        catch (ReplayFileException ex)
        {
            log.Error($"{ex.Message}; nothing was played");
            return Refused;
        }
        if (options.Level is { } asked && asked != replay.Level.Number)
        {
            log.Error($"{options.SourceOf("level")} {asked}: the replay '{path}' is a run of level {replay.Level.Number} ({replay.Level.Name})");
            return Refused;
        }
        var header = replay.Header;
        log.Info($"replay: level {replay.Level.Number} ({replay.Level.Name}), {header.FrameCount} frames, recorded {header.RecordedAt:yyyy-MM-dd HH:mm} UTC with {header.Result.Stars} stars");

        if (!options.Headless) return Windowed(session, options, replay);
        // Pointer positions are the recorded screen's pixels: lay the UI out on that screen.
        engine.SetScreenSize(header.ScreenWidth, header.ScreenHeight);
        replay.Unpaced = true;
        if (!Boot(engine, options, replay)) return Differs;
        var host = new HeadlessHost(engine);
        var limit = (long)(AutoplayRun.StartAllowance / host.FrameDelta) + header.FrameCount + 1;
        for (long tick = 0; tick < limit && !replay.Ended && !engine.QuitRequested; tick++) host.Frame();
        return Verdict(replay, log);
    }

    private static int Windowed(GameSession session, GameOptions options, ReplayRun replay)
    {
        var header = replay.Header;
        var engine = session.Engine;
        ReplayViewer.Attach(engine, replay, leave: engine.RequestQuit);
        replay.Finished += _ => engine.RequestQuit();
        if (!Boot(engine, options, replay)) return Differs;
        var window = options with { Window = new WindowSize(header.ScreenWidth, header.ScreenHeight), Frames = null, Seconds = null };
        session.RunWindowed(window);
        return Verdict(replay, engine.Log);
    }

    private static bool Boot(Engine engine, GameOptions options, ReplayRun replay)
    {
        replay.Begin();
        var route = BootRoute.For(options with { Level = replay.Level.Number }, GameSession.SplashScene);
        return route.Start(engine);
    }

    private static int Verdict(ReplayRun replay, Platform.Logging.Log log)
    {
        var recorded = SceneStateHash.Text(replay.Header.FinalStateHash);
        try
        {
            if (replay.FinalStateHash is not { } final)
            {
                log.Error(replay.Interrupted is { } why
                    ? $"replay: stopped before its end: {why}"
                    : $"replay: the level did not start or the run did not reach its last frame ({replay.Playback?.Frame ?? 0} of {replay.Header.FrameCount} played)");
                return Differs;
            }
            if (replay.Matches)
            {
                log.Info($"replay: state {recorded} after {replay.Header.FrameCount} frames, as recorded");
                return Matches;
            }
            log.Error($"replay: the run ended in state {SceneStateHash.Text(final)}, but '{replay.Path}' recorded {recorded}: the game no longer simulates this run as it did");
            return Differs;
        }
        finally
        {
            replay.End();
        }
    }
}

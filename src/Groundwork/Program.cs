using Groundwork.Commands;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Logging;
using Groundwork.Settings;

namespace Groundwork;

public static class Program
{
    public const int RunFailed = 1;

    public static int Main(string[] args) => Run(args, OptionsParser.ForProcess(), Console.Out, Console.Error);

    internal static int Run(string[] args, OptionsParser parser, TextWriter output, TextWriter errors)
    {
        GameOptions options;
        try
        {
            options = parser.Parse(args);
        }
        catch (OptionsException ex)
        {
            errors.WriteLine("groundwork: " + ex.Message);
            errors.WriteLine("run 'groundwork --help' for usage");
            return OptionsException.ExitCode;
        }

        if (options.Help)
        {
            output.WriteLine(OptionsParser.Usage());
            return 0;
        }
        return options.Command switch
        {
            GameCommand.Check => CheckCommand.Run(options, output, errors),
            GameCommand.Analytics => NotWired(errors, "the analytics command"),
            _ => RunGame(options, output, errors),
        };
    }

    // Window and headless runs are wired by the host; until then every run is a headless engine
    // that loads --scene from the content folder and runs for --frames / --seconds.
    private static int RunGame(GameOptions options, TextWriter output, TextWriter errors)
    {
        if (options.ContentDir is null)
        {
            errors.WriteLine("groundwork: no content folder found above the executable or the current folder; pass --content DIR");
            return OptionsException.ExitCode;
        }
        if (options.Scene is null) return NotWired(errors, "starting at the splash scene (pass --scene NAME)");

        var log = new Log();
        log.AddSink(new WriterLogSink(output, errors));
        var engine = new Engine(log) { IsDevelopmentBuild = options.Dev, IsHeadless = true };
        engine.Scenes.Source = new ContentSceneSource(options.ContentDir, LevelTypes.CreateRegistry(), engine.Layers);
        if (!engine.Scenes.LoadSceneNow(options.Scene)) return RunFailed;

        const float frameDelta = HeadlessHost.DefaultFrameDelta;
        var frameLimit = FrameLimit(options, frameDelta);
        for (long frame = 0; frame < frameLimit && !engine.QuitRequested; frame++) engine.RunFrame(frameDelta);
        output.WriteLine($"ran {engine.Clock.FrameCount} frames of scene '{options.Scene}'");
        return 0;
    }

    // Both limits may be given; the run stops at the first one reached. Neither: until the game quits.
    private static long FrameLimit(GameOptions options, float frameDelta)
    {
        var limit = long.MaxValue;
        if (options.Frames is { } frames) limit = frames;
        if (options.Seconds is { } seconds) limit = Math.Min(limit, (long)Math.Ceiling(seconds / frameDelta - 1e-9));
        return limit;
    }

    // The console sink's format, written to the writers the caller gave.
    private sealed class WriterLogSink(TextWriter output, TextWriter errors) : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
            if (level == LogLevel.Info) output.WriteLine(line);
            else errors.WriteLine(level == LogLevel.Warning ? "warning: " + line : "error: " + line);
        }
    }

    private static int NotWired(TextWriter errors, string what)
    {
        errors.WriteLine($"groundwork: {what} is not available in this build yet");
        return RunFailed;
    }
}

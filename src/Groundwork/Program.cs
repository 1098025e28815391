using Groundwork.Commands;
using Groundwork.Hosting;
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

    private static int RunGame(GameOptions options, TextWriter output, TextWriter errors)
    {
        GameSession session;
        try
        {
            session = GameSession.Open(options, new WriterLogSink(output, errors));
        }
        catch (SessionException ex)
        {
            errors.WriteLine("groundwork: " + ex.Message);
            return OptionsException.ExitCode;
        }
        using (session) return session.Run(options);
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

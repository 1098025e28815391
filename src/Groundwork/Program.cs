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
            GameCommand.Analytics => AnalyticsCommand.Run(options, output, errors),
            _ => RunGame(options, output, errors),
        };
    }

    private static int RunGame(GameOptions options, TextWriter output, TextWriter errors)
    {
        // Disposed last, so the count of a last run of repeated lines is written.
        using var console = new ConsoleLogSink(output, errors);
        GameSession session;
        try
        {
            session = GameSession.Open(options, console);
        }
        catch (SessionException ex)
        {
            errors.WriteLine("groundwork: " + ex.Message);
            return OptionsException.ExitCode;
        }
        using (session) return session.Run(options);
    }
}

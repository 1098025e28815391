using System.CommandLine;
using System.CommandLine.Invocation;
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
        var commandLine = parser.CreateCommandLine();
        commandLine.SetAction(result => Start(parser, commandLine, result, output, errors));
        var result = commandLine.Root.Parse(args);
        // A crash keeps its own exit code and stack trace rather than becoming a quiet exit 1.
        var exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
        // System.CommandLine answers a bad command line with 1; here 1 is a failed run, and 2 has always meant bad options.
        return result.Action is ParseErrorAction ? OptionsException.ExitCode : exitCode;
    }

    private static int Start(OptionsParser parser, GameCommandLine commandLine, ParseResult result, TextWriter output, TextWriter errors)
    {
        GameOptions options;
        try
        {
            options = parser.Read(commandLine, result);
        }
        catch (OptionsException ex)
        {
            errors.WriteLine(ex.Message);
            return OptionsException.ExitCode;
        }
        foreach (var warning in options.Warnings) errors.WriteLine("warning: " + warning);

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

namespace Groundwork.Platform.Logging;

/// <summary>
/// Writes info lines to standard output and warnings/errors, marked as such, to standard error
/// (or to the writers given in their place).
/// </summary>
public sealed class ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) (output ?? Console.Out).WriteLine(line);
        else (errors ?? Console.Error).WriteLine(level == LogLevel.Warning ? "warning: " + line : "error: " + line);
    }
}

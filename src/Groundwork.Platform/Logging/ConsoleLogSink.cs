namespace Groundwork.Platform.Logging;

/// <summary>Writes info lines to standard output and warnings/errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + line : "error: " + line);
    }
}

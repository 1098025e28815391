namespace Groundwork.Platform.Logging;

/// <summary>
/// Writes info lines to standard output and warnings/errors, marked as such, to standard error
/// (or to the writers given in their place). Runs of identical lines are folded; disposing writes
/// the count of the last run.
/// </summary>
public sealed class ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null) : ILogSink, IDisposable
{
    private readonly RepeatedLineFolder _folder = new();
    private readonly object _gate = new();

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (!_folder.Take(level, line, out var fold, out var foldLevel)) return;
            if (fold is not null) WriteNow(foldLevel, fold);
            WriteNow(level, line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_folder.Close(out var level) is { } fold) WriteNow(level, fold);
        }
    }

    private void WriteNow(LogLevel level, string line)
    {
        if (level == LogLevel.Info) (output ?? Console.Out).WriteLine(line);
        else (errors ?? Console.Error).WriteLine(level == LogLevel.Warning ? "warning: " + line : "error: " + line);
    }
}

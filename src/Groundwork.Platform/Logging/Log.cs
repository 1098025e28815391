namespace Groundwork.Platform.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every line the log writes.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// A sink that takes a line as characters, so a line made in a reused buffer (a figure written
/// every step) reaches it without a string being made. Sinks without it get the line as a string,
/// made once for all of them.
/// </summary>
public interface ISpanLogSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> line);
}

/// <summary>
/// The engine log. Game texts are written exactly as given (no prefix is added to the
/// line itself); sinks decide how to decorate them. One instance per engine, so tests
/// can capture lines without touching any global.
/// </summary>
public sealed class Log
{
    private ILogSink[] _sinks = [];
    private readonly HashSet<string> _onceKeys = [];
    private readonly object _gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public void Info(string line) => Write(LogLevel.Info, line);
    public void Info(ReadOnlySpan<char> line) => Write(LogLevel.Info, line);
    public void Warn(string line) => Write(LogLevel.Warning, line);
    public void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Writes the line only the first time this key is seen (for "logged once" diagnostics).</summary>
    public void Once(string key, LogLevel level, string line)
    {
        lock (_gate)
        {
            if (!_onceKeys.Add(key)) return;
        }
        Write(level, line);
    }

    public void Write(LogLevel level, string line)
    {
        var sinks = _sinks;
        foreach (var sink in sinks) sink.Write(level, line);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        var sinks = _sinks;
        string? text = null;
        foreach (var sink in sinks)
        {
            if (sink is ISpanLogSink chars) chars.Write(level, line);
            else sink.Write(level, text ??= line.ToString());
        }
    }
}

namespace Groundwork.Platform.Logging;

/// <summary>Keeps every line in memory; tests assert on exact lines.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<string> _lines = [];
    private readonly object _gate = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_gate) _lines.Add(line);
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}

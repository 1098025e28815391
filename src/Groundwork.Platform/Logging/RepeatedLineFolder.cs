namespace Groundwork.Platform.Logging;

/// <summary>
/// Folds a run of identical lines for one sink: the first is written, the rest are counted, and
/// the count comes out as one "(repeated N times)" line when a different line arrives or the sink
/// closes. A component that logs the same text every frame costs one line, not thousands.
/// Not thread-safe: the sink calls it under its own lock.
/// </summary>
internal sealed class RepeatedLineFolder
{
    private LogLevel _level;
    private string? _line;
    private int _repeats;

    /// <summary>
    /// False when the line repeats the previous one (count it, write nothing). Otherwise true, and
    /// <paramref name="fold"/> is the count line to write first, at <paramref name="foldLevel"/>, if any.
    /// </summary>
    public bool Take(LogLevel level, string line, out string? fold, out LogLevel foldLevel)
    {
        if (level == _level && string.Equals(line, _line, StringComparison.Ordinal))
        {
            _repeats++;
            fold = null;
            foldLevel = level;
            return false;
        }
        fold = Close(out foldLevel);
        _level = level;
        _line = line;
        return true;
    }

    /// <summary>The count line of the run still open (null: nothing was folded); the run ends.</summary>
    public string? Close(out LogLevel level)
    {
        level = _level;
        var repeats = _repeats;
        _repeats = 0;
        _line = null;
        return repeats == 0 ? null : $"(repeated {repeats} time{(repeats == 1 ? "" : "s")})";
    }
}

namespace Groundwork.Platform.Content;

/// <summary>One problem in a level-data file: which file, where in it, and what was expected.</summary>
public sealed record LevelDataError(string File, string JsonPath, int Line, string Message)
{
    /// <summary><c>file:line: $.path: message</c>; the line and path are left out where there is none (a file that cannot be read).</summary>
    public override string ToString() =>
        (Line > 0 ? $"{File}:{Line}: " : $"{File}: ") + (JsonPath.Length > 0 ? $"{JsonPath}: " : "") + Message;
}

/// <summary>Every error found in one level-data file (or one scene with its prefabs).</summary>
public sealed class LevelDataException(IReadOnlyList<LevelDataError> errors)
    : Exception(Format(errors))
{
    public IReadOnlyList<LevelDataError> Errors { get; } = errors;

    private static string Format(IReadOnlyList<LevelDataError> errors)
    {
        var head = errors.Count == 1 ? "1 level-data error:" : $"{errors.Count} level-data errors:";
        return head + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e));
    }
}

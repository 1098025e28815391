namespace Groundwork.Platform.Content;

/// <summary>
/// A content file is unreadable or wrong. <see cref="Errors"/> lists each mistake with its file,
/// line and JSON path; the message is those lines.
/// </summary>
public class ContentFileException : Exception
{
    public ContentFileException(IReadOnlyList<LevelDataError> errors) : base(string.Join(Environment.NewLine, errors)) => Errors = errors;

    public ContentFileException(string message, Exception? inner = null) : base(message, inner) => Errors = [];

    public IReadOnlyList<LevelDataError> Errors { get; }
}

using Groundwork.Platform.Content;

namespace Groundwork.Platform.Ads;

/// <summary>The inventory file is unreadable or wrong: <see cref="ContentFileException.Errors"/> names the file, the line, the JSON path and what was expected.</summary>
public sealed class AdInventoryException : ContentFileException
{
    public AdInventoryException(IReadOnlyList<LevelDataError> errors) : base(errors) { }
    public AdInventoryException(string message, Exception? inner = null) : base(message, inner) { }
}

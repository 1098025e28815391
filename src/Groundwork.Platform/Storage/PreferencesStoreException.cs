namespace Groundwork.Platform.Storage;

/// <summary>
/// The preferences file could not be read or written; the message names the file and the cause,
/// <see cref="Reason"/> says the cause in a few words a player understands.
/// </summary>
public sealed class PreferencesStoreException(string message, Exception? inner = null, string? reason = null) : IOException(message, inner)
{
    public string Reason { get; } = reason ?? message;
}

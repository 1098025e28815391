namespace Groundwork.Platform.Storage;

/// <summary>The preferences file could not be read or written; the message names the file and the cause.</summary>
public sealed class PreferencesStoreException(string message, Exception? inner = null) : IOException(message, inner);

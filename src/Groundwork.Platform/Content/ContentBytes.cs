namespace Groundwork.Platform.Content;

/// <summary>
/// Reads a content file whole, refusing absurd sizes. What goes wrong with the file itself
/// (missing, a directory, no permission) is one error in those words, not the runtime's exception.
/// </summary>
public static class ContentBytes
{
    /// <returns>The bytes, or null with <paramref name="error"/> saying why.</returns>
    public static byte[]? Read(string fullPath, string display, long maxBytes, out LevelDataError? error)
    {
        error = null;
        try
        {
            using var stream = File.OpenRead(fullPath);
            var length = stream.Length;
            if (length > maxBytes)
            {
                error = TooLarge(display, length, maxBytes);
                return null;
            }
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = CannotRead(fullPath, display, ex);
            return null;
        }
    }

    public static LevelDataError TooLarge(string display, long length, long maxBytes) =>
        new(display, "", 0, $"the file is {length} bytes; content files of this kind are limited to {maxBytes} bytes");

    public static LevelDataError CannotRead(string fullPath, string display, Exception ex) =>
        new(display, "", 0, Directory.Exists(fullPath) ? "is a directory, not a file"
            : !File.Exists(fullPath) ? "file not found"
            : ex is UnauthorizedAccessException ? "cannot read the file: permission denied"
            : ex is EndOfStreamException ? "the file became shorter while it was read"
            : "cannot read the file: " + ex.Message);
}

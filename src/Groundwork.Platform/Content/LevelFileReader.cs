namespace Groundwork.Platform.Content;

/// <summary>Reads and parses one content file with the strict reader, refusing absurd sizes.</summary>
internal static class LevelFileReader
{
    public static JsonItem? Parse(string fullPath, string display, LevelErrors errors, long maxBytes = ContentPaths.MaxFileBytes)
    {
        var bytes = ContentBytes.Read(fullPath, display, maxBytes, out var error);
        if (error is not null) errors.Add(error);
        return bytes is null ? null : JsonTreeReader.Parse(bytes, display, errors);
    }
}

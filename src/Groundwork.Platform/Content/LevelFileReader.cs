namespace Groundwork.Platform.Content;

/// <summary>Reads and parses one level-data file, refusing absurd sizes.</summary>
internal static class LevelFileReader
{
    public static JsonItem? Parse(string fullPath, string display, LevelErrors errors)
    {
        var bytes = ReadAll(fullPath, display, errors);
        return bytes is null ? null : JsonTreeReader.Parse(bytes, display, errors);
    }

    public static byte[]? ReadAll(string fullPath, string display, LevelErrors errors)
    {
        try
        {
            var length = new FileInfo(fullPath).Length;
            if (length > ContentPaths.MaxFileBytes)
            {
                errors.Add(new LevelDataError(display, "$", 0, $"the file is {length} bytes; level-data files are limited to {ContentPaths.MaxFileBytes} bytes"));
                return null;
            }
            return File.ReadAllBytes(fullPath);
        }
        catch (IOException ex)
        {
            errors.Add(new LevelDataError(display, "$", 0, "cannot read the file: " + ex.Message));
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            errors.Add(new LevelDataError(display, "$", 0, "cannot read the file: " + ex.Message));
            return null;
        }
    }
}

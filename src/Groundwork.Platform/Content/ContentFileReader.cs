namespace Groundwork.Platform.Content;

/// <summary>
/// The one way a content file is read: the strict JSON reader (lines, paths, duplicate keys,
/// invalid UTF-8), then the file's own reader over the tree. Either step's mistakes end in one
/// exception of the caller's kind listing them all.
/// </summary>
internal static class ContentFileReader
{
    public delegate T Reader<out T>(JsonItem root, JsonChecks checks);

    /// <param name="display">How the file is named in messages; its path when null.</param>
    public static T Load<T>(string path, string? display, long maxBytes, Reader<T> read, Func<IReadOnlyList<LevelDataError>, Exception> fail)
    {
        display ??= path;
        var errors = new LevelErrors();
        var root = LevelFileReader.Parse(path, display, errors, maxBytes);
        return Finish(root, display, errors, read, fail);
    }

    public static T Parse<T>(string json, string display, Reader<T> read, Func<IReadOnlyList<LevelDataError>, Exception> fail)
    {
        var errors = new LevelErrors();
        var root = JsonTreeReader.Parse(System.Text.Encoding.UTF8.GetBytes(json), display, errors);
        return Finish(root, display, errors, read, fail);
    }

    private static T Finish<T>(JsonItem? root, string display, LevelErrors errors, Reader<T> read, Func<IReadOnlyList<LevelDataError>, Exception> fail)
    {
        // A duplicate key still leaves a tree worth checking; malformed JSON leaves none.
        var result = root is null ? default : read(root, new JsonChecks(display, errors));
        if (errors.Count > 0) throw fail([.. errors.All]);
        return result!;
    }
}

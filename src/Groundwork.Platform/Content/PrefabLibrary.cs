namespace Groundwork.Platform.Content;

/// <summary>Reads prefab files once and keeps their parsed trees (and their parse errors).</summary>
internal sealed class PrefabLibrary(ContentPaths paths)
{
    private sealed record Entry(string File, JsonItem? Tree, IReadOnlyList<LevelDataError> Errors);

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);

    public ContentPaths Paths { get; } = paths;

    /// <summary>
    /// The parsed prefab <paramref name="prefabPath"/>, or null (with the error added) when the path
    /// is not plain, the file is missing or it is malformed. <paramref name="file"/> names the prefab file.
    /// </summary>
    public JsonItem? Load(string prefabPath, JsonItem at, string referringFile, LevelErrors errors, out string file)
    {
        file = "";
        if (!ContentPaths.IsPrefabPath(prefabPath))
        {
            errors.Add(referringFile, at, $"'{prefabPath}' is not a prefab path; expected names of letters, digits, '_', '-', '.' or spaces separated by '/', like \"machines/Excavator\"");
            return null;
        }
        if (!_cache.TryGetValue(prefabPath, out var entry))
        {
            var full = Paths.PrefabFile(prefabPath);
            var display = Paths.Display(full);
            // A directory in the prefab's place is read (and reported as a directory) rather than called missing.
            if (!Path.Exists(full))
            {
                errors.Add(referringFile, at, $"prefab '{prefabPath}' not found (expected the file {display})");
                return null;
            }
            var parseErrors = new LevelErrors();
            var tree = LevelFileReader.Parse(full, display, parseErrors);
            entry = new Entry(display, tree, parseErrors.All);
            _cache[prefabPath] = entry;
        }
        file = entry.File;
        errors.AddRange(entry.Errors);
        return entry.Tree;
    }
}

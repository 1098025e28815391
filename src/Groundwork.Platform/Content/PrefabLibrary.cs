using System.Collections.Concurrent;

namespace Groundwork.Platform.Content;

/// <summary>
/// Reads prefab files once and keeps their parsed trees (and their parse errors). The parsed
/// trees are kept for the whole process, shared by every content source and thread (a tree is
/// only read once parsed); a file whose size or time of writing changed is parsed again.
/// </summary>
internal sealed class PrefabLibrary(ContentPaths paths)
{
    private sealed record Entry(string File, JsonItem? Tree, IReadOnlyList<LevelDataError> Errors, long Length, DateTime WrittenUtc);

    private static readonly ConcurrentDictionary<(string Full, string Display), Entry> Parsed = new();

    // What this library has handed out stays as it was for the library's life, as a scene's prefabs should.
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
            // A directory in the prefab's place is read (and reported as a directory) rather than called missing.
            if (!Path.Exists(full))
            {
                errors.Add(referringFile, at, $"prefab '{prefabPath}' not found (expected the file {Paths.Display(full)})");
                return null;
            }
            entry = Parse(full, Paths.Display(full));
            _cache[prefabPath] = entry;
        }
        file = entry.File;
        errors.AddRange(entry.Errors);
        return entry.Tree;
    }

    private static Entry Parse(string full, string display)
    {
        var info = new FileInfo(full);
        var (length, written) = info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1L, default(DateTime));
        var key = (full, display);
        if (Parsed.TryGetValue(key, out var known) && known.Length == length && known.WrittenUtc == written) return known;
        var parseErrors = new LevelErrors();
        var tree = LevelFileReader.Parse(full, display, parseErrors);
        var entry = new Entry(display, tree, parseErrors.All, length, written);
        Parsed[key] = entry;
        return entry;
    }
}

namespace Groundwork.Platform.Models;

/// <summary>
/// Models read once per process and shared by every node (and every scene load) that names
/// them, so their meshes are uploaded and batched once. A file changed on disk since is read
/// again; a file with problems is not kept, so the next load reports them afresh.
/// </summary>
public sealed class ModelLibrary
{
    private sealed record Entry(ModelData Model, long Length, DateTime Written);

    private readonly Dictionary<string, Entry> _models = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>The process's one library.</summary>
    public static ModelLibrary Shared { get; } = new();

    public int Count
    {
        get
        {
            lock (_lock) return _models.Count;
        }
    }

    /// <summary>
    /// The model <paramref name="reference"/> names under <paramref name="contentRoot"/>, or null with
    /// each problem in <paramref name="errors"/>.
    /// </summary>
    public ModelData? Load(string contentRoot, string reference, List<string> errors)
    {
        if (!ModelPath.TryResolve(contentRoot, reference, out var full, out var pathError))
        {
            errors.Add(pathError);
            return null;
        }
        var (length, written) = Stamp(full);
        lock (_lock)
            if (_models.TryGetValue(full, out var entry) && entry.Length == length && entry.Written == written) return entry.Model;

        var problems = new List<string>();
        var model = GltfImport.Load(contentRoot, full, reference, problems);
        if (model is null)
        {
            errors.AddRange(problems);
            return null;
        }
        lock (_lock) _models[full] = new Entry(model, length, written);
        return model;
    }

    private static (long, DateTime) Stamp(string full)
    {
        var info = new FileInfo(full);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
    }
}

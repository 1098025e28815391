/*
 * Turns a scene's JSON file into a list of root nodes, as a lazy sequence of progress fractions
 * that does the work while it is enumerated. BuildSteps reads the bytes, parses them, builds each
 * root and then resolves what the builder left pending, and NamingTheFile wraps it to convert
 * unexpected exceptions. Mistakes collect in one LevelErrors list, which is checked after reading,
 * after a failed parse and at the end, so one run can report many. The caller must enumerate to
 * the end, because the roots are handed over only after the last fraction. Prefabs requested from
 * code go through the same LevelBuilder.
 */
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// Scenes from level-data files: <c>scenes/&lt;Name&gt;.scene.json</c> under the content folder,
/// with prefabs from <c>prefabs/&lt;path&gt;.prefab.json</c> (parsed once and kept).
/// Building reports real progress: reading, parsing, each root subtree, resolving.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private const int ReadChunkBytes = 64 * 1024;
    /// <summary>
    /// Parts of the 0..1 progress range; the 0.25 left over goes to resolving. With two roots the
    /// fractions after parsing are 0.575 and 0.75 for building, then 0.875 and 1 for resolving.
    /// </summary>
    private const float ReadShare = 0.3f, ParseShare = 0.1f, BuildShare = 0.35f;

    private readonly TypeRegistry _registry;
    private readonly LayerNames _layers;
    private readonly PrefabLibrary _prefabs;

    public ContentSceneSource(string contentRoot, TypeRegistry registry, LayerNames? layers = null)
    {
        Paths = new ContentPaths(contentRoot);
        _registry = registry;
        _layers = layers ?? new LayerNames();
        _prefabs = new PrefabLibrary(Paths);
    }

    public ContentPaths Paths { get; }

    // Path.Exists: a directory in the file's place is there, and loading it says it is a directory.
    public bool Contains(string sceneName) => ContentPaths.IsPlainName(sceneName) && Path.Exists(Paths.SceneFile(sceneName));

    /// <inheritdoc />
    /// <exception cref="SceneLoadException">The scene is missing, its level data has errors (inner: <see cref="LevelDataException"/>)
    /// or building it failed otherwise; the message names the scene's file.</exception>
    public IEnumerable<float> Build(string sceneName, List<Node> roots)
    {
        // A name that is not plain is shown as given instead of being turned into a path.
        var display = ContentPaths.IsPlainName(sceneName) ? Paths.Display(Paths.SceneFile(sceneName)) : sceneName;
        return NamingTheFile(BuildSteps(sceneName, roots), display);
    }

    // Level data is checked before it is built, so anything else thrown on the way is a fault the
    // player should still see with the file it came from.
    private static IEnumerable<float> NamingTheFile(IEnumerable<float> steps, string display)
    {
        // Stepped by hand because C# forbids yield return inside a try that has a catch, so only
        // MoveNext is guarded. Disposing this enumerator early also disposes the inner one, which
        // closes a file still being read.
        using var step = steps.GetEnumerator();
        while (true)
        {
            bool more;
            try
            {
                more = step.MoveNext();
            }
            catch (Exception ex) when (ex is not SceneLoadException)
            {
                throw new SceneLoadException($"{display}: building the scene failed: {ex.Message}", ex);
            }
            if (!more) yield break;
            yield return step.Current;
        }
    }

    private IEnumerable<float> BuildSteps(string sceneName, List<Node> roots)
    {
        if (!Contains(sceneName)) throw new SceneLoadException($"scene '{sceneName}' not found (expected {Paths.Display(Paths.SceneFile(sceneName))})");
        var full = Paths.SceneFile(sceneName);
        var display = Paths.Display(full);
        var errors = new LevelErrors();

        byte[]? bytes = null;
        foreach (var fraction in ReadInChunks(full, display, errors, b => bytes = b)) yield return fraction * ReadShare;
        // Past this point bytes is set: ReadInChunks either delivers the whole file or records an
        // error.
        ThrowIfAny(errors);

        var tree = JsonTreeReader.Parse(bytes!, display, errors);
        // Only malformed JSON stops here. Duplicate keys are recorded but still give a tree, so
        // building goes on and their errors are thrown together with later ones.
        if (tree is null) ThrowIfAny(errors);
        yield return ReadShare + ParseShare;

        var built = new List<Node>();
        var scope = Scope.ForScene(display, built);
        var builder = new LevelBuilder(_registry, _layers, _prefabs, errors);
        var nodes = SceneNodes(tree!, sceneName, display, errors);
        // Slice of the builder's pending entries that each root added. If the first root leaves 3
        // pending and the second raises that to 5, the ranges are (0, 3) and (3, 5). A root that
        // failed to build still gets its range, so progress counts every node.
        var ranges = new List<(int Start, int End)>();
        for (var i = 0; i < nodes.Count; i++)
        {
            var start = builder.PendingCount;
            var root = builder.BuildNode(nodes[i], scope, null);
            if (root is not null) built.Add(root);
            ranges.Add((start, builder.PendingCount));
            yield return ReadShare + ParseShare + BuildShare * (i + 1) / nodes.Count;
        }

        var resolveShare = 1f - ReadShare - ParseShare - BuildShare;
        // Runs only after all roots are built, so that a reference is not looked up while later
        // roots are still missing.
        for (var i = 0; i < ranges.Count; i++)
        {
            builder.Resolve(ranges[i].Start, ranges[i].End);
            yield return 1f - resolveShare + resolveShare * (i + 1) / ranges.Count;
        }
        // The caller's list is touched only when there are no errors, so a failed build leaves it
        // as it was. This runs after the fraction 1 has been yielded, so seeing 1 does not yet
        // mean the roots are there.
        ThrowIfAny(errors);
        roots.AddRange(built);
    }

    /// <summary>Builds a detached instance of a prefab (the root of a prefab file).</summary>
    /// <exception cref="LevelDataException">The prefab is missing or has errors.</exception>
    public Node InstantiatePrefab(string prefabPath)
    {
        var errors = new LevelErrors();
        var node = BuildPrefab(prefabPath, errors);
        errors.ThrowIfAny();
        return node!;
    }

    /// <summary>
    /// Builds from a made-up node { "prefab": path }, so code and scene files share one route
    /// through BuildNode. Returns null if the list holds any error, including one that was there
    /// before the call.
    /// </summary>
    internal Node? BuildPrefab(string prefabPath, LevelErrors errors)
    {
        var builder = new LevelBuilder(_registry, _layers, _prefabs, errors);
        var json = new JsonItem(JsonItemKind.Object, "$", 0)
        {
            Members = [new JsonMember("prefab", new JsonItem(JsonItemKind.String, "$.prefab", 0) { String = prefabPath })],
        };
        var node = builder.BuildNode(json, Scope.ForScene("(code)", []), null);
        builder.Resolve(0, builder.PendingCount);
        return errors.Count == 0 ? node : null;
    }

    /// <summary>
    /// Returns the root node items, or an empty list when there is no usable array. Unknown keys
    /// and a wrong name are recorded without stopping, so the nodes are still checked. The name may
    /// be left out, but if given it must equal the file's name exactly.
    /// </summary>
    internal static List<JsonItem> SceneNodes(JsonItem tree, string sceneName, string display, LevelErrors errors)
    {
        if (tree.Kind != JsonItemKind.Object)
        {
            errors.Add(display, tree, $"expected a scene object {{ \"name\": ..., \"nodes\": [...] }}, got {tree.Describe()}");
            return [];
        }
        foreach (var m in tree.Members)
            if (m.Name is not ("name" or "nodes"))
                errors.Add(display, m.Value, $"unknown key '{m.Name}' in a scene{NearMiss.Hint(m.Name, ["name", "nodes"])} (keys: name, nodes)");
        if (tree.TryGet("name", out var name) && (name.Kind != JsonItemKind.String || name.String != sceneName))
            errors.Add(display, name, $"expected the scene name \"{sceneName}\" (the file's name), got {name.Describe()}");
        if (!tree.TryGet("nodes", out var nodes))
        {
            errors.Add(display, tree, "a scene needs \"nodes\": an array of root nodes");
            return [];
        }
        if (nodes.Kind != JsonItemKind.Array)
        {
            errors.Add(display, nodes, $"expected an array of root nodes, got {nodes.Describe()}");
            return [];
        }
        return [.. nodes.Items];
    }

    /// <summary>
    /// Yields the fraction read after each chunk: a 160 KB file read in full chunks gives 0.4, 0.8
    /// and 1. An iterator cannot have out parameters, so the bytes go to the callback, which is
    /// called only once the buffer is full. Any failure adds an error and ends the sequence without
    /// calling it.
    /// </summary>
    private static IEnumerable<float> ReadInChunks(string full, string display, LevelErrors errors, Action<byte[]> done)
    {
        long length;
        FileStream? stream = null;
        try
        {
            stream = File.OpenRead(full);
            length = stream.Length;
            if (length > ContentPaths.MaxFileBytes)
            {
                errors.Add(ContentBytes.TooLarge(display, length, ContentPaths.MaxFileBytes));
                stream.Dispose();
                yield break;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            errors.Add(ContentBytes.CannotRead(full, display, ex));
            yield break;
        }
        using (stream)
        {
            var bytes = new byte[length];
            var read = 0;
            while (read < length)
            {
                var n = ReadChunk(stream, bytes, read, display, errors);
                if (n <= 0) yield break;
                read += n;
                yield return (float)read / length;
            }
            done(bytes);
            // An empty file never enters the loop, so its completion is reported here; the parser
            // then reports it as empty.
            if (length == 0) yield return 1f;
        }
    }

    /// <summary>
    /// Kept apart from the iterator so that the read can sit in a try with a catch. A result of 0
    /// or -1 means an error has already been recorded.
    /// </summary>
    private static int ReadChunk(FileStream stream, byte[] bytes, int offset, string display, LevelErrors errors)
    {
        try
        {
            var n = stream.Read(bytes, offset, Math.Min(ReadChunkBytes, bytes.Length - offset));
            if (n == 0) errors.Add(new LevelDataError(display, "", 0, "the file became shorter while it was read"));
            return n;
        }
        catch (IOException ex)
        {
            errors.Add(ContentBytes.CannotRead(stream.Name, display, ex));
            return -1;
        }
    }

    private static void ThrowIfAny(LevelErrors errors)
    {
        if (errors.Count == 0) return;
        var ex = new LevelDataException([.. errors.All]);
        throw new SceneLoadException(ex.Message, ex);
    }
}

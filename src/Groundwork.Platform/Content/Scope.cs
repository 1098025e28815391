using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Content;

/// <summary>
/// Where the references written in one file resolve: its ids, and either the scene's roots
/// (absolute paths) or, for a prefab instance, that instance's root, which references may not leave.
/// </summary>
internal sealed class Scope
{
    private Scope(string file, bool isPrefab, List<Node> sceneRoots)
    {
        File = file;
        IsPrefab = isPrefab;
        SceneRoots = sceneRoots;
    }

    public static Scope ForScene(string file, List<Node> roots) => new(file, false, roots);

    public static Scope ForPrefab(string file) => new(file, true, []);

    public string File { get; }
    public bool IsPrefab { get; }
    public Dictionary<string, Node> Ids { get; } = new(StringComparer.Ordinal);

    /// <summary>The instance root, once built (prefab scopes only).</summary>
    public Node? PrefabRoot { get; set; }

    public List<Node> SceneRoots { get; }
}

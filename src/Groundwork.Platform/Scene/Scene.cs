using Groundwork.Platform.Hosting;

namespace Groundwork.Platform.Scene;

/// <summary>A named tree of root nodes. Live scenes run their components; the others are being built.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Components of a live scene get lifecycle calls.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Adds a node (and its subtree) as a root of this scene.</summary>
    public void Add(Node node) => node.JoinSceneAsRoot(this);

    internal void AddRootInternal(Node node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRootInternal(Node node) => _roots.Remove(node);
    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    /// <summary>Finds a node by absolute path ("/Level3/Crane/Hook") or by a root name followed by a relative path.</summary>
    public Node? Find(string path)
    {
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Find(trimmed[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}

using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>
/// Makes the gameplay scene's level roots from the level list. Before anything starts, each
/// entry gets a light inactive placeholder child of this node, named after the entry, and the
/// <see cref="LevelManager"/> on this node gets them as its <c>Levels</c> in play order, so names
/// and node paths read without building anything. Only the level about to be shown is built
/// (<see cref="Ensure"/>): its prefab takes the placeholder's place, name and slot. A level whose
/// prefab cannot be built is logged then and keeps its empty placeholder, so the others still play.
/// </summary>
public sealed class LevelRoots : Component
{
    private LevelList? _list;
    private LevelManager? _manager;
    // Per slot: null until first asked for, then whether its prefab was built.
    private bool?[] _built = [];

    protected override void Awake()
    {
        _manager = Node.GetComponent<LevelManager>();
        if (_manager is null)
        {
            Logger?.Error($"LevelRoots on {Node.Path}: no LevelManager on this node to give the levels to");
            return;
        }
        _list = LevelList.Of(Engine!);
        if (_list is null) return;
        var roots = new Node[_list.Count];
        for (var i = 0; i < roots.Length; i++)
        {
            roots[i] = new Node(_list.Entries[i].Name);
            roots[i].SetActive(false);
            roots[i].SetParent(Node, worldPositionStays: false);
        }
        _built = new bool?[roots.Length];
        _manager.Levels = roots;
    }

    /// <summary>
    /// The built root of the level at <paramref name="index"/> of <c>Levels</c>, still switched
    /// off; built now on first call. Null when the index is outside the list or its prefab
    /// cannot be built.
    /// </summary>
    public Node? Ensure(int index)
    {
        if (_list is null || _manager is null || index < 0 || index >= _built.Length) return null;
        if (_built[index] is { } built) return built ? _manager.Levels[index] : null;
        var root = Build(_list.Entries[index]);
        _built[index] = root is not null;
        if (root is null) return null;
        var placeholder = _manager.Levels[index];
        root.SetSiblingIndex(placeholder.SiblingIndex);
        placeholder.Destroy();
        _manager.Levels[index] = root;
        return root;
    }

    private Node? Build(LevelEntry entry)
    {
        Node root;
        try
        {
            root = NodeTemplate.Parse(entry.Prefab).Instantiate(Engine!);
        }
        catch (LevelDataException ex)
        {
            Logger?.Error($"level {entry.Number} ({entry.Name}): its prefab {entry.Prefab} cannot be built: {ex.Message}");
            return null;
        }
        root.Name = entry.Name;
        root.SetActive(false);
        root.SetParent(Node, worldPositionStays: false);
        return root;
    }
}

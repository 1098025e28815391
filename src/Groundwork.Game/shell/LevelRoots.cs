using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>
/// Makes the gameplay scene's level roots from the level list: before anything starts, each
/// entry's prefab becomes an inactive child of this node, named after the entry, and the
/// <see cref="LevelManager"/> on this node gets them as its <c>Levels</c> in play order. A level
/// whose prefab cannot be built is logged and left empty, so the others still play.
/// </summary>
public sealed class LevelRoots : Component
{
    protected override void Awake()
    {
        var manager = Node.GetComponent<LevelManager>();
        if (manager is null)
        {
            Logger?.Error($"LevelRoots on {Node.Path}: no LevelManager on this node to give the levels to");
            return;
        }
        var list = LevelList.Of(Engine!);
        if (list is null) return;
        var roots = new Node[list.Count];
        for (var i = 0; i < roots.Length; i++) roots[i] = Build(list.Entries[i])!;
        manager.Levels = roots;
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

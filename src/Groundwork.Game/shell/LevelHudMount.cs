using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>
/// Brings the playing level's own on-screen controls into the in-play panel: the first frame
/// the level manager has switched a level on, that level root's child named <see cref="childName"/>
/// moves under this node, so the controls show and hide with the panel (pause, end panels).
/// A level prefab cannot reach the scene's panels, so its controls travel instead.
/// </summary>
public sealed class LevelHudMount : Component
{
    public string childName = "Hud";

    /// <summary>The controls now mounted here, once found.</summary>
    public Node? mounted;

    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        var manager = LevelManager.instance;
        if (manager is null || manager.curLevel < 1 || manager.curLevel > manager.LevelCount) return;
        var root = manager.Levels[manager.curLevel - 1];
        if (root is null || !root.ActiveSelf) return;
        _done = true;
        var hud = root.Find(childName);
        if (hud is null) return;
        hud.SetParent(Node, worldPositionStays: false);
        mounted = hud;
    }
}

/*
 * Covers both links between a level and the gameplay scene. LevelHudMount takes the node called
 * Hud from the level being played and makes it its own child under the in-play panel;
 * GameFlowRelay passes a level's calls on to the GameManager. The tests build a GameplayRig, add
 * it to a shell and step a few frames before they look, since the components need them to act.
 */
using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Tests.Shell;

// How a level prefab reaches the gameplay scene: its controls move into the in-play panel, its
// event lists end the level through the relay.
public sealed class LevelBridgeTests
{
    /// <summary>
    /// The numbers in withHud are level numbers and count from 1, so 2 puts a Hud under
    /// LevelRoots[1].
    /// </summary>
    private static (GameplayRig Rig, LevelHudMount Mount) RigWithHuds(ShellHost shell, int levels, params int[] withHud)
    {
        var rig = GameplayRig.Build(levels, roots =>
        {
            foreach (var k in withHud)
            {
                var hud = new Node("Hud");
                hud.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
                hud.SetParent(roots[k - 1], worldPositionStays: false);
            }
        });
        var mountNode = new Node("Controls");
        // The mount hangs under pnGamePlay, which is what makes mounted controls hide with that
        // panel. It has to be in place before AddTo, so that it enters the scene with the rest of
        // the canvas.
        mountNode.SetParent(rig.GamePlay, worldPositionStays: false);
        var mount = mountNode.AddComponent<LevelHudMount>();
        rig.AddTo(shell);
        return (rig, mount);
    }

    [Fact]
    public void The_playing_levels_controls_move_into_the_in_play_panel_and_hide_with_it()
    {
        using var shell = new ShellHost();
        shell.Save(level: 2, levelUnlock: 2);
        var (rig, mount) = RigWithHuds(shell, 3, 1, 2, 3);
        shell.Frames(2);

        var hud = mount.mounted!;
        Assert.Same(mount.Node, hud.Parent);
        // Level 2 is being played, so its root has lost its Hud while levels 1 and 3 keep theirs.
        Assert.Null(rig.LevelRoots[1].Find("Hud"));
        Assert.NotNull(rig.LevelRoots[0].Find("Hud"));
        Assert.NotNull(rig.LevelRoots[2].Find("Hud"));
        Assert.True(hud.ActiveInHierarchy);

        rig.Manager.btn_pause();
        Assert.False(hud.ActiveInHierarchy);
        rig.Manager.btn_resume();
        Assert.True(hud.ActiveInHierarchy);
    }

    [Fact]
    public void A_level_without_controls_mounts_nothing()
    {
        using var shell = new ShellHost();
        // Nothing is saved, so level 1 is played, and only level 2 has a Hud.
        var (_, mount) = RigWithHuds(shell, 2, 2);
        shell.Frames(3);

        Assert.Null(mount.mounted);
        Assert.Empty(mount.Node.Children);
    }

    [Theory]
    [InlineData("LevelComplete", true, false)]
    [InlineData("GameOver", false, true)]
    public void The_relay_ends_the_level_through_the_game_manager(string call, bool completed, bool over)
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(2).AddTo(shell);
        var relay = rig.LevelRoots[0].AddComponent<GameFlowRelay>();
        shell.Frame();

        if (call == "LevelComplete") relay.LevelComplete();
        else relay.GameOver();
        shell.Frames(2);

        // Both flags and both panels are checked in each case, so one ending cannot bring on the
        // other unnoticed.
        Assert.Equal(completed, rig.Manager.isCompleted);
        Assert.Equal(over, rig.Manager.isOver);
        Assert.Equal(completed, rig.LevelComplete.ActiveSelf);
        Assert.Equal(over, rig.GameOver.ActiveSelf);
    }

    [Fact]
    public void The_delayed_relay_completes_after_its_game_time()
    {
        using var shell = new ShellHost();
        var rig = GameplayRig.Build(2).AddTo(shell);
        var relay = rig.LevelRoots[0].AddComponent<GameFlowRelay>();
        shell.Frame();

        relay.LevelComplete(2.5f);
        // 2.4 s falls short of the 2.5 s delay, and 0.2 s more passes it.
        shell.Seconds(2.4);
        Assert.False(rig.Manager.isCompleted);
        shell.Seconds(0.2);
        Assert.True(rig.Manager.isCompleted);
    }

    [Fact]
    public void Without_a_game_manager_the_relay_warns_and_drops_the_call()
    {
        using var shell = new ShellHost();
        var node = new Node("Level");
        var relay = node.AddComponent<GameFlowRelay>();
        shell.Host.Add(node);

        // There is no rig here and so no manager. Neither call may throw, and each logs its own
        // warning with the path of the node, which makes two.
        relay.GameOver();
        relay.LevelComplete();

        Assert.Equal(2, shell.Log.Count(l => l.Contains("GameFlowRelay on /Level: no game manager in this scene; the call is dropped")));
    }
}

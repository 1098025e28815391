/*
 * Checks how LevelManager picks the level to play from the saved number, switches on its root node
 * and writes the choice back to the store. AddLevels builds the switched-off roots and the
 * manager, and the frame that follows lets the manager make its choice. Progress must therefore be
 * saved before that frame.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Shell;

public sealed class LevelManagerTests
{
    [Fact]
    public void Switches_on_only_the_root_of_the_saved_level_and_logs_it()
    {
        using var shell = new ShellHost();
        shell.Save(level: 3, levelUnlock: 3);
        var (manager, roots) = AddLevels(shell, 5);
        shell.Frame();

        Assert.Same(manager, LevelManager.instance);
        Assert.Equal(3, manager.curLevel);
        Assert.Equal([false, false, true, false, false], roots.Select(r => r.ActiveSelf));
        Assert.Contains("level 3", shell.Log);
    }

    /// <summary>
    /// Numbers are held within 1 to the level count: with four levels, -4 and 0 play 1, and 5 and
    /// 99 play 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(99, 4)]
    public void A_saved_level_outside_the_levels_plays_the_nearest_level_and_saves_it(int saved, int played)
    {
        using var shell = new ShellHost();
        shell.Save(level: saved);
        var (manager, roots) = AddLevels(shell, 4);
        shell.Frame();

        Assert.Equal(played, manager.curLevel);
        // Level numbers start at 1 and the array at 0, so level 4 is roots[3].
        Assert.True(roots[played - 1].ActiveSelf);
        Assert.Single(roots, r => r.ActiveSelf);
        Assert.Equal(played, shell.Store.GetInt("level", -1));
        Assert.Contains("level " + played, shell.Log);
    }

    [Fact]
    public void The_test_override_plays_and_saves_its_level()
    {
        using var shell = new ShellHost();
        // The saved level differs from the override, so playing 2 can't come from the store.
        shell.Save(level: 4, levelUnlock: 4);
        var (manager, roots) = AddLevels(shell, 5, m =>
        {
            m.testLevel = true;
            m.testLevelNum = 2;
        });
        shell.Frame();

        Assert.Equal(2, manager.curLevel);
        Assert.True(roots[1].ActiveSelf);
        Assert.Equal(2, shell.Store.GetInt("level", -1));
        Assert.Contains("level 2", shell.Log);
    }

    [Fact]
    public void Without_level_roots_it_warns_and_switches_nothing_on()
    {
        using var shell = new ShellHost();
        var (manager, _) = AddLevels(shell, 0);
        shell.Frame();
        Assert.Contains(shell.Log, l => l.Contains("no level roots", StringComparison.Ordinal));
        Assert.Equal(0, manager.LevelCount);
    }

    /// <summary>
    /// Roots start switched off, so an active one must have been switched on by the manager. A
    /// count of 0 gives an empty array, not null.
    /// </summary>
    internal static (LevelManager Manager, Node[] Roots) AddLevels(ShellHost shell, int count, Action<LevelManager>? configure = null)
    {
        var roots = new Node[count];
        for (var i = 0; i < count; i++)
        {
            roots[i] = new Node("Level" + (i + 1));
            roots[i].SetActive(false);
            shell.Host.Add(roots[i]);
        }
        var node = new Node("LevelManager");
        var manager = new LevelManager { Levels = roots };
        // Runs before the component joins its node, so the settings are in place however early the
        // manager reads them.
        configure?.Invoke(manager);
        node.AddComponent(manager);
        shell.Host.Add(node);
        return (manager, roots);
    }
}

/*
 * Presses the GameManager's buttons for next, replay and main menu, and checks which scene follows
 * and which level is saved. The gameplay scene is a GameplayRig, while the loading scene and the
 * menu are single plain nodes, enough to be recognised by name. A test writes the save before it
 * loads Gameplay and takes GameManager.instance only after the load.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Shell;

public sealed class LeavingTheSceneTests
{
    /// <summary>
    /// Next raises the saved level from 2 to 3, but on level 6 of 6 it stays at 6 and still goes to
    /// the loading scene. Replay and menu leave the number alone.
    /// </summary>
    public static TheoryData<string, int, int, string, int> Cases => new()
    {
        // button, saved level, levels, scene reached, saved level then
        { "next", 2, 6, SceneNames.LoadingScene, 3 },
        { "next", 6, 6, SceneNames.LoadingScene, 6 },
        { "replay", 4, 6, SceneNames.LoadingScene, 4 },
        { "menu", 4, 6, SceneNames.MainMenu, 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_button_reaches_its_scene_with_the_right_saved_level(string button, int level, int levels, string scene, int savedAfter)
    {
        using var shell = new ShellHost(Scenes(levels));
        shell.Save(level, levels);
        shell.Engine.Scenes.LoadSceneNow("Gameplay");
        shell.Frame();
        var gm = GameManager.instance!;
        var pleaseWait = gm.pnPleaseWait!;

        Press(gm, button);
        // No frame has run since the press, so the button call itself has to open the panel.
        Assert.True(pleaseWait.ActiveSelf);
        Assert.True(shell.RunUntil(() => shell.ActiveSceneName == scene, 1));

        // Store and Preferences must agree, which catches a level changed in memory but not
        // written; -1 would mean that the key is missing.
        Assert.Equal(savedAfter, shell.Store.GetInt("level", -1));
        Assert.Equal(savedAfter, Preferences.Instance.Level);
    }

    [Fact]
    public void The_main_menu_button_restores_normal_speed_and_waits_half_a_second()
    {
        using var shell = new ShellHost(Scenes(3));
        shell.Engine.Scenes.LoadSceneNow("Gameplay");
        shell.Frame();
        // Pausing first gives the menu button a speed to restore.
        GameManager.instance!.btn_pause();

        GameManager.instance.btn_MainMenu();
        Assert.Equal(1f, shell.Engine.Clock.TimeScale);
        // 0.45 s is still short of the half second; 0.1 s more passes it.
        shell.Seconds(0.45);
        Assert.Equal("Gameplay", shell.ActiveSceneName);
        shell.Seconds(0.1);
        Assert.Equal(SceneNames.MainMenu, shell.ActiveSceneName);
    }

    [Fact]
    public void The_test_level_is_the_current_level_after_a_replay()
    {
        // Set before the roots join the scene, so the LevelManager wakes with the test level. The
        // save says 2, so the 4 found at the end can only come from testLevelNum.
        var scenes = Scenes(5, rig => { rig.LevelManager.testLevel = true; rig.LevelManager.testLevelNum = 4; });
        using var shell = new ShellHost(scenes);
        shell.Save(2, 5);
        shell.Engine.Scenes.LoadSceneNow("Gameplay");
        shell.Frame();

        GameManager.instance!.btn_Replay();
        shell.Frame();
        Assert.Equal(SceneNames.LoadingScene, shell.ActiveSceneName);
        Assert.Equal(4, shell.Store.GetInt("level", -1));
    }

    private static void Press(GameManager gm, string button)
    {
        switch (button)
        {
            case "next": gm.btn_Next(); break;
            case "replay": gm.btn_Replay(); break;
            case "menu": gm.btn_MainMenu(); break;
            default: throw new ArgumentOutOfRangeException(nameof(button), button, null);
        }
    }

    /// <summary>
    /// The rig is built inside the callback, when the scene is loaded, and configure changes it
    /// before its roots are handed over.
    /// </summary>
    private static CodeSceneSource Scenes(int levels, Action<GameplayRig>? configure = null) => new CodeSceneSource()
        .Add("Gameplay", roots =>
        {
            var rig = GameplayRig.Build(levels);
            configure?.Invoke(rig);
            roots.AddRange(rig.Roots);
        })
        .Add(SceneNames.LoadingScene, roots => roots.Add(new Node("Loading")))
        .Add(SceneNames.MainMenu, roots => roots.Add(new Node("Menu")));
}

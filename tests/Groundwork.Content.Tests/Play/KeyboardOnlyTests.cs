/*
 * Drives one headless session from boot to a finished level 1, with the work split between two
 * players. The test itself presses the menu and pause keys through Press, while an AutoplayDriver
 * with keysOnly set, created before boot and kept across scene loads, plays the level and closes
 * ads. Checks of focus, active panels and the clock's time scale follow the presses, and the
 * pointer position noted at the start must be unchanged at the end.
 */
using Groundwork.Game.Bots;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Play;

/// <summary>The game played from the menu to a finished level with the keyboard alone, headless.</summary>
public sealed class KeyboardOnlyTests
{
    [Fact]
    public void Menu_level_select_level_one_pause_resume_and_finish_by_keys_alone()
    {
        using var game = new ContentGame();
        var driverNode = new Node("KeyboardPlayer");
        var driver = driverNode.AddComponent<AutoplayDriver>();
        driver.expectedLevel = 1;
        driver.keysOnly = true;
        game.Engine.Scenes.DontDestroyOnLoad(driverNode);
        var pointerAtStart = game.Engine.Input.Pointer.Position;
        game.Boot();
        game.RunUntilScene(SceneNames.MainMenu, 30);
        game.Host.Frames(3);

        var focus = game.Engine.Ui.Focus;
        Assert.Equal("/Canvas/MainMenu/Play", focus.Focused?.Node.Path);
        Press(game, Key.Enter);
        Assert.True(game.Node("/Canvas/LevelSelection").ActiveInHierarchy, "Enter on PLAY did not open the level selection");
        Assert.Equal("Level1", focus.Focused?.Node.Name);
        Press(game, Key.Escape);
        Assert.True(game.Node("/Canvas/MainMenu").ActiveInHierarchy, "Escape did not go back from the level selection");
        // The first Enter reopens the level selection from PLAY, the second picks the focused
        // Level1 tile, so no arrow key is needed.
        Press(game, Key.Enter);
        Press(game, Key.Enter);
        game.RunUntilScene("Gameplay", 30);

        var gm = GameManager.instance!;
        // Waiting past 4 seconds of level time makes the pause land in the middle of play, so
        // resuming has a running level to return to.
        Assert.True(game.RunUntil(() => driver.State == AutoplayState.Playing && driver.LevelTime > 4f, 30), "level 1 did not start");
        Press(game, Key.Escape);
        Assert.True(gm.pnPause!.ActiveInHierarchy, "Escape did not pause");
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
        // The pause may bring an ad: the player closes it by keys (the driver does, as in play).
        Assert.True(game.RunUntil(() => !game.FullScreenAdUp, 20), "the pause's ad was not closed by keys");
        game.Host.Frames(2);
        Press(game, Key.Escape);
        Assert.False(gm.pnPause.ActiveInHierarchy, "Escape did not resume");
        Assert.Equal(1f, game.Engine.Clock.TimeScale);

        Assert.True(game.RunUntil(() => driver.State is AutoplayState.Complete or AutoplayState.Failed, 400), "level 1 was not decided");
        Assert.True(driver.State == AutoplayState.Complete, driver.Message);
        Assert.Equal(pointerAtStart, game.Engine.Input.Pointer.Position); // not one tap
    }

    private static void Press(ContentGame game, Key key)
    {
        // Three frames give the key press time to reach the UI before the caller asserts on its
        // effect.
        game.Engine.Input.PressKey(key);
        game.Host.Frames(3);
    }
}

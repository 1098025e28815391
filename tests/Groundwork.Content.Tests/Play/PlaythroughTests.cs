using Groundwork.Game.Bots;
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Play;

public sealed class PlaythroughTests
{
    [Fact]
    public void From_the_splash_through_the_menu_and_the_first_level_and_back_with_level_two_unlocked()
    {
        using var game = new ContentGame();
        game.Boot();
        Assert.Equal("Splash", game.SceneName);

        // The splash opens the menu after three seconds.
        game.RunUntilScene(SceneNames.MainMenu, 3.2);
        Assert.InRange(game.Engine.Clock.Time, 2.95, 3.2);
        game.Host.Frame();
        Assert.Equal(2, game.Store.GetInt("rateUs", -1));

        // Fresh install: level 1 open, level 2 locked behind its lock picture.
        game.Tap("/Canvas/MainMenu/Play");
        game.Host.Frame();
        Assert.True(game.Node("/Canvas/LevelSelection").ActiveSelf);
        Assert.False(game.Node("/Canvas/MainMenu").ActiveSelf);
        AssertTile(game, 1, unlocked: true);
        AssertTile(game, 2, unlocked: false);

        // A tap on the locked tile does nothing; on level 1 it saves the level and loads.
        game.Tap("/Canvas/LevelSelection/Tiles/Level2");
        game.Host.Frame();
        Assert.Equal(SceneNames.MainMenu, game.SceneName);
        game.Tap("/Canvas/LevelSelection/Tiles/Level1");
        Assert.Equal(1, game.Store.GetInt("level", -1));
        game.Host.Frame();
        Assert.Equal(SceneNames.LoadingScene, game.SceneName);

        // The bar fills for five seconds before the gameplay scene takes over.
        game.RunUntilScene("Gameplay", 8);
        Assert.InRange(game.Engine.Clock.Time, 3 + 5, 3 + 7);
        game.Host.Frame();
        Assert.Contains("level 1", game.Log);

        // The level's bot plays it through the input rig and the pointer.
        var node = new Node("Autoplay");
        var driver = node.AddComponent<AutoplayDriver>();
        game.Engine.Scenes.DontDestroyOnLoad(node);
        Assert.True(game.RunUntil(() => driver.State is AutoplayState.Complete or AutoplayState.Failed, 150), "the level did not end");
        Assert.True(driver.State == AutoplayState.Complete, driver.Message);
        Assert.True(game.Node("/Panels/LevelComplete").ActiveSelf);
        Assert.True(game.Node("/Panels/LevelComplete/Card/Buttons/Next").ActiveSelf);
        Assert.False(game.Node("/Panels/LevelComplete/Card/Buttons/AllLevelsDone").ActiveSelf);
        var logged = game.Log.ToList();
        Assert.True(logged.IndexOf("Level Complete Fun") < logged.IndexOf("Level Complete"));
        Assert.Equal(2, game.Store.GetInt("levelUnlock", -1));
        Assert.Equal(1, game.Store.GetInt("level", -1));

        // The level-complete ad comes behind the black overlay; once it is over, back to the menu,
        // where level 2 is open now.
        Assert.True(game.RunUntil(() => game.FullScreenAdUp, 1), "no ad at level complete");
        game.RunUntilAdsClear(6);
        game.Tap("/Panels/LevelComplete/Card/Buttons/MainMenu");
        Assert.True(game.Node("/Panels/PleaseWait").ActiveSelf);
        game.RunUntilScene(SceneNames.MainMenu, 1);
        game.Host.Frame();
        Assert.Equal(3, game.Store.GetInt("rateUs", -1));
        game.Tap("/Canvas/MainMenu/Play");
        game.Host.Frame();
        AssertTile(game, 1, unlocked: true);
        AssertTile(game, 2, unlocked: true);
    }

    private static void AssertTile(ContentGame game, int level, bool unlocked)
    {
        var tile = game.Node("/Canvas/LevelSelection/Tiles/Level" + level);
        Assert.Equal(unlocked, tile.GetComponent<Button>()!.Enabled);
        var lockNode = tile.Find(LevelSelection.LockChildName)!;
        Assert.Equal(!unlocked, lockNode.ActiveSelf);
        if (!unlocked) Assert.Equal(SpriteKind.Lock, lockNode.GetComponent<Image>()!.sprite!.kind);
    }
}

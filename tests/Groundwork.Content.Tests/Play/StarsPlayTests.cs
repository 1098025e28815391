/*
 * Plays the shipped scenes headless and reads what the player would see about a run. The first
 * test lets an AutoplayDriver finish level 1 over a stored worse best, then compares the HUD, the
 * complete card and the menu's tiles with LevelRun and the saved best. The second opens the pause
 * panel and answers its leave question in three ways: stay, Escape and leave. Text and TileStars
 * read the shown values by node path.
 */
using Groundwork.Game.Bots;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Play;

/// <summary>The run's display through the shipped scenes: HUD, level-complete card, tiles, and the question before leaving.</summary>
public sealed class StarsPlayTests
{
    private const string Card = "/Panels/LevelComplete/Card";

    [Fact]
    public void The_complete_card_shows_the_runs_time_faults_and_stars_and_the_tile_its_best()
    {
        using var game = new ContentGame();
        game.Prefs.Level = 1;
        // An earlier, worse run: the card says this one beat it.
        game.Store.SetInt("best.SoilDig.time", 600_000);
        // Four faults and one star lose to the clean three-star run expected below, which is what
        // brings NEW BEST! onto the card.
        game.Store.SetInt("best.SoilDig.faults", 4);
        game.Store.SetInt("best.SoilDig.stars", 1);
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        var driver = Autoplay(game);

        Assert.True(game.RunUntil(() => driver.LevelTime > 3f, 60), "the level did not start");
        // No frame passes between reading LevelRun and reading the HUD, so both show the same
        // second.
        Assert.Equal(RunText.WholeSeconds((int)LevelRun.instance!.Seconds), Text(game, "/Hud/GamePlay/Run/Time"));
        Assert.Equal("0 FAULTS", Text(game, "/Hud/GamePlay/Run/Faults"));

        // Waiting for Failed as well ends the wait as soon as the bot gives up, and the next
        // assert then reports the driver's own message.
        Assert.True(game.RunUntil(() => driver.State is AutoplayState.Complete or AutoplayState.Failed, 150), "the level did not end");
        Assert.True(driver.State == AutoplayState.Complete, driver.Message);
        var run = LevelRun.instance!.Result!.Value;
        Assert.Equal(3, run.Stars); // the bot drives clean and well within par
        var card = game.Node(Card).GetComponent<LevelResultCard>()!;
        string[] stars = ["StarLeft", "StarMiddle", "StarRight"];
        // Stars fill from the left: with a result of 2, the left and middle would have the earned
        // colour and the right one the missing colour.
        for (var i = 0; i < stars.Length; i++)
            Assert.Equal(i < run.Stars ? card.earned : card.missing, game.Node($"{Card}/{stars[i]}").GetComponent<Image>()!.color);
        Assert.Equal($"TIME {RunText.Time(run.Seconds)}   0 FAULTS", Text(game, Card + "/Run"));
        // The best is read back from the preferences, so the line matches only if the card shows
        // what was stored.
        Assert.Equal($"BEST {RunText.Time(game.Prefs.BestOf("SoilDig")!.Value.Seconds)} · 0 FAULTS · 3 STARS   NEW BEST!", Text(game, Card + "/Best"));
        Assert.StartsWith("THREE STARS: NO FAULT, UNDER ", Text(game, Card + "/Goal"));

        // The level selection shows the best stars on the tile; an unplayed level shows none.
        Assert.True(game.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu));
        game.Host.Frame();
        game.Tap("/Canvas/MainMenu/Play");
        game.Host.Frame();
        var tiles = game.Node("/Canvas/LevelSelection/Tiles").GetComponent<LevelTiles>()!;
        Assert.Equal([tiles.starEarned, tiles.starEarned, tiles.starEarned], TileStars(game, 1));
        // Level 2 has no stored run in this game, so its three stars keep the missing colour.
        Assert.Equal([tiles.starMissing, tiles.starMissing, tiles.starMissing], TileStars(game, 2));
    }

    [Fact]
    public void Leaving_a_level_from_the_pause_panel_asks_first()
    {
        using var game = new ContentGame();
        game.Prefs.Level = 1;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        game.Host.Seconds(2);
        game.Tap("/Hud/GamePlay/PauseButton");
        // Adverts have to be gone before the pause card is tapped.
        game.RunUntilAdsClear(6);

        // MAIN MENU asks; STAY (where the focus rests) keeps the level paused.
        game.Tap("/Panels/Pause/Card/MainMenu");
        game.Host.Frames(2);
        Assert.True(game.Node("/Panels/Pause/Confirm").ActiveInHierarchy);
        // Focus starts on the harmless answer, so confirming without looking does not leave the
        // level.
        Assert.Equal("/Panels/Pause/Confirm/Card/Stay", game.Engine.Ui.Focus.Focused?.Node.Path);
        game.Tap("/Panels/Pause/Confirm/Card/Stay");
        game.Host.Seconds(1);
        Assert.False(game.Node("/Panels/Pause/Confirm").ActiveInHierarchy);
        Assert.True(game.Node("/Panels/Pause").ActiveInHierarchy);
        Assert.Equal("Gameplay", game.SceneName);

        // Escape answers the question, not the pause panel.
        game.Tap("/Panels/Pause/Card/Replay");
        game.Host.Frames(2);
        // A single press must close just the question. If it reached the pause panel too, the last
        // assert of this step would fail.
        game.Engine.Input.PressKey(Key.Escape);
        game.Host.Frames(3);
        Assert.False(game.Node("/Panels/Pause/Confirm").ActiveInHierarchy);
        Assert.True(game.Node("/Panels/Pause").ActiveInHierarchy);

        // LEAVE goes where it was asked.
        game.Tap("/Panels/Pause/Card/MainMenu");
        game.Host.Frames(2);
        game.Tap("/Panels/Pause/Confirm/Card/Leave");
        game.RunUntilScene(SceneNames.MainMenu, 2);
        // A run left halfway has no result, so no best may be stored for the level.
        Assert.Null(game.Prefs.BestOf("SoilDig"));
    }

    /// <summary>
    /// The driver sits on a node outside the loaded scene that survives scene changes, so the test
    /// can go on reading its state whatever scene follows.
    /// </summary>
    private static AutoplayDriver Autoplay(ContentGame game)
    {
        var node = new Node("Autoplay");
        var driver = node.AddComponent<AutoplayDriver>();
        game.Engine.Scenes.DontDestroyOnLoad(node);
        return driver;
    }

    private static string Text(ContentGame game, string path) => game.Node(path).GetComponent<Text>()!.text;

    /// <summary>
    /// Gives one colour per child of the tile's star node, in child order, so the result compares
    /// directly with a list of three. A child without an Image fails the test.
    /// </summary>
    private static UiColor[] TileStars(ContentGame game, int level) =>
        [.. game.Node($"/Canvas/LevelSelection/Tiles/Level{level}/{LevelTiles.StarsChild}").Children.Select(s => s.GetComponent<Image>()!.color)];
}

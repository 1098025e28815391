/*
 * Compares ways of starting the game by what they leave behind: the active scene, the nodes that
 * survive scene loads, the saved preferences and the log. Each test works on a ContentGame of its
 * own and mostly goes through its Boot with different options. A plain start, run from the splash
 * to the main menu, supplies the list of surviving nodes that the other routes must match in names
 * and order.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Services;
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Play;

public sealed class BootTests
{
    /// <summary>Names of the nodes that survive scene loads, in order.</summary>
    private static string[] Survivors(ContentGame game) =>
        [.. game.Engine.Scenes.PersistentScene.Roots.Select(r => r.Name)];

    /// <summary>
    /// Runs a whole game of its own and disposes it on return; only the names leave, so the caller
    /// can start a second game and still compare.
    /// </summary>
    private static string[] AfterANormalStart()
    {
        using var game = new ContentGame();
        game.Boot();
        game.RunUntilScene(SceneNames.MainMenu, 4);
        return Survivors(game);
    }

    public static TheoryData<string?, int?, string> Routes => new()
    {
        { SceneNames.MainMenu, null, SceneNames.MainMenu },
        { null, 2, SceneNames.LoadingScene },
        { "Gameplay", 1, "Gameplay" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_start_into_a_scene_or_level_keeps_the_same_surviving_nodes_as_a_start_through_the_splash(string? scene, int? level, string firstScene)
    {
        var expected = AfterANormalStart();
        using var game = new ContentGame();
        game.Boot(new GameOptions { Scene = scene, Level = level });

        Assert.Equal(firstScene, game.SceneName);
        Assert.Equal(expected, Survivors(game));
        Assert.Contains("Services", expected);
        Assert.Single(game.Log, l => l == "Dont destroy : DebugKeys");
        Assert.Equal(ScreenSleep.NeverSleep, game.Engine.ScreenSleep);
    }

    [Fact]
    public void A_level_start_saves_the_level_then_loads_it_through_the_loading_screen()
    {
        using var game = new ContentGame();
        game.Boot(new GameOptions { Level = 2 });

        Assert.Equal(2, game.Store.GetInt("level", -1));
        Assert.Equal(SceneNames.LoadingScene, game.SceneName);
        game.RunUntilScene("Gameplay", 10);
        game.Host.Frame();
        Assert.Equal(2, LevelManager.instance!.curLevel);
        // Levels is indexed from zero, so level 2 is the entry at index 1.
        Assert.True(LevelManager.instance.Levels[1].ActiveSelf);
        Assert.Contains("level 2", game.Log);
    }

    [Fact]
    public void A_menu_start_counts_one_menu_start()
    {
        using var game = new ContentGame();
        game.Boot(new GameOptions { Scene = SceneNames.MainMenu });
        game.Host.Frame();

        // The -1 default tells a key that was never written from a stored count. The log check
        // below wants a whole line equal to "2", not a line that contains it.
        Assert.Equal(2, game.Store.GetInt("rateUs", -1));
        Assert.Contains("2", game.Log);
    }

    [Fact]
    public void Autoplay_without_a_level_plays_the_saved_one()
    {
        using var game = new ContentGame();
        game.Prefs.Level = 2;
        game.Boot(new GameOptions { Autoplay = true });

        Assert.Equal(SceneNames.LoadingScene, game.SceneName);
        Assert.Equal(2, game.Store.GetInt("level", -1));
    }

    [Fact]
    public void A_level_the_game_does_not_have_is_refused_and_nothing_is_saved()
    {
        using var game = new ContentGame();
        game.Prefs.Level = 2;
        var n = Groundwork.Game.Shell.LevelList.Read(ContentGame.ContentDir).Count;
        // Boot asserts that its route starts, so a start that must be refused builds the route by
        // hand. n + 1 is the first number past the last level.
        var route = Groundwork.Boot.BootRoute.For(new GameOptions { Level = n + 1 }, Groundwork.Hosting.GameSession.SplashScene);

        Assert.False(route.Start(game.Engine));
        Assert.Contains($"--level {n + 1}: the game has {n} levels (1..{n}); nothing was saved", game.Log);
        Assert.Equal(2, game.Store.GetInt("level", -1));
    }
}

/*
 * Checks the level list in the content folder against the shipped scenes, once for every level in
 * it. One theory loads Gameplay and looks at the level's root, bot and objectives; the other goes
 * through the menu to the level's tile and taps it. Level numbers start at 1, so both index the
 * scene's arrays with level - 1.
 */
using Groundwork.Boot;
using Groundwork.Game.Bots;
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Play;

public sealed class ShippedLevelsTests
{
    /// <summary>Every level of the level list, by number.</summary>
    public static TheoryData<int> Levels() => [.. LevelList.Read(ContentGame.ContentDir).Entries.Select(e => e.Number)];

    private static LevelEntry Entry(int level) => LevelList.Read(ContentGame.ContentDir).Level(level)!;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_starts_switched_off_ships_a_bot_and_has_an_objective_list(int level)
    {
        using var game = new ContentGame();
        game.Prefs.Level = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        var roots = LevelManager.instance!.Levels;
        // Compares the order as well as the names, which is what lets roots[level - 1] stand for
        // the level below.
        Assert.Equal(LevelList.Read(ContentGame.ContentDir).Entries.Select(e => e.Name), roots.Select(r => r.Name));
        // Must come before the first frame, because that frame switches the chosen level on.
        Assert.All(roots, r => Assert.False(r.ActiveSelf));

        game.Host.Frame();
        var root = roots[level - 1];
        Assert.True(root.ActiveSelf);
        Assert.Equal("/Levels/" + Entry(level).Name, root.Path);
        Assert.NotNull(LevelBots.For(root.Name));
        var mission = root.GetComponent<MissionAI>();
        Assert.NotNull(mission);
        Assert.NotEmpty(mission.objective);
        Assert.All(mission.objective, o => Assert.False(string.IsNullOrWhiteSpace(o.Statement)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_a_tile_in_the_level_selection_that_starts_it(int level)
    {
        using var game = new ContentGame();
        var count = BootRoute.GameplayLevelCount(game.Engine)!.Value;
        Assert.Equal(LevelList.Read(ContentGame.ContentDir).Count, count);
        // Set before the menu loads, so that no tile is locked when the selection opens.
        game.Prefs.LevelUnlock = count;
        Assert.True(game.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu));
        game.Host.Frame();
        var selection = game.Node("/Canvas/LevelSelection").GetComponent<LevelSelection>()!;

        game.Tap("/Canvas/MainMenu/Play");
        game.Host.Frame();
        Assert.Equal(count, selection.levels.Length);
        var tile = selection.levels[level - 1].Node;
        // Every level unlocked: the selection opens at the last page; turn back to the tile's page as a player would.
        for (var turns = 0; !tile.ActiveInHierarchy && turns < count; turns++)
        {
            // The loop stops after count turns, so a tile that never shows fails the assert below
            // instead of looping forever.
            game.Tap("/Canvas/LevelSelection/PreviousPage");
            game.Host.Frame();
        }
        Assert.True(tile.ActiveInHierarchy);
        Assert.Equal("/Canvas/LevelSelection/Tiles/Level" + level, tile.Path);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.Find("Number")!.GetComponent<Text>()!.text);
        Assert.Equal(Entry(level).Title, tile.Find("Name")!.GetComponent<Text>()!.text);
        game.Engine.Input.Pointer.Tap(selection.levels[level - 1].GetComponent<RectTransform>()!.ScreenCenter);
        game.Host.Frames(2);

        // The default of -1 is no level number, so a level that was never stored cannot pass.
        Assert.Equal(level, game.Store.GetInt("level", -1));
        Assert.Equal(SceneNames.LoadingScene, game.SceneName);
    }
}

using Groundwork.Boot;
using Groundwork.Game.Bots;
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Content.Tests.Play;

public sealed class ShippedLevelsTests
{
    public static TheoryData<int> Levels()
    {
        using var game = new ContentGame();
        var data = new TheoryData<int>();
        for (var k = 1; k <= BootRoute.GameplayLevelCount(game.Engine)!.Value; k++) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_starts_switched_off_ships_a_bot_and_has_an_objective_list(int level)
    {
        using var game = new ContentGame();
        game.Prefs.Level = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        var roots = LevelManager.instance!.Levels;
        Assert.All(roots, r => Assert.False(r.ActiveSelf));

        game.Host.Frame();
        var root = roots[level - 1];
        Assert.True(root.ActiveSelf);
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
        game.Prefs.LevelUnlock = BootRoute.GameplayLevelCount(game.Engine)!.Value;
        Assert.True(game.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu));
        game.Host.Frame();
        var selection = game.Node("/Canvas/LevelSelection").GetComponent<LevelSelection>()!;
        Assert.Equal(BootRoute.GameplayLevelCount(game.Engine), selection.levels.Length);

        game.Tap("/Canvas/MainMenu/Play");
        game.Host.Frame();
        Assert.True(selection.levels[level - 1].Node.ActiveInHierarchy);
        game.Engine.Input.Pointer.Tap(selection.levels[level - 1].GetComponent<RectTransform>()!.ScreenCenter);
        game.Host.Frames(2);

        Assert.Equal(level, game.Store.GetInt("level", -1));
        Assert.Equal(SceneNames.LoadingScene, game.SceneName);
    }
}

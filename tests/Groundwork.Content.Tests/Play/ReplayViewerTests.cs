using Groundwork.Game.Replays;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Logging;
using Groundwork.Settings;

namespace Groundwork.Content.Tests.Play;

/// <summary>
/// "Watch best run" from the level selection, driven headless: the tile's button shows only where
/// a best run is kept, the viewer plays the run with the window's keys (which never reach the
/// level) and leaves to the main menu with the game's own input and current level back.
/// </summary>
public sealed class ReplayViewerTests(RecordedRuns runs) : IClassFixture<RecordedRuns>
{
    private const int Level = 16;
    private const string Tiles = "/Canvas/LevelSelection/Tiles";

    [Fact]
    public void The_best_run_is_watched_from_its_tile_with_pause_speed_and_escape_back_to_the_menu()
    {
        using var game = new ContentGame();
        var folder = runs.NewFolder();
        BestRuns.Current = new BestRuns(folder, ContentGame.ContentDir, new Log());
        var entry = LevelList.Of(game.Engine)!.Level(Level)!;
        File.Copy(runs.Of(Level), BestRuns.Current.PathOf(entry.Name));
        game.Prefs.LevelUnlock = Level + 1;
        game.Prefs.Level = 2;
        game.Boot(new GameOptions { Scene = SceneNames.MainMenu });
        game.Node("/Canvas/LevelSelection").SetActive(true);
        game.Host.Frame();
        game.Node(Tiles).GetComponent<LevelTiles>()!.ShowPage((Level - 1) / 10);
        game.Host.Frame();
        Assert.False(game.Node($"{Tiles}/Level{Level - 1}/{LevelTiles.WatchChild}").ActiveSelf);

        game.Tap($"{Tiles}/Level{Level}/{LevelTiles.WatchChild}");
        var replay = ReplayRun.Current;
        Assert.NotNull(replay);
        Assert.True(Ticks(game, () => replay.Playback is not null, 2000), "the replay's level never started");
        var playback = replay.Playback!;
        var device = new HeldKeys();
        game.Engine.Input.Device = device;

        // The keys pause it, and the level does not see them (its input is the recorded one).
        Press(game, device, Key.Space);
        Assert.True(playback.Paused);
        var frame = playback.Frame;
        Ticks(game, () => false, 30);
        Assert.Equal(frame, playback.Frame);
        Assert.False(game.Engine.Input.GetKey(Key.Space));

        Press(game, device, Key.Four);
        Press(game, device, Key.Space);
        Assert.Equal(4f, playback.Speed);
        frame = playback.Frame;
        Ticks(game, () => false, 30);
        Assert.InRange(playback.Frame - frame, 110, 130); // four recorded frames a tick of the same length

        Press(game, device, Key.Escape);
        Assert.Null(ReplayRun.Current);
        Assert.Null(game.Engine.Input.Playback);
        Assert.True(Ticks(game, () => game.SceneName == SceneNames.MainMenu, 10), $"still in {game.SceneName}");
        Assert.Equal(2, game.Prefs.Level);
        Assert.Null(game.Engine.Scenes.FindByName("ReplayViewer"));
    }

    private static void Press(ContentGame game, HeldKeys device, Key key)
    {
        device.Held.Add(key);
        game.Host.Frame();
        device.Held.Remove(key);
        game.Host.Frame();
    }

    // The window's keyboard, as far as this test holds its keys.
    private sealed class HeldKeys : IInputDevice
    {
        public readonly HashSet<Key> Held = [];

        public void Poll(RawInputState state)
        {
            foreach (var key in Held) state.Keys[(int)key] = true;
        }
    }

    // Host ticks (the clock's own frame count jumps when a replay puts it back where its run started).
    private static bool Ticks(ContentGame game, Func<bool> until, int limit)
    {
        for (var i = 0; i < limit; i++)
        {
            if (until()) return true;
            game.Host.Frame();
        }
        return until();
    }
}

/*
 * Each test plays against its own temporary content copy, which the constructor makes and damages
 * and Dispose deletes. Play opens a game on that copy and loads the gameplay scene for one level;
 * the tests then compare LevelManager's nodes with the entries of the level list. A built level is
 * active and has children, while a placeholder is inactive and has none.
 */
using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Play;

/// <summary>
/// The gameplay scene builds only the level it plays: every other level is a named, empty
/// placeholder, and a level whose prefab is broken fails when it is played, not when another is.
/// Runs on a copy of the shipped content whose level 2 prefab names a component that does not exist.
/// </summary>
public sealed class LevelOnDemandTests : IDisposable
{
    private const int BrokenLevel = 2;
    /// <summary>
    /// The random suffix gives each instance its own folder; xUnit constructs the class anew for
    /// every test, so one test's damage and cleanup cannot touch another's copy.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "gw-lazy-levels-" + Guid.NewGuid().ToString("N"));
    private readonly LevelList _list;

    public LevelOnDemandTests()
    {
        CopyTree(ContentGame.ContentDir, _content);
        _list = LevelList.Read(_content);
        var prefab = Path.Combine(_content, "prefabs", _list.Level(BrokenLevel)!.Prefab + ".prefab.json");
        var text = File.ReadAllText(prefab);
        // Points just past the opening quote of the first type value, so the insertion below turns
        // "X" into "NoSuchPartX" and leaves the JSON well formed. The search depends on the file's
        // exact spacing after the colon.
        var at = text.IndexOf("\"type\": \"", StringComparison.Ordinal) + "\"type\": \"".Length;
        File.WriteAllText(prefab, text[..at] + "NoSuchPart" + text[at..]);
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Only_the_played_level_is_built_and_the_others_keep_their_names_and_paths()
    {
        using var game = Play(1);
        var levels = LevelManager.instance!.Levels;
        Assert.Equal(_list.Entries.Select(e => e.Name), levels.Select(l => l.Name));
        Assert.Equal(_list.Entries.Select(e => "/Levels/" + e.Name), levels.Select(l => l.Path));
        Assert.True(levels[0].ActiveSelf);
        Assert.NotEqual(0, levels[0].ChildCount);
        // The skipped levels include the broken one, so together with the log check below this
        // shows its prefab was not even tried.
        Assert.All(levels.Skip(1), l => Assert.Equal((false, 0), (l.ActiveSelf, l.ChildCount)));
        Assert.DoesNotContain(game.Host.LogLines, l => l.Contains("cannot be built"));
    }

    [Fact]
    public void A_broken_level_is_logged_when_played_and_left_empty()
    {
        using var game = Play(BrokenLevel);
        var entry = _list.Level(BrokenLevel)!;
        Assert.Contains(game.Host.LogLines, l => l.Contains($"level {BrokenLevel} ({entry.Name}): its prefab {entry.Prefab} cannot be built"));
        var levels = LevelManager.instance!.Levels;
        Assert.Equal(entry.Name, levels[BrokenLevel - 1].Name);
        Assert.Equal((false, 0), (levels[BrokenLevel - 1].ActiveSelf, levels[BrokenLevel - 1].ChildCount));
        // A failed build must not bring up some other level in its place.
        Assert.All(levels, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void The_next_load_of_the_gameplay_scene_builds_the_next_level()
    {
        using var game = Play(1);
        game.Prefs.Level = 3;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        game.Host.Frame();
        var levels = LevelManager.instance!.Levels;
        Assert.Equal(3, LevelManager.instance.curLevel);
        Assert.True(levels[2].ActiveSelf);
        Assert.NotEqual(0, levels[2].ChildCount);
        // Level 1 was built by the first load, so its emptiness here shows that the choice is made
        // afresh on each load.
        Assert.Equal(0, levels[0].ChildCount);
    }

    /// <summary>
    /// The caller owns the returned game and disposes it with using, which ends it before Dispose
    /// deletes the content folder. The single frame after the load lets the scene run once before
    /// anything is checked.
    /// </summary>
    private HeadlessGame Play(int level)
    {
        var game = new HeadlessGame(_content);
        game.Prefs.Level = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        game.Host.Frame();
        return game;
    }

    private static void CopyTree(string from, string to)
    {
        // File.Copy does not create folders, so the whole tree is made first. GetDirectories
        // leaves out the root itself, hence the separate call for it.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

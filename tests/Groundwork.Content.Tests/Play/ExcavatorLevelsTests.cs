using Groundwork.Game.Bots;
using Groundwork.Game.Shell;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Content.Tests.Play;

/// <summary>
/// The three excavator levels played by their bots through the shipped content (input rig and
/// pointer only): each ends on the level-complete panel, unlocks the next level, and leaves the
/// site as its objectives say it must be.
/// </summary>
public sealed class ExcavatorLevelsTests
{
    /// <summary>The levels of the level list that have a site check below, by number and name.</summary>
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        foreach (var e in LevelList.Read(ContentGame.ContentDir).Entries)
            if (SiteChecks.ContainsKey(e.Name)) data.Add(e.Number, e.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_finishes_the_level_and_the_next_one_opens(int level, string name)
    {
        using var game = new ContentGame();
        game.Prefs.Level = level;
        game.Prefs.LevelUnlock = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        var autoplay = new Node("Autoplay");
        var driver = autoplay.AddComponent<AutoplayDriver>();
        game.Engine.Scenes.DontDestroyOnLoad(autoplay);

        Assert.True(game.RunUntil(() => driver.State is AutoplayState.Complete or AutoplayState.Failed, 400), "the level did not end");
        Assert.True(driver.State == AutoplayState.Complete, driver.Message);
        var root = LevelManager.instance!.Levels[level - 1];
        Assert.Equal(name, root.Name);
        Assert.True(game.Node("/Panels/LevelComplete").ActiveSelf);
        Assert.Equal(level + 1, game.Store.GetInt("levelUnlock", -1));
        SiteChecks[name](root);
    }

    // What each excavator level leaves on site once done, by level name.
    private static readonly Dictionary<string, Action<Node>> SiteChecks = new()
    {
        ["SoilDig"] = root =>
        {
            var body = root.Find("DumpTruck/Body/Slots")!;
            for (var i = 1; i <= 4; i++)
                Assert.Contains(body.Children, n => n.Name == "SoilLump" + i);
        },
        ["Quarry"] = root =>
        {
            for (var k = 1; k <= 3; k++) Assert.True(root.Find($"DumpTruck/Body/Heaps/Heap{k}")!.ActiveSelf, $"heap {k} is not in the truck");
        },
        ["Demolition"] = root =>
        {
            var chunks = root.GetComponentsInChildren<BreakableChunk>(includeInactive: true);
            Assert.Equal(9, chunks.Length);
            Assert.All(chunks, c => Assert.True(c.isDetached, c.Node.Path + " is still standing"));
            Assert.Equal(4, root.Find("Skip/Slots")!.Children.Count(n => n.GetComponent<BreakableChunk>() is not null));
        },
    };
}

public sealed class ExcavatorLevelGroundTests
{
    [Theory]
    [MemberData(nameof(ExcavatorLevelsTests.Levels), MemberType = typeof(ExcavatorLevelsTests))]
    public void The_ground_collider_lies_on_the_drawn_ground_hills_included(int level, string name)
    {
        using var game = new ContentGame();
        game.Prefs.Level = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        game.Host.Frame();
        var site = LevelManager.instance!.Levels[level - 1].Find("Site/Ground")!;
        var terrain = site.GetComponent<Groundwork.Platform.Rendering.Terrain>()!;
        // The heights are written once: the collider takes them from the drawn terrain.
        Assert.Same(terrain, site.Find("Surface")!.GetComponent<TerrainCollider>()!.terrain);
        var checkedHills = 0;
        var hits = new List<RaycastHit>();
        for (var x = -60f; x <= 60f; x += 7.5f)
            for (var z = -60f; z <= 60f; z += 7.5f)
            {
                Assert.True(terrain.TrySampleHeight(x, z, out var drawn), $"{name}: ({x}, {z}) is off the ground");
                // Props on the ground layer (the gravel piles) are hit too: take the terrain's hit.
                game.Engine.Physics.RaycastAll(new System.Numerics.Vector3(x, 50f, z), -System.Numerics.Vector3.UnitY, hits, 100f, 1 << 8);
                var ground = hits.FindIndex(h => h.Collider is TerrainCollider);
                Assert.True(ground >= 0, $"{name}: no ground collider under ({x}, {z})");
                Assert.InRange(hits[ground].Point.Y, drawn - 0.01f, drawn + 0.01f);
                if (drawn > 0.5f) checkedHills++;
            }
        Assert.True(checkedHills > 20, $"{name}: only {checkedHills} points on the hills");
    }
}

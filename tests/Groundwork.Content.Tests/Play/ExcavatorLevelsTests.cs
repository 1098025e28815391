using System.Numerics;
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
            var truck = root.Find("DumpTruck")!;
            var body = truck.Find("Body/Slots")!;
            var bed = InsideOf(truck.Find("BedWalls")!);
            for (var i = 1; i <= 4; i++)
            {
                var lump = Assert.Single(body.Children, n => n.Name == "SoilLump" + i);
                // Let go over the bed, it fell in and came to rest there, walls round it.
                var at = truck.InverseTransformPoint(lump.Position);
                Assert.True(bed.Contains(at), $"{lump.Name} lies at {at} in the truck, outside its bed {bed.Min}..{bed.Max}");
                Assert.True(lump.GetComponent<RigidBody>() is { isKinematic: false } rb && rb.velocity.Length() < 0.1f, lump.Name + " is not at rest");
            }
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

    /// <summary>The space between a bed's walls (the colliders of one node, in its parent's frame), up to their tops.</summary>
    private static (Vector3 Min, Vector3 Max, Func<Vector3, bool> Contains) InsideOf(Node walls)
    {
        var min = new Vector3(float.MinValue);
        var max = new Vector3(float.MaxValue);
        foreach (var w in walls.GetComponents<BoxCollider>())
        {
            var c = walls.LocalPosition + w.center;
            var half = w.size / 2f;
            // A side wall is long in z, an end wall long in x; the inside starts at its inner face.
            if (w.size.Z > w.size.X)
            {
                if (c.X < 0f) min.X = MathF.Max(min.X, c.X + half.X); else max.X = MathF.Min(max.X, c.X - half.X);
            }
            else if (c.Z < 0f) min.Z = MathF.Max(min.Z, c.Z + half.Z);
            else max.Z = MathF.Min(max.Z, c.Z - half.Z);
            min.Y = MathF.Max(min.Y, c.Y - half.Y);
            max.Y = MathF.Min(max.Y, c.Y + half.Y);
        }
        return (min, max, p => p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z);
    }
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

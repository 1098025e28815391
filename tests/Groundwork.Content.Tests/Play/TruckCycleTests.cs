using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Game.Soil;
using Groundwork.Platform.Soil;

namespace Groundwork.Content.Tests.Play;

/// <summary>
/// The trucks (trench dig's tippers, foundation pit's dumpers) with soil put straight into a bed (no bot): the full truck waits for the
/// soil to lie still, drives off with its load riding in the bed, and the next pulls onto the
/// spot; the load still counts once it is tipped out of sight.
/// </summary>
public sealed class TruckCycleTests
{
    [Theory]
    [InlineData("TrenchDig")]
    [InlineData("FoundationPit")]
    public void A_full_truck_drives_off_with_its_load_tips_it_and_the_next_pulls_onto_the_spot(string levelName)
    {
        using var game = new ContentGame();
        var level = LevelList.Read(ContentGame.ContentDir).Entries.First(e => e.Name == levelName).Number;
        game.Prefs.Level = level;
        Assert.True(game.Engine.Scenes.LoadSceneNow("Gameplay"));
        game.Host.Frame();
        var cycle = LevelManager.instance!.Levels[level - 1].Find("Trucks")!.GetComponent<TruckCycle>()!;
        var (first, second) = (cycle.beds[0], cycle.beds[1]);
        Assert.True(game.RunUntil(() => cycle.ReadyBed == first, 10), "the first truck never stood ready at the spot");

        var placed = first.Deposit(first.Node.Position, cycle.load + 0.2f, 1f);
        Assert.True(placed >= cycle.load, $"only {placed} m³ went into the bed");
        game.Host.Frames(30);
        var heap = HeapHeight(first);
        Assert.True(heap > 0.1f, $"the heap stands {heap} m over the bed's floor");

        // Off it goes: the heap rides in the bed, as high over its floor wherever the truck is.
        var truck = cycle.trucks[0];
        var inTruck = truck.InverseTransformPoint(first.Node.Position);
        var start = first.Node.Position;
        Assert.True(game.RunUntil(() => Vector3.Distance(first.Node.Position, start) > 15f, 60), "the full truck never drove off");
        Assert.NotSame(first, cycle.ReadyBed);
        Assert.True(Vector3.Distance(inTruck, truck.InverseTransformPoint(first.Node.Position)) < 1e-3f, "the bed's soil did not keep its place on the truck");
        Assert.InRange(HeapHeight(first), heap - 0.05f, heap + 0.05f);
        Assert.InRange(first.SurfaceY(first.Node.Position) - first.FloorY(first.Node.Position), heap - 0.1f, heap + 0.1f);
        Assert.Equal(placed, cycle.Loaded, 2);

        Assert.True(game.RunUntil(() => cycle.ReadyBed == second, 60), "the second truck never stood ready at the spot");
        var spot = cycle.spot!.Position;
        Assert.InRange(new Vector2(second.Node.Position.X - spot.X, second.Node.Position.Z - spot.Z).Length(), 0f, 2.5f);
        // Once it has stopped rocking on its springs, it stands level (not on a heap).
        game.Host.Frames(50);
        Assert.True(cycle.trucks[1].Up.Y > 0.999f, $"the truck at the spot leans: its up is {cycle.trucks[1].Up}");

        Assert.True(game.RunUntil(() => first.Field.VolumeAbove(first.Field.FloorHeight) < 1e-4, 60), "the first truck never tipped its load");
        Assert.Equal(placed, cycle.Loaded, 2);
        Assert.Same(second, cycle.ReadyBed);
    }

    // The soil's surface over the bed's middle, above the bed's floor, along the bed's own up.
    private static float HeapHeight(DiggableGround bed)
    {
        var top = bed.ToField(bed.Node.Position + bed.Node.Up * 3f);
        return bed.Field.HeightAt(top.X, top.Z) - bed.Field.FloorHeight;
    }
}

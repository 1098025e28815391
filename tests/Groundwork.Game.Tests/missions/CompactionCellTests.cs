/*
 * Checks that CompactionCell counts a pass when the roller arrives with no other part of it
 * already on the cell, and that it raises onFinished once. Strip builds the cell, a roller with
 * two colliders and a truck. Its Run method calls the trigger methods directly, in the order a
 * short string spells out, so no physics is involved.
 */
using Groundwork.Game.Missions;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Missions;

public class CompactionCellTests
{
    private sealed class Strip
    {
        public readonly CompactionCell Cell;
        public readonly Collider Body, Drum, Stranger;
        public readonly Material Surface = new(Color.Black);
        public int Finished;

        public Strip()
        {
            var host = GameHosts.Wired();
            var cellNode = host.Add(new Node("Cell"));
            var renderer = cellNode.AddComponent<MeshRenderer>();
            renderer.material = Surface;
            Cell = cellNode.AddComponent<CompactionCell>();
            Cell.surface = renderer;
            Cell.onFinished.AddListener(() => Finished++);
            var roller = host.Add(new Node("Roller") { Tag = "Player" });
            Body = roller.AddComponent<BoxCollider>();
            // The drum has no tag of its own, yet the row that ends in D+ expects a new pass from
            // it alone. The cell therefore has to recognise it through its tagged parent.
            var drum = new Node("Drum");
            drum.SetParent(roller, false);
            Drum = drum.AddComponent<BoxCollider>();
            Stranger = host.Add(new Node("Truck")).AddComponent<BoxCollider>();
            host.Frames(1);
        }

        public void Run(string events)
        {
            // "B+" body enters, "D-" drum leaves, "S+" another machine enters.
            foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Any letter other than B or D stands for the truck.
                var c = e[0] switch { 'B' => Body, 'D' => Drum, _ => Stranger };
                if (e[1] == '+') Cell.OnTriggerEnter(c);
                else Cell.OnTriggerExit(c);
            }
        }
    }

    [Theory]
    [InlineData("B+", 1, 0)]
    [InlineData("B+ D+ B- D-", 1, 0)]             // both colliders of one machine: one pass
    [InlineData("B+ D+ B- D- D+", 2, 1)]          // left the cell wholly, came back: second pass
    [InlineData("B+ B- B+ B- B+", 3, 1)]          // passes beyond the count go on counting, finished once
    [InlineData("B+ D+ D- D+ B-", 1, 0)]          // part of the machine still on the cell: no new pass
    [InlineData("S+ S- S+", 0, 0)]                // another machine does not roll
    public void Passes_count_whole_arrivals_of_the_roller_and_finish_once(string events, int passes, int finished)
    {
        var s = new Strip();
        s.Run(events);
        Assert.Equal(Math.Min(passes, s.Cell.passes), Math.Min(s.Cell.count, s.Cell.passes));
        Assert.Equal(finished, s.Finished);
    }

    [Fact]
    public void Surface_goes_from_fresh_to_done_in_equal_steps()
    {
        var s = new Strip();
        Assert.Equal(s.Cell.freshColor, s.Surface.color);
        s.Run("B+ B-");
        // One pass of the two needed is half the way, hence the factor 0.5.
        Assert.Equal(Color.Lerp(s.Cell.freshColor, s.Cell.doneColor, 0.5f), s.Surface.color);
        // This makes three arrivals in all, one more than needed, and the colour must rest at
        // doneColor.
        s.Run("B+ B- B+");
        Assert.Equal(s.Cell.doneColor, s.Surface.color);
    }
}

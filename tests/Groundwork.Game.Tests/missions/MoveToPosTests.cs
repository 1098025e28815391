/*
 * Tests MoveToPos, which sends each pickable to the target of the same index, one starting a tenth
 * of a second after another, and then runs a completion list. Rig.Build lays out crates in a yard
 * and slots in a turned truck, so that a move changes parent, position, angles and scale at once.
 * The tests call Animate and step the host, comparing local poses before and after the expected
 * times. The delay is state that outlives a call, so a second Animate on the same mover behaves
 * differently from the first.
 */
using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Game.Tests.Shell;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Missions;

public sealed class MoveToPosTests
{
    /// <summary>
    /// Slack for the clock checks, which can't hit a moment more exactly than a frame.
    /// </summary>
    private const float Step = 1f / 60f;

    [Fact]
    public void Three_moves_start_a_tenth_of_a_second_apart_and_the_list_runs_at_one_point_three_seconds()
    {
        using var shell = new ShellHost();
        var rig = Rig.Build(shell, pickables: 3, targets: 3);
        double? completedAt = null;
        rig.Mover.onAnimationComplete.AddListener(() => completedAt = shell.Engine.Clock.Time);
        shell.Frame();

        var start = shell.Engine.Clock.Time;
        rig.Mover.Animate();
        // Read after the call but before any frame, so these are the poses the moves start from.
        var origin = rig.Pickables.Select(p => p.LocalPosition).ToArray();

        // Each move leaves its start pose only once its delay has run out.
        foreach (var (index, startsAt) in new[] { (1, 0.1), (2, 0.2) })
        {
            // For index 1 the checks fall at about 0.067 s, still in place, and 0.15 s, on its
            // way.
            shell.RunUntil(() => shell.Engine.Clock.Time >= start + startsAt - 2 * Step, 1);
            Assert.Equal(origin[index], rig.Pickables[index].LocalPosition);
            shell.RunUntil(() => shell.Engine.Clock.Time >= start + startsAt + 3 * Step, 1);
            Assert.NotEqual(origin[index], rig.Pickables[index].LocalPosition);
        }
        // The first pickable has no delay and has long since left.
        Assert.NotEqual(origin[0], rig.Pickables[0].LocalPosition);

        Assert.True(shell.RunUntil(() => completedAt is not null, 2));
        // One second past the 0.3 that three pickables add to the delay.
        Assert.InRange(completedAt!.Value - start, 1.3 - Step / 2, 1.3 + 2 * Step);
    }

    [Fact]
    public void Each_pickable_ends_under_its_targets_parent_with_the_targets_local_pose()
    {
        using var shell = new ShellHost();
        var rig = Rig.Build(shell, pickables: 2, targets: 2);
        shell.Frame();
        rig.Mover.Animate();
        shell.Seconds(1.5);

        for (var i = 0; i < 2; i++)
        {
            var item = rig.Pickables[i];
            var target = rig.Targets[i];
            // Parent first: equal local poses mean the same place only when both nodes share a
            // parent.
            Assert.Same(target.Parent, item.Parent);
            AssertClose(target.LocalPosition, item.LocalPosition);
            AssertClose(target.LocalEulerAngles, item.LocalEulerAngles);
            AssertClose(target.LocalScale, item.LocalScale);
        }
    }

    [Fact]
    public void Fewer_targets_than_pickables_moves_the_pairs_that_exist_and_still_completes()
    {
        using var shell = new ShellHost();
        var rig = Rig.Build(shell, pickables: 3, targets: 2);
        var completed = 0;
        rig.Mover.onAnimationComplete.AddListener(() => completed++);
        shell.Frame();
        // The third crate has no target; parent and position are noted to show that it is left
        // alone.
        var loose = rig.Pickables[2];
        var looseParent = loose.Parent;
        var loosePosition = loose.LocalPosition;

        rig.Mover.Animate();
        shell.Seconds(1.5);

        Assert.Contains(shell.Log, l => l.Contains("3 pickables but 2 targets", StringComparison.Ordinal));
        AssertClose(rig.Targets[1].LocalPosition, rig.Pickables[1].LocalPosition);
        Assert.Same(looseParent, loose.Parent);
        Assert.Equal(loosePosition, loose.LocalPosition);
        // The missing pair must not hold up the list, which runs once as usual.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_delay_keeps_growing_so_a_second_call_starts_after_the_first_calls_delays()
    {
        using var shell = new ShellHost();
        var rig = Rig.Build(shell, pickables: 3, targets: 3);
        shell.Frame();
        rig.Mover.Animate();
        // Three pickables at 0.1 each. The value is not set back when the moves end.
        Assert.Equal(0.3f, rig.Mover.delay, 5);
        shell.Seconds(1.5);

        // Send the first one back to where it began and move it again: it now waits 0.3 s.
        var item = rig.Pickables[0];
        // A position far from any slot, so that the first bit of movement shows.
        item.LocalPosition = new Vector3(9f, 9f, 9f);
        // A single pair, which would start at once on a fresh mover; any wait seen now comes from
        // the delay left by the first call.
        rig.Mover.pickable = [item];
        rig.Mover.pos = [rig.Targets[0]];
        var start = shell.Engine.Clock.Time;
        rig.Mover.Animate();
        shell.RunUntil(() => shell.Engine.Clock.Time >= start + 0.3 - 2 * Step, 1);
        Assert.Equal(new Vector3(9f, 9f, 9f), item.LocalPosition);
        // From about 0.27 s to 0.37 s, across the 0.3 s mark.
        shell.Seconds(0.1);
        Assert.NotEqual(new Vector3(9f, 9f, 9f), item.LocalPosition);
    }

    [Fact]
    public void The_parent_to_destroy_goes_with_its_children_after_the_list()
    {
        using var shell = new ShellHost();
        var rig = Rig.Build(shell, pickables: 1, targets: 1);
        var doomed = shell.Host.Add(new Node("Crate stack"));
        var child = new Node("Crate");
        child.SetParent(doomed);
        rig.Mover.parent_to_destory = doomed;
        // Starts as true so that the test also fails if the list never runs.
        var destroyedWhenListRan = true;
        rig.Mover.onAnimationComplete.AddListener(() => destroyedWhenListRan = doomed.IsDestroyed);
        shell.Frame();

        rig.Mover.Animate();
        shell.Seconds(1.3);
        // Two more frames leave room for the list and the destruction that follows it.
        shell.Frames(2);

        Assert.False(destroyedWhenListRan);
        Assert.True(doomed.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    /// <summary>
    /// Angles are compared as plain numbers, so 360 and 0 count as different; the slots' small
    /// angles stay clear of that.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    private sealed record Rig(MoveToPos Mover, Node[] Pickables, Node[] Targets)
    {
        public static Rig Build(ShellHost shell, int pickables, int targets)
        {
            var yard = shell.Host.Add(new Node("Yard"));
            // Moved and turned, so that mixing up local and world poses would show in the results.
            var truck = new Node("Truck") { LocalPosition = new Vector3(10f, 0f, 0f), LocalEulerAngles = new Vector3(0f, 90f, 0f) };
            // With worldPositionStays false the values set above are kept as the local pose under
            // the yard.
            truck.SetParent(yard, worldPositionStays: false);
            var items = new Node[pickables];
            for (var i = 0; i < pickables; i++)
            {
                items[i] = new Node("Crate" + i) { LocalPosition = new Vector3(-3f, 0f, i * 2f) };
                items[i].SetParent(yard, worldPositionStays: false);
            }
            var slots = new Node[targets];
            for (var i = 0; i < targets; i++)
            {
                // Slots differ in position and yaw: slot 1 is at z 0 with a yaw of 10. The scale
                // of 0.8 is one the crates don't have, so the scale check can fail.
                slots[i] = new Node("Slot" + i)
                {
                    LocalPosition = new Vector3(0f, 1.2f, i - 1f),
                    LocalEulerAngles = new Vector3(0f, 10f * i, 5f),
                    LocalScale = new Vector3(0.8f, 0.8f, 0.8f),
                };
                slots[i].SetParent(truck, worldPositionStays: false);
            }
            var node = new Node("Loader");
            var mover = new MoveToPos { pickable = items, pos = slots };
            node.AddComponent(mover);
            // Pickables and targets are set before the loader joins the host.
            shell.Host.Add(node);
            return new Rig(mover, items, slots);
        }
    }
}

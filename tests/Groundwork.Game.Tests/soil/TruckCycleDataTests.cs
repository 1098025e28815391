/*
 * Builds a level with two trucks and a two-node route, hands the finished TruckCycle to the case's
 * spoil action, and only then attaches it to the node tree. After three frames the outcome is read
 * in two places: the host's log lines and the cycle's ReadyBed. A null warning marks the sound
 * case, which ends early; the others need one matching warning and no ready bed.
 */
using Groundwork.Game.Soil;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Soil;

/// <summary>Truck cycle data that cannot work is reported by node and field, and no truck moves; sound data puts the first truck's bed up for loading.</summary>
public class TruckCycleDataTests
{
    // case, what is wrong with the data, what the warning says.
    public static TheoryData<string, Action<TruckCycle>, string?> Cases => new()
    {
        { "sound data", _ => { }, null },
        { "no spot", c => c.spot = null, "'spot' is not set" },
        { "no route", c => c.route = [], "'route' names no nodes" },
        { "a route node missing", c => c.route = [c.route[0], null!], "'route' names a node that is not there" },
        { "tipping off the route", c => c.tipAt = 2, "'tipAt' is 2, not a node of the route (0 to 1)" },
        { "a bed short", c => c.beds = [c.beds[0]], "2 trucks but 1 beds" },
        { "a truck with no driver", c => c.trucks = [c.trucks[0], c.spot!], "truck '/Level/Spot' has no RouteDriver" },
    };

    /// <summary>
    /// The spoil actions rely on the layout built here: tipAt 2 is one past the last index of a
    /// two-node route, and the Spot node passed off as a truck is reported as '/Level/Spot' because
    /// it hangs under Level without a RouteDriver.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Data_that_cannot_work_is_reported_and_the_trucks_stay_parked(string @case, Action<TruckCycle> spoil, string? warning)
    {
        var host = GameHosts.Wired();
        var root = host.Add(new Node("Level"));
        Node At(string name)
        {
            var n = new Node(name);
            n.SetParent(root, false);
            return n;
        }
        DiggableGround Truck(string name, out Node truck)
        {
            truck = At(name);
            truck.AddComponent(new RouteDriver());
            var bed = new Node("BedSoil");
            bed.SetParent(truck, false);
            return (DiggableGround)bed.AddComponent(new DiggableGround { sizeX = 2f, sizeZ = 4f, soilDepth = 0f, solid = false });
        }
        var bedA = Truck("TruckA", out var a);
        var bedB = Truck("TruckB", out var b);
        var cycle = new TruckCycle { trucks = [a, b], beds = [bedA, bedB], spot = At("Spot"), route = [At("Out"), At("Wait")], tipAt = 0 };
        // Has to run before AddComponent, so that the cycle meets the spoiled data from its first
        // frame.
        spoil(cycle);
        root.AddComponent(cycle);
        host.Frames(3);

        var warnings = host.LogLines.Where(l => l.Contains("TruckCycle on")).ToList();
        if (warning is null)
        {
            Assert.Empty(warnings);
            // Beds pair with trucks by index, so the bed of TruckA, first in the list, is the one
            // expected.
            Assert.Same(bedA, cycle.ReadyBed);
            return;
        }
        Assert.True(warnings.Count == 1 && warnings[0].Contains(warning) && warnings[0].Contains("/Level"), $"{@case}: warned {string.Join(" | ", warnings)}");
        Assert.Null(cycle.ReadyBed);
    }
}

/*
 * Checks how a PadJob scores earthwork: the share of the high and low sides brought to grade, and
 * the faults for soil put down off the pad. Build lays out a flat ground with one mound and one
 * hollow on the pad and runs two frames before anything is measured. The grading cases reshape the
 * ground directly through Level and let frames pass, while the spill test calls the blade's Placed
 * callback itself, so the blade never has to be driven.
 */
using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Game.Shell;
using Groundwork.Game.Soil;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Soil;

/// <summary>A pad's high and low sides count as graded once they lie on grade; soil pushed off the pad counts spill faults.</summary>
public class PadJobTests
{
    private const float Tolerance = 0.05f;
    /// <summary>
    /// The mound rises and the hollow sinks by this much, eight times the tolerance, so both begin
    /// clearly off grade.
    /// </summary>
    private const float Relief = 0.4f;
    private const float ReliefRadius = 1.5f;
    private const float SpillFault = 0.25f;
    private static readonly Vector3 MoundAt = new(0f, 0f, -2f);
    private static readonly Vector3 HollowAt = new(0f, 0f, 2f);

    private sealed record Site(HeadlessHost Host, PadJob Job, DiggableGround Ground, BladeSoil Blade, LevelRun Run);

    /// <summary>
    /// The pad is centred on the origin and reaches 3 m along X and 4 m along Z, so the mound and
    /// the hollow, 2 m out with a radius of 1.5 m, lie wholly on it.
    /// </summary>
    private static Site Build()
    {
        var host = GameHosts.Wired();
        var run = (LevelRun)host.Add(new Node("GameManager")).AddComponent(new LevelRun());
        var root = host.Add(new Node("Level"));
        root.AddComponent(new MissionAI { objective = [new MissionAI.Objective { Statement = "Cut.", count = 2 }, new MissionAI.Objective { Statement = "Fill.", count = 2 }] });
        Node Child(string name, Vector3 at)
        {
            var n = new Node(name) { LocalPosition = at };
            n.SetParent(root, false);
            return n;
        }
        var soil = Child("Soil", Vector3.Zero);
        soil.IsStatic = true;
        soil.AddComponent(new MeshRenderer { materials = [new Material(Color.White, "soil")] });
        var ground = (DiggableGround)soil.AddComponent(new DiggableGround { sizeX = 12f, sizeZ = 12f, soilDepth = 2f });
        Child("Mound", MoundAt).AddComponent(new SoilRelief { ground = ground, height = Relief, radius = ReliefRadius });
        Child("Hollow", HollowAt).AddComponent(new SoilRelief { ground = ground, height = -Relief, radius = ReliefRadius });
        // The blade stays parked here in all the tests; it is present for its callback.
        var blade = (BladeSoil)Child("Blade", new Vector3(0f, 2f, -5f)).AddComponent(new BladeSoil { ground = ground });
        var job = (PadJob)root.AddComponent(new PadJob
        {
            ground = ground, pad = Child("Pad", Vector3.Zero), sizeX = 6f, sizeZ = 8f, tolerance = Tolerance,
            requiredShare = 0.9f, blade = blade, spillFault = SpillFault,
        });
        host.Frames(2);
        return new Site(host, job, ground, blade, run);
    }

    // Levels a disc round a point to a height with an edge swept across it.
    private static void Level(DiggableGround ground, Vector3 at, float y, bool cut)
    {
        // Half the side of the square that is swept, 1.7 m. Round the mound it runs from z = -3.7
        // to -0.3 and round the hollow from 0.3 to 3.7, so working one side leaves the other
        // untouched.
        var r = ReliefRadius + 0.2f;
        var a0 = new Vector3(at.X - r, y, at.Z - r);
        var b0 = new Vector3(at.X + r, y, at.Z - r);
        var a1 = new Vector3(at.X - r, y, at.Z + r);
        var b1 = new Vector3(at.X + r, y, at.Z + r);
        // The last argument puts no practical limit on the volume, so the sweep reaches the given
        // height everywhere it has soil to move.
        if (cut) ground.Cut(a0, b0, a1, b1, float.MaxValue);
        else ground.Fill(a0, b0, a1, b1, float.MaxValue);
    }

    // case, height the mound is cut to (null: left), height the hollow is filled to (null: left), high side graded, low side graded
    public static TheoryData<string, float?, float?, bool, bool> Work => new()
    {
        { "nothing done", null, null, false, false },
        { "the mound cut to grade", 0f, null, true, false },
        { "the mound cut just within tolerance", Tolerance * 0.6f, null, true, false },
        { "the mound cut too deep", -Tolerance * 2f, null, false, false },
        { "the hollow filled to grade", null, 0f, false, true },
        { "the hollow filled short of grade", null, -Tolerance * 2f, false, false },
        { "both to grade", 0f, 0f, true, true },
    };

    /// <summary>
    /// With a tolerance of 0.05, a cut to 0.03 counts as graded, but a cut to -0.1 or a fill that
    /// stops at -0.1 does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Work))]
    public void Each_side_counts_once_it_lies_on_grade(string work, float? cutTo, float? fillTo, bool cutDone, bool fillDone)
    {
        var s = Build();
        // Both shares start at exactly 0 although the rest of the pad already lies level, so
        // untouched flat ground earns credit for neither side.
        Assert.Equal(0f, s.Job.CutShare);
        Assert.Equal(0f, s.Job.FillShare);
        if (cutTo is { } c) Level(s.Ground, MoundAt, c, cut: true);
        if (fillTo is { } f) Level(s.Ground, HollowAt, f, cut: false);
        s.Host.Frames(30);
        // Comparing the two truths makes each case check both ways: a side left undone must stay
        // below the required share.
        Assert.True((s.Job.CutShare >= s.Job.requiredShare) == cutDone, $"{work}: {s.Job.CutShare:P0} of the high side on grade");
        Assert.True((s.Job.FillShare >= s.Job.requiredShare) == fillDone, $"{work}: {s.Job.FillShare:P0} of the low side on grade");
        // The whole pad is on grade only when neither side is left off it.
        Assert.True((s.Job.PadShare > 0.999f) == (cutDone && fillDone && cutTo == 0f && fillTo == 0f), $"{work}: {s.Job.PadShare:P1} of the pad on grade");
    }

    [Fact]
    public void Soil_put_down_off_the_pad_counts_a_fault_for_each_share_of_its_volume()
    {
        var s = Build();
        var place = s.Blade.Placed!;
        place(new Vector3(0f, 0f, 3.5f), 2f);                  // on the pad: no fault however much
        Assert.Equal(0, s.Run.Faults.Total);
        // Each load of 0.15 is smaller than the 0.25 that makes a fault, so faults can come only
        // from the running total. The point lies 3.5 m out along X, past the 3 m edge, whereas 3.5
        // m along Z was still on the pad.
        for (var k = 0; k < 5; k++) place(new Vector3(3.5f, 0f, 0f), SpillFault * 0.6f);
        Assert.Equal(5 * SpillFault * 0.6f, s.Job.PushedOutside, 5);
        Assert.Equal(3, s.Run.Faults.Total);                   // 0.15, 0.30 (1), 0.45, 0.60 (2), 0.75 (3)
    }
}

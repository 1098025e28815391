using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Game.Soil;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Soil;

/// <summary>A trench section counts once its floor lies on grade; too shallow or too deep does not.</summary>
public class TrenchJobTests
{
    private const float Depth = 0.6f;
    private const float Tolerance = 0.08f;

    private static (HeadlessHost Host, TrenchJob Job, DiggableGround Ground) Site(float width = 1.2f, bool batteredSides = false)
    {
        var host = GameHosts.Wired();
        var root = host.Add(new Node("Level"));
        root.AddComponent(new MissionAI { objective = [new MissionAI.Objective { Statement = "Dig.", count = 4 }, new MissionAI.Objective { Statement = "Load.", count = 2 }] });
        var soil = new Node("Soil") { IsStatic = true };
        soil.SetParent(root, false);
        soil.AddComponent(new MeshRenderer { materials = [new Material(Color.White, "soil")] });
        var ground = (DiggableGround)soil.AddComponent(new DiggableGround { sizeX = 8f, sizeZ = 10f, soilDepth = 2f });
        Node Peg(string name, float z)
        {
            var n = new Node(name) { LocalPosition = new Vector3(0f, 0f, z) };
            n.SetParent(root, false);
            return n;
        }
        var job = (TrenchJob)root.AddComponent(new TrenchJob { ground = ground, start = Peg("Start", 3f), end = Peg("End", -3f), width = width, depth = Depth, tolerance = Tolerance, batteredSides = batteredSides });
        host.Frames(2);
        return (host, job, ground);
    }

    // case, floor height the pass leaves, how far along the line it digs (metres from the start), sections on grade.
    // The ends slump to the angle of repose: a pass that stops at a section's end leaves a batter in it.
    public static TheoryData<string, float, float, int> Passes => new()
    {
        { "nothing dug", 0f, 0f, 0 },
        { "the first half, stopping at its end", -Depth, 3f, 1 },
        { "the first half and a batter beyond", -Depth, 4f, 2 },
        { "the whole line to grade", -Depth, 6f, 4 },
        { "the whole line just within tolerance", -Depth + Tolerance * 0.5f, 6f, 4 },
        { "the whole line too shallow", -Depth + Tolerance * 2f, 6f, 0 },
        { "the whole line dug too deep", -Depth - Tolerance * 2f, 6f, 0 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_section_is_done_when_its_floor_lies_on_grade(string pass, float floor, float length, int expected)
    {
        var (host, job, ground) = Site();
        if (length > 0f)
            ground.Cut(new Vector3(-0.7f, floor, 3f), new Vector3(0.7f, floor, 3f), new Vector3(-0.7f, floor, 3f - length), new Vector3(0.7f, floor, 3f - length), float.MaxValue);
        host.Frames(60);
        Assert.True(expected == job.SectionsDone, $"{pass}: {job.SectionsDone} sections on grade, expected {expected}");
        Assert.Equal(-Depth, job.GradeY, 4);
        Assert.True(job.Over(new Vector3(0.5f, 0f, 0f)));
        Assert.False(job.Over(new Vector3(0.7f, 0f, 0f)));
        Assert.False(job.Over(new Vector3(0f, 0f, 3.2f)));
    }

    // A pit: 6 m long, 3 m wide, its sides battered like its ends. Case, how far out from the middle
    // the pit is dug to its profile (strips the whole length, each at the profile's height), sections on grade.
    public static TheoryData<string, float, int> PitFloors => new()
    {
        { "dug to its profile from side to side", 1.5f, 4 },
        { "only a trench's share of the middle dug", 1.5f * 0.3f, 0 },
    };

    [Theory]
    [MemberData(nameof(PitFloors))]
    public void A_pit_counts_its_floor_inside_the_batters_of_its_sides(string pass, float halfDug, int expected)
    {
        var (host, job, ground) = Site(width: 3f, batteredSides: true);
        const float Strip = 0.1f;
        for (var x = -halfDug + Strip / 2f; x < halfDug; x += Strip)
        {
            var y = job.ProfileY(new Vector3(x, 0f, 0f));
            ground.Cut(new Vector3(x - Strip / 2f, y, 3f), new Vector3(x + Strip / 2f, y, 3f), new Vector3(x - Strip / 2f, y, -3f), new Vector3(x + Strip / 2f, y, -3f), float.MaxValue);
        }
        host.Frames(60);
        Assert.True(expected == job.SectionsDone, $"{pass}: {job.SectionsDone} sections on grade, expected {expected}");
    }

    // point (x across, z along: the pit runs from z = 3 to z = -3, 3 m wide), height the profile puts the ground at (NaN: off the pit)
    public static TheoryData<string, float, float, float> Profile => new()
    {
        { "the middle of the floor", 0f, 0f, -Depth },
        { "on a side's edge", 1.5f, 0f, 0f },
        { "half a batter in from a side", 1.5f - 0.5f * Depth / MathF.Tan(34f * MathF.PI / 180f), 0f, -Depth / 2f },
        { "half a batter in from the end", 0f, 3f - 0.5f * Depth / MathF.Tan(34f * MathF.PI / 180f), -Depth / 2f },
        { "beside the pit", 1.7f, 0f, float.NaN },
        { "beyond its end", 0f, 3.2f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Profile))]
    public void A_pits_profile_is_grade_on_the_floor_rising_at_the_angle_of_repose_to_its_edges(string point, float x, float z, float expected)
    {
        var (_, job, _) = Site(width: 3f, batteredSides: true);
        var y = job.ProfileY(new Vector3(x, 0f, z));
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(y), $"{point}: profile {y}, expected none");
        else Assert.True(MathF.Abs(y - expected) < 1e-3f, $"{point}: profile {y}, expected {expected}");
    }

    // case, width, battered sides, warned
    public static TheoryData<string, float, bool, bool> Areas => new()
    {
        { "a trench narrower than its batters (its sides are not battered)", 0.5f, false, false },
        { "a pit wide enough for its batters", 3f, true, false },
        { "a pit no wider than its two batters", 2f * Depth / MathF.Tan(34f * MathF.PI / 180f), true, true },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void A_job_area_too_small_for_its_batters_is_reported(string area, float width, bool batteredSides, bool warned)
    {
        var (host, _, _) = Site(width, batteredSides);
        var warnings = host.LogLines.Where(l => l.Contains("TrenchJob on")).ToList();
        Assert.True(warned ? warnings.Count == 1 && warnings[0].Contains("wide") && warnings[0].Contains("/Level") : warnings.Count == 0,
            $"{area}: warned {string.Join(" | ", warnings)}");
    }
}

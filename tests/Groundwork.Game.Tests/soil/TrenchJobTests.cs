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

    private static (HeadlessHost Host, TrenchJob Job, DiggableGround Ground) Site()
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
        var job = (TrenchJob)root.AddComponent(new TrenchJob { ground = ground, start = Peg("Start", 3f), end = Peg("End", -3f), width = 1.2f, depth = Depth, tolerance = Tolerance });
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
}

using System.Numerics;
using Groundwork.Game.Soil;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Soil;

/// <summary>A blade cuts down to its edge, carries what it cut, spills and lays it down, and loses none of it.</summary>
public class BladeSoilTests
{
    // Volume kept to a tenth of a litre: heights are single floats, sums are doubles.
    private const double Kept = 1e-4;
    private const float Block = 0.3f;        // the bank the blade cuts: this high over |x| <= BlockHalfX, |z| <= BlockHalfZ
    private const float BlockHalfX = 0.8f;
    private const float BlockHalfZ = 1f;
    private const float HalfEdge = 1f;

    private sealed record Site(HeadlessHost Host, DiggableGround Ground, BladeSoil Blade);

    // With a machine mass, the blade rides on a gliding body of that mass (no gravity, no wheels).
    private static Site Build(float capacity = 2f, float angleOfRepose = 34f, float machineMass = 0f)
    {
        var host = GameHosts.Wired();
        var g = host.Add(new Node("Ground") { IsStatic = true });
        g.AddComponent(new MeshRenderer { materials = [new Material(Color.White, "soil")] });
        var ground = (DiggableGround)g.AddComponent(new DiggableGround { sizeX = 8f, sizeZ = 12f, soilDepth = 2f, angleOfRepose = angleOfRepose });
        var field = ground.Field;
        for (var j = 0; j < field.Rows; j++)
        for (var i = 0; i < field.Columns; i++)
        {
            var p = field.Heights.SamplePosition(i, j);
            if (MathF.Abs(p.X) <= BlockHalfX && MathF.Abs(p.Z) <= BlockHalfZ) field.Heights.Heights[j * field.Columns + i] = Block;
        }
        field.Changed(0, 0, field.Columns - 1, field.Rows - 1);
        var node = host.Add(new Node("Blade") { Position = new Vector3(0f, 1f, -4f) });
        if (machineMass > 0f)
        {
            var machine = host.Add(new Node("Machine") { Position = node.Position });
            machine.AddComponent(new RigidBody { mass = machineMass, useGravity = false });
            node.SetParent(machine, false);
            node.LocalPosition = Vector3.Zero;
        }
        var heap = new Node("Heap");
        heap.SetParent(node, false);
        var blade = (BladeSoil)node.AddComponent(new BladeSoil
        {
            ground = ground, capacity = capacity, heap = heap,
            edgeStart = new Vector3(-HalfEdge, 0f, 0f), edgeEnd = new Vector3(HalfEdge, 0f, 0f),
        });
        host.Frames(2);
        return new Site(host, ground, blade);
    }

    // Lowers the edge to edgeY, then pushes it towards +Z to z (the same pose each frame once there).
    private static void Push(Site s, float edgeY, float toZ, int frames = 120)
    {
        var node = s.Blade.Node;
        node.Position = new Vector3(0f, edgeY, node.Position.Z);
        var from = node.Position.Z;
        for (var f = 1; f <= frames; f++)
        {
            node.Position = new Vector3(0f, edgeY, from + (toZ - from) * f / frames);
            s.Host.Frame();
        }
    }

    private static double Volume(Site s) => s.Ground.Field.VolumeAbove(0f);

    private static void AssertKept(Site s, double before, string when)
    {
        var now = Volume(s) + s.Blade.Carried;
        Assert.True(Math.Abs(now - before) < Kept, $"{when}: ground and wedge hold {now} m³ of {before}");
        var t = s.Blade.Tally;
        var accounted = s.Blade.Carried + t.Filled + t.Spilled + t.LaidDown + t.Lost;
        Assert.True(Math.Abs(accounted - t.Cut) < Kept, $"{when}: {t.Cut} m³ cut, {accounted} accounted for");
    }

    [Fact]
    public void A_pass_lowers_the_bank_under_the_edge_to_the_edge_and_the_cut_rides_in_front()
    {
        // Soil that stands (no slumping) shows the cut exactly.
        var s = Build(angleOfRepose: 85f);
        const float edge = 0.1f;
        Push(s, edge, 0.4f);
        var field = s.Ground.Field;
        var cell = field.CellSize;
        int checkedSamples = 0;
        for (var j = 0; j < field.Rows; j++)
        for (var i = 0; i < field.Columns; i++)
        {
            var p = field.Heights.SamplePosition(i, j);
            var h = field.Heights.Heights[j * field.Columns + i];
            if (MathF.Abs(p.X) > BlockHalfX || MathF.Abs(p.Z) > BlockHalfZ) continue;
            // Passed over: down to the edge. Ahead of the edge: the bank as it was.
            var expected = p.Z < 0.4f - cell ? edge : p.Z > 0.4f + cell ? Block : h;
            Assert.True(MathF.Abs(h - expected) < 1e-5f, $"sample at ({p.X:0.00}, {p.Z:0.00}) stands at {h}, expected {expected}");
            checkedSamples++;
        }
        Assert.True(checkedSamples > 100);
        // What came off the bank is in the wedge: the cut strip times the height it lost.
        Assert.True(s.Blade.Carried > 0.9f * (Block - edge) * 2f * BlockHalfX * 1.4f, $"the wedge holds {s.Blade.Carried} m³");
        Assert.True(s.Blade.heap!.ActiveSelf);
    }

    [Fact]
    public void Carried_over_low_ground_the_wedge_fills_it_up_to_the_edge()
    {
        var s = Build(angleOfRepose: 85f);
        var before = Volume(s);
        Push(s, 0.1f, 3f, 200);
        var field = s.Ground.Field;
        // Past the bank the ground lay at 0: the wedge spread there at the edge's height until it ran out.
        Assert.Equal(0.1f, field.HeightAt(0f, 1.5f), 4);
        Assert.True(s.Blade.Tally.Filled > 0.0);
        Assert.Equal(0f, field.HeightAt(0f, 5f));
        AssertKept(s, before, "after the pass");
    }

    public enum Ending { OverCapacity, Turning, Reversing, Lifting }

    [Theory]
    [InlineData(Ending.OverCapacity)]
    [InlineData(Ending.Turning)]
    [InlineData(Ending.Reversing)]
    [InlineData(Ending.Lifting)]
    public void Every_cubic_metre_cut_is_carried_spilt_or_laid_down(Ending ending)
    {
        var s = Build(capacity: ending == Ending.OverCapacity ? 0.1f : 2f);
        var before = Volume(s);
        Push(s, 0f, -0.2f);
        AssertKept(s, before, "while cutting");
        Assert.True(s.Blade.Carried > 0f);
        var node = s.Blade.Node;
        switch (ending)
        {
            case Ending.OverCapacity:
                Assert.Equal(s.Blade.capacity, s.Blade.Carried, 4);
                Assert.True(s.Blade.Tally.Spilled > 0.0);
                // Off the ends: soil now lies beside the blade's path, where the ground was bare.
                Assert.True(s.Ground.Field.HeightAt(HalfEdge + 0.35f, -0.2f) > 0f || s.Ground.Field.HeightAt(-HalfEdge - 0.35f, -0.2f) > 0f);
                break;
            case Ending.Turning:
                var carried = s.Blade.Carried;
                for (var f = 1; f <= 20; f++)
                {
                    node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f * f / 20f);
                    s.Host.Frame();
                    AssertKept(s, before, $"turning, frame {f}");
                }
                Assert.True(s.Blade.Carried < carried && s.Blade.Tally.Spilled > 0.0, $"turning left {s.Blade.Carried} of {carried} m³ on the blade");
                break;
            case Ending.Reversing:
                for (var f = 1; f <= 10; f++)
                {
                    node.Position -= new Vector3(0f, 0f, 0.05f);
                    s.Host.Frame();
                }
                Assert.Equal(0f, s.Blade.Carried);
                Assert.True(s.Blade.Tally.LaidDown > 0.0);
                Assert.False(s.Blade.heap!.ActiveSelf);
                break;
            case Ending.Lifting:
                for (var f = 1; f <= 10; f++)
                {
                    node.Position += new Vector3(0f, 0.08f, 0f);
                    s.Host.Frame();
                }
                Assert.Equal(0f, s.Blade.Carried);
                Assert.True(s.Blade.Tally.LaidDown > 0.0);
                break;
        }
        // And it settles without losing any.
        s.Host.Frames(120);
        AssertKept(s, before, $"after {ending}");
        Assert.Equal(0.0, s.Blade.Tally.Lost);
    }

    [Fact]
    public void A_wedge_drags_on_the_machine_that_pushes_it()
    {
        // Gliding at a walking pace into the bank from just inside its near side, the edge low in it or clear over it.
        float SpeedAfterASecond(float edgeY)
        {
            var s = Build(machineMass: 5000f);
            var machine = s.Blade.Node.Parent!;
            var body = machine.GetComponent<RigidBody>()!;
            machine.Position = new Vector3(0f, edgeY, -BlockHalfZ + 0.1f);
            s.Host.Frames(2);
            body.velocity = new Vector3(0f, 0f, 1f);
            s.Host.Frames(50);
            return body.velocity.Z;
        }
        var clear = SpeedAfterASecond(Block + 0.1f);
        var pushing = SpeedAfterASecond(0.05f);
        Assert.True(clear > 0.99f, $"clear of the soil it kept {clear} m/s");
        Assert.True(pushing < clear - 0.1f, $"pushing a wedge it kept {pushing} m/s, clear of the soil {clear} m/s");
        Assert.True(pushing > 0f, $"the drag never pushes the machine back ({pushing} m/s)");
    }
}

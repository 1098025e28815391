/*
 * Follows soil through a bucket, from the cut that fills it to the bed or ground where it lands,
 * and checks at each stage that the volume is kept. Build sets up a ground, a raised empty bed and
 * a bucket; Fill drags the bucket through the ground until it is full. The pouring tests then move
 * it, turn its mouth down and run frames until nothing is left in it or in the air. The bucket is
 * worked only by setting its node's pose and running frames, so the order of poses and frames
 * matters.
 */
using System.Numerics;
using Groundwork.Game.Soil;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Soil;

/// <summary>A bucket cuts what it holds, and what it pours lands where it falls: in the bed, or spilt beside it.</summary>
public class SoilBucketTests
{
    private const float Capacity = 0.8f;

    private sealed record Site(HeadlessHost Host, DiggableGround Ground, DiggableGround Bed, SoilBucket Bucket);

    /// <summary>
    /// The bed has a soil depth of 0, so it starts empty and all the volume it later shows was
    /// poured in. It covers x from 4 to 6 and z from -1.5 to 1.5, with its floor 1.5 m up.
    /// </summary>
    private static Site Build()
    {
        var host = GameHosts.Wired();
        DiggableGround Field(string name, Vector3 at, float x, float z, float depth)
        {
            var n = host.Add(new Node(name) { IsStatic = true, Position = at });
            n.AddComponent(new MeshRenderer { materials = [new Material(Color.White, "soil")] });
            return (DiggableGround)n.AddComponent(new DiggableGround { sizeX = x, sizeZ = z, soilDepth = depth });
        }
        var ground = Field("Ground", Vector3.Zero, 16f, 8f, 2f);
        var bed = Field("Bed", new Vector3(5f, 1.5f, 0f), 2f, 3f, 0f);
        var node = host.Add(new Node("Bucket") { Position = new Vector3(-4f, 0.5f, 2f) });
        var heap = new Node("Heap");
        heap.SetParent(node, false);
        // Dragged towards -Z with its mouth leading.
        var bucket = (SoilBucket)node.AddComponent(new SoilBucket
        {
            ground = ground, beds = [bed], capacity = Capacity, heap = heap,
            edgeStart = new Vector3(-0.5f, 0f, 0f), edgeEnd = new Vector3(0.5f, 0f, 0f),
            mouth = new Vector3(0f, 0.2f, 0f), mouthDirection = -Vector3.UnitZ,
        });
        host.Frames(2);
        return new Site(host, ground, bed, bucket);
    }

    /// <summary>
    /// Lowers the edge from 0.5 to -0.3 over ten frames, then drags it from z = 2 to z = -2 with
    /// the mouth leading. An edge 1 m wide, 0.3 m deep over 4 m, could cut 1.2 m³, more than the
    /// capacity of 0.8, so the bucket ends up full.
    /// </summary>
    private static void Fill(Site s)
    {
        var node = s.Bucket.Node;
        for (var f = 0; f <= 150; f++)
        {
            node.Position = new Vector3(-4f, f < 10 ? 0.5f - 0.08f * f : -0.3f, 2f - 4f * Math.Max(f - 10, 0) / 140f);
            s.Host.Frame();
        }
    }

    [Fact]
    public void The_cut_goes_into_the_bucket_up_to_its_capacity_and_shows_as_a_heap()
    {
        var s = Build();
        var before = s.Ground.Field.VolumeAbove(0f);
        Fill(s);
        // The trench lies below height 0, so the loss shows only because the volume counts as
        // negative there.
        var lost = before - s.Ground.Field.VolumeAbove(0f);
        Assert.Equal(Capacity, s.Bucket.Fill, 4);
        Assert.True(Math.Abs(lost - s.Bucket.Fill) < 1e-4, $"the ground lost {lost} m³, the bucket holds {s.Bucket.Fill} m³");
        Assert.True(s.Bucket.heap!.ActiveSelf);
        // The heap's height scale equals heapDepth here because the bucket is full.
        Assert.Equal(s.Bucket.heapDepth, s.Bucket.heap.LocalScale.Y, 4);
    }

    [Fact]
    public void Backing_out_of_the_cut_takes_nothing()
    {
        var s = Build();
        var node = s.Bucket.Node;
        node.Position = new Vector3(-4f, 1f, -2f);
        // Frames at the new place keep the jump there apart from the plunge that follows.
        s.Host.Frames(2);
        for (var f = 0; f <= 10; f++)
        {
            node.Position = new Vector3(-4f, 1f - 0.13f * f, -2f);        // straight down into the soil
            s.Host.Frame();
        }
        // The plunge itself may take some soil, so the fill after it, not zero, is what backing
        // out must leave unchanged.
        var plunged = s.Bucket.Fill;
        for (var f = 0; f <= 60; f++)
        {
            node.Position = new Vector3(-4f, -0.3f, -2f + 3f * f / 60f);   // towards +Z: the mouth trails
            s.Host.Frame();
        }
        Assert.Equal(plunged, s.Bucket.Fill);
    }

    // case, where the bucket tips, soil expected in the bed, spilt, on the ground
    public static TheoryData<string, Vector3, bool, bool> Pours => new()
    {
        { "over the bed", new Vector3(5f, 3.5f, 0f), true, false },
        { "just beside the bed", new Vector3(2.5f, 3.5f, 0f), false, true },
        { "on a spoil heap far from the bed", new Vector3(-6f, 2f, -3f), false, false },
    };

    /// <summary>
    /// Spilt means landing on the ground near the bed. At x = 2.5 the bucket is 1.5 m from the
    /// bed's side and its soil counts as spilt; on the far heap the same volume lands on the ground
    /// without counting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pours))]
    public void What_leaves_the_bucket_lands_where_it_falls_and_the_volume_is_kept(string where, Vector3 over, bool inBed, bool spilt)
    {
        var s = Build();
        // Taken before the digging, so the last check balances the trench as well as the pour.
        var ground = s.Ground.Field.VolumeAbove(0f);
        Fill(s);
        var held = s.Bucket.Fill;
        s.Bucket.Node.Position = over;
        // The bucket arrives over the spot still level, and pours only once it is turned.
        s.Host.Frames(2);
        // Mouth down: the bucket pours.
        s.Bucket.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // An empty bucket is not enough to stop on, as soil may still be falling; 600 frames bound
        // the wait if the pour never ends.
        for (var f = 0; f < 600 && (s.Bucket.Fill > 0f || s.Bucket.IsPouring || s.Bucket.VolumeInFlight > 0f); f++)
        {
            s.Host.Frame();
            // Spilled is left out because that soil is already part of OnGround, and adding it
            // would count it twice.
            var kept = s.Bucket.Fill + s.Bucket.VolumeInFlight + s.Bucket.Tally.InBeds + s.Bucket.Tally.OnGround + s.Bucket.Tally.Lost;
            Assert.True(Math.Abs(kept - held) < 1e-4, $"{where}: frame {f}: {kept} m³ accounted for of {held}");
        }

        var t = s.Bucket.Tally;
        Assert.Equal(0f, s.Bucket.Fill);
        Assert.False(s.Bucket.heap!.ActiveSelf);
        Assert.True(Math.Abs(t.InBeds + t.OnGround + t.Lost - held) < 1e-4, $"{where}: {held} m³ poured, {t.InBeds + t.OnGround + t.Lost} landed");
        Assert.Equal(0.0, t.Lost);
        Assert.Equal(inBed ? held : 0.0, t.InBeds, 4);
        Assert.Equal(spilt ? held : 0.0, t.Spilled, 4);
        Assert.True(Math.Abs(s.Bed.Field.VolumeAbove(0f) - t.InBeds) < 1e-4, $"{where}: the bed holds {s.Bed.Field.VolumeAbove(0f)} m³");
        // Everything cut is somewhere: in the bed or back on the ground.
        Assert.True(Math.Abs(s.Ground.Field.VolumeAbove(0f) + t.InBeds - ground) < 1e-3, $"{where}: the ground and bed hold {s.Ground.Field.VolumeAbove(0f) + t.InBeds} m³ of {ground}");
    }

    // case, where over the bed (bed-local x, z) the bucket tips. The bed is 2 m × 3 m.
    public static TheoryData<string, float, float> BedPours => new()
    {
        { "over the middle", 0f, 0f },
        { "towards one end", 0.2f, 0.9f },
        { "against a side wall and an end", 0.85f, -1.2f },
    };

    /// <summary>
    /// The last case is the tightest: 0.15 m from the side wall and 0.3 m from the end, before the
    /// turn brings the mouth another 0.2 m closer to that end.
    /// </summary>
    [Theory]
    [MemberData(nameof(BedPours))]
    public void A_pour_heaps_where_it_lands_in_the_bed_and_slumps_within_the_walls_at_the_angle_of_repose(string where, float x, float z)
    {
        var s = Build();
        Fill(s);
        var held = s.Bucket.Fill;
        var bedNode = s.Bed.Node;
        s.Bucket.Node.Position = bedNode.Position + new Vector3(x, 2f, z);
        s.Host.Frames(2);
        s.Bucket.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // Read after the turn, which swings the mouth from 0.2 m above the node to 0.2 m towards
        // -Z of it.
        var under = s.Bucket.Node.TransformPoint(s.Bucket.mouth);
        var field = s.Bed.Field;
        // Slumping goes on after the last soil has landed, and the slopes can be judged only once
        // it stops.
        for (var f = 0; f < 3000 && (s.Bucket.Fill > 0f || s.Bucket.VolumeInFlight > 0f || field.IsSlumping); f++) s.Host.Frame();
        Assert.False(field.IsSlumping, $"{where}: the bed's heap is still slumping");

        Assert.True(Math.Abs(field.VolumeAbove(field.FloorHeight) - held) < 1e-4, $"{where}: {held} m³ poured, the bed holds {field.VolumeAbove(field.FloorHeight)}");
        var h = field.Heights;
        // The most that two neighbouring samples may differ at the angle of repose: at 45 degrees,
        // exactly one cell size. Diagonal neighbours lie √2 times as far apart and may differ by
        // that much more.
        var rise = MathF.Tan(field.AngleOfRepose * MathF.PI / 180f) * field.CellSize;
        const float Slack = 1e-3f;
        // A flat index, row times columns plus column. With 10 columns, 23 would be column 3 of
        // row 2, which is how the peak's position is found below.
        int top = 0;
        for (var j = 0; j < field.Rows; j++)
        for (var i = 0; i < field.Columns; i++)
        {
            if (h.Heights[j * field.Columns + i] > h.Heights[top]) top = j * field.Columns + i;
            if (i + 1 < field.Columns) Assert.True(MathF.Abs(h[i, j] - h[i + 1, j]) <= rise + Slack, $"{where}: too steep between ({i}, {j}) and ({i + 1}, {j})");
            if (j + 1 < field.Rows) Assert.True(MathF.Abs(h[i, j] - h[i, j + 1]) <= rise + Slack, $"{where}: too steep between ({i}, {j}) and ({i}, {j + 1})");
            if (i + 1 < field.Columns && j + 1 < field.Rows)
                Assert.True(MathF.Abs(h[i, j] - h[i + 1, j + 1]) <= rise * MathF.Sqrt(2f) + Slack, $"{where}: too steep between ({i}, {j}) and ({i + 1}, {j + 1})");
        }
        // The heap stands under the mouth, not in the bed's middle.
        var peak = bedNode.TransformPoint(h.SamplePosition(top % field.Columns, top / field.Columns));
        // Measured in plan, without height. A heap in the bed's middle would be about 0.73 m and
        // 1.64 m off in the two off-centre cases, so the 0.35 m limit rules it out.
        var off = new Vector2(peak.X - under.X, peak.Z - under.Z).Length();
        Assert.True(off <= 0.35f, $"{where}: the heap's top stands {off:0.00} m from the point under the mouth");
    }
}

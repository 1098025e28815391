/*
 * Checks soil digging, filling, pouring and slumping on a small height field by accounting for
 * volume. Most tests build a fresh flat field, apply an operation, then compare the volume it
 * returned with the change in VolumeAbove, and sample heights inside and outside the touched area.
 * Cut and Fill take four corners, the edge's two ends at the start of the pass and then at its
 * end, plus a volume limit. Slumping is driven in a loop until Slump returns false. The remaining
 * tests pin down which chunks a change marks dirty and which repose angles the constructor
 * refuses.
 */
using System.Numerics;
using Groundwork.Platform.Soil;

namespace Groundwork.Platform.Tests.Soil;

/// <summary>The dug field keeps its volume: what a cut takes out, a pour puts back and slumping moves around.</summary>
public class SoilFieldTests
{
    private const float Cell = 0.1f;
    /// <summary>
    /// In degrees; the settling test turns it into a height step per cell.
    /// </summary>
    private const float Repose = 34f;

    // A flat 4 m × 4 m field, surface at 0, 2 m of soil under it.
    private static SoilField Flat(int chunkCells = 16) => new(41, 41, Cell, Repose, -2f, chunkCells);

    // case, edge half-width, depth, pass length
    public static TheoryData<string, float, float, float> Boxes => new()
    {
        { "a bucket-wide trench", 0.5f, 0.3f, 2f },
        { "a narrow deep slot", 0.2f, 0.8f, 1.5f },
        { "a shallow skim", 1f, 0.05f, 3f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Cutting_a_box_takes_out_its_volume_to_the_cell(string box, float halfWidth, float depth, float length)
    {
        var field = Flat();
        var before = field.VolumeAbove(0f);
        // Centres the pass on z = 0, so the height sampled at the origin lies inside the cut.
        var z0 = -length * 0.5f;
        var cut = field.Cut(new Vector3(-halfWidth, -depth, z0), new Vector3(halfWidth, -depth, z0),
            new Vector3(-halfWidth, -depth, z0 + length), new Vector3(halfWidth, -depth, z0 + length), float.MaxValue);

        var lost = before - field.VolumeAbove(0f);
        Assert.True(Math.Abs(lost - cut) < 1e-4, $"{box}: the field lost {lost} m³ but the cut returned {cut} m³");
        // The box's own volume, give or take one cell all round its outline.
        var exact = 2f * halfWidth * length * depth;
        // Outline length times one cell times the depth. For the trench that is 2 × (1 + 2) × 0.1
        // × 0.3 = 0.18 m³ of allowance on an exact 0.6 m³.
        var resolution = 2f * (2f * halfWidth + length) * Cell * depth;
        Assert.True(MathF.Abs(cut - exact) <= resolution, $"{box}: cut {cut} m³, the box holds {exact} m³ (± {resolution})");
        Assert.Equal(-depth, field.HeightAt(0f, 0f), 4);
        // Sampled two cells out, because the allowance above lets the cell next to the outline be
        // partly cut.
        Assert.Equal(0f, field.HeightAt(halfWidth + 2f * Cell, 0f), 4);
    }

    [Fact]
    public void A_cut_stops_at_the_volume_asked_for_and_at_the_floor()
    {
        var field = Flat();
        // The whole box would hold 2 × 2 × 1 = 4 m³, so the 0.25 m³ limit is what stops this cut.
        var cut = field.Cut(new Vector3(-1f, -1f, -1f), new Vector3(1f, -1f, -1f), new Vector3(-1f, -1f, 1f), new Vector3(1f, -1f, 1f), 0.25f);
        Assert.Equal(0.25f, cut, 4);
        // VolumeAbove is signed: soil missing below the given level counts as negative.
        Assert.Equal(-0.25, field.VolumeAbove(0f), 3);

        var deep = Flat();
        // The edge runs at -9 m, far under the floor at -2 m, with no volume limit, so only the
        // floor can stop it.
        deep.Cut(new Vector3(-0.5f, -9f, 0f), new Vector3(0.5f, -9f, 0f), new Vector3(-0.5f, -9f, 0.5f), new Vector3(0.5f, -9f, 0.5f), float.MaxValue);
        Assert.Equal(deep.FloorHeight, deep.HeightAt(0f, 0.2f), 4);
    }

    [Fact]
    public void An_edge_above_the_surface_cuts_nothing()
    {
        var field = Flat();
        var cut = field.Cut(new Vector3(-1f, 0.2f, -1f), new Vector3(1f, 0.2f, -1f), new Vector3(-1f, 0.2f, 1f), new Vector3(1f, 0.2f, 1f), float.MaxValue);
        Assert.Equal(0f, cut);
        // A cut that moves nothing must mark nothing; this also relies on a new field starting
        // with no dirty chunk.
        Assert.Equal(0, field.Chunks.DirtyCount);
    }

    [Fact]
    public void A_fill_raises_the_ground_under_the_edge_to_it_within_the_volume_given_and_never_lowers_it()
    {
        var field = Flat();
        Vector3 At(float x, float y, float z) => new(x, y, z);
        // Enough for all of it: the strip stands at the edge's height, the volume placed is what the field gained.
        var placed = field.Fill(At(-0.5f, 0.2f, -1f), At(0.5f, 0.2f, -1f), At(-0.5f, 0.2f, 1f), At(0.5f, 0.2f, 1f), float.MaxValue);
        Assert.True(Math.Abs(field.VolumeAbove(0f) - placed) < 1e-4, $"placed {placed} m³, the field gained {field.VolumeAbove(0f)} m³");
        Assert.Equal(0.2f, field.HeightAt(0f, 0f), 4);
        Assert.Equal(0f, field.HeightAt(0.5f + 2f * Cell, 0f), 4);

        // Short of soil: it stops at the volume given.
        var shortOf = Flat();
        // Raising the 2 m × 2 m strip to 0.5 m would take 2 m³, so the 0.1 m³ supplied runs out
        // first.
        Assert.Equal(0.1f, shortOf.Fill(At(-1f, 0.5f, -1f), At(1f, 0.5f, -1f), At(-1f, 0.5f, 1f), At(1f, 0.5f, 1f), 0.1f), 4);
        Assert.Equal(0.1, shortOf.VolumeAbove(0f), 4);

        // An edge in the ground raises nothing (cutting is the other operation's job).
        var buried = Flat();
        Assert.Equal(0f, buried.Fill(At(-1f, -0.2f, -1f), At(1f, -0.2f, -1f), At(-1f, -0.2f, 1f), At(1f, -0.2f, 1f), float.MaxValue));
        Assert.Equal(0.0, buried.VolumeAbove(0f));
        Assert.Equal(0, buried.Chunks.DirtyCount);
    }

    // case, point, volume, radius
    public static TheoryData<string, float, float, float, float> Pours => new()
    {
        { "a heap in the middle", 0f, 0f, 0.4f, 0.5f },
        { "a heap narrower than a cell", 0.33f, -0.71f, 0.05f, 0.01f },
        { "a heap half over the edge", 1.95f, 0f, 0.3f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Pours))]
    public void Pouring_and_slumping_keep_the_volume(string pour, float x, float z, float volume, float radius)
    {
        var field = Flat();
        // The whole volume must land even when the heap's 0.01 m radius can fall between samples,
        // or when it reaches x = 2.55 on a field that ends at 2.
        var placed = field.Deposit(x, z, volume, radius);
        Assert.Equal(volume, placed);
        Assert.True(Math.Abs(field.VolumeAbove(0f) - volume) < 1e-4, $"{pour}: the field gained {field.VolumeAbove(0f)} m³ for {volume} m³ poured");
        // Slump returns true while soil still moves. The cap of 2000 calls of 4 passes makes a
        // heap that never settles fail the next assertion instead of hanging the test.
        for (var frame = 0; frame < 2000 && field.Slump(4); frame++) { }
        Assert.False(field.IsSlumping, $"{pour}: still slumping after 8000 passes");
        Assert.True(Math.Abs(field.VolumeAbove(0f) - volume) < 1e-4, $"{pour}: slumping changed the volume to {field.VolumeAbove(0f)} m³");
    }

    [Fact]
    public void Pouring_off_the_field_places_nothing()
    {
        var field = Flat();
        // The field ends at x = 2 and this heap reaches back only to 4.8, so no part of it touches
        // the ground.
        Assert.Equal(0f, field.Deposit(5f, 0f, 0.3f, 0.2f));
        Assert.Equal(0.0, field.VolumeAbove(0f));
    }

    [Fact]
    public void Clearing_takes_all_the_soil_down_to_the_floor_and_says_how_much()
    {
        // Floor and surface are both at 0, so the field starts without soil and Clear can only
        // return what was poured.
        var field = new SoilField(21, 21, Cell, Repose, 0f, 8);
        field.Deposit(0f, 0f, 1.5f, 0.6f);
        while (field.Slump(8)) { }
        // Drops the marks left by pouring and slumping, so the dirty count below comes from the
        // field's own Clear alone.
        field.Chunks.Clear();
        Assert.Equal(1.5, field.Clear(), 3);
        Assert.Equal(0.0, field.VolumeAbove(0f), 6);
        Assert.Equal(field.Chunks.Count, field.Chunks.DirtyCount);
        Assert.Equal(0.0, field.Clear(), 6);
    }

    [Fact]
    public void A_one_cell_spike_settles_to_a_cone_within_the_angle_of_repose()
    {
        var field = Flat();
        const int centre = 20;
        field.Heights[centre, centre] = 2f;
        // Reports the sample written directly into Heights, as an inclusive range of columns and
        // rows, before slumping starts.
        field.Changed(centre, centre, centre, centre);
        var volume = field.VolumeAbove(0f);
        var passes = 0;
        while (field.Slump(1) && passes < 100_000) passes++;
        Assert.False(field.IsSlumping);

        // The largest height step between neighbouring samples: tan 34° × 0.1 m, about 0.067 m.
        var rise = MathF.Tan(Repose * MathF.PI / 180f) * Cell;
        var tolerance = 1e-3f;
        var h = field.Heights;
        for (var j = 0; j < field.Rows; j++)
        for (var i = 0; i < field.Columns; i++)
        {
            // Comparing each sample with its next column and next row covers each adjacent pair
            // once; the bounds checks skip the missing neighbours at the far borders.
            if (i + 1 < field.Columns) Assert.True(MathF.Abs(h[i, j] - h[i + 1, j]) <= rise + tolerance, $"too steep between ({i}, {j}) and ({i + 1}, {j})");
            if (j + 1 < field.Rows) Assert.True(MathF.Abs(h[i, j] - h[i, j + 1]) <= rise + tolerance, $"too steep between ({i}, {j}) and ({i}, {j + 1})");
        }
        // A cone: highest at the spike, falling away along each axis and diagonal, and round (the
        // same height the same distance out each way).
        for (var step = 1; step < 15; step++)
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, -1) })
            Assert.True(h[centre + dx * step, centre + dz * step] <= h[centre + dx * (step - 1), centre + dz * (step - 1)] + tolerance,
                $"the heap rises again {step} cells out along ({dx}, {dz})");
        Assert.Equal(h[centre + 3, centre], h[centre - 3, centre], 2);
        Assert.Equal(h[centre, centre + 3], h[centre + 3, centre], 2);
        // The slope limits above would also accept a flat sheet, so the apex needs a lower bound.
        Assert.True(h[centre, centre] > 0.05f, $"the cone flattened out (apex {h[centre, centre]} m)");
        Assert.True(Math.Abs(field.VolumeAbove(0f) - volume) < 1e-5);
    }

    // case, first sample column and row, last, the chunks (of 4 × 4 cells on a 41 × 41 field: 10 × 10) that
    // must be dirty: those holding a changed sample or a neighbour of one (its normal changes).
    public static TheoryData<string, int, int, int, int, int[]> Marks => new()
    {
        { "inside one chunk, beside its border sample 4", 5, 5, 6, 6, [0, 1, 10, 11] },
        { "on a border sample shared by chunks 1 and 2", 8, 1, 8, 1, [1, 2] },
        { "the field's far corner", 40, 40, 40, 40, [99] },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_change_dirties_the_chunks_whose_vertices_or_normals_it_touches(string where, int i0, int j0, int i1, int j1, int[] expected)
    {
        // Chunk c covers column c % 10 and row c / 10, and neighbouring chunks share their border
        // samples. Changing samples 5 to 6 affects normals from 4 to 7; sample 4 belongs to chunk
        // columns 0 and 1, and likewise for rows, which gives 0, 1, 10 and 11.
        var field = Flat(chunkCells: 4);
        field.Changed(i0, j0, i1, j1);
        for (var c = 0; c < field.Chunks.Count; c++)
            Assert.True(field.Chunks.IsDirty(c) == expected.Contains(c), $"{where}: chunk {c} dirty {field.Chunks.IsDirty(c)}");
        // The count is kept in step with the per-chunk flags, both after marking and after Clear.
        Assert.Equal(expected.Length, field.Chunks.DirtyCount);
        field.Chunks.Clear();
        Assert.Equal(0, field.Chunks.DirtyCount);
        foreach (var c in expected) Assert.False(field.Chunks.IsDirty(c));
    }

    /// <summary>
    /// Both ends of the range are excluded. NaN needs its own case because ordered comparisons with
    /// it are false, so a check that only rejects values below or above a limit would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(float.NaN)]
    public void An_impossible_angle_of_repose_is_refused(float angle)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new SoilField(5, 5, Cell, angle, -1f, 4));
        // Ties the exception to the angle, since another bad argument could raise the same type.
        Assert.Contains("angle of repose", ex.Message);
    }
}

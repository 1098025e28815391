/*
 * Checks that a height field sampled at a point agrees with the triangles of the mesh it
 * generates, and not with a smooth blend of the four corners. Most tests share a small 3 x 2 grid
 * centred on the origin, whose heights make the two triangles of a cell give different results.
 * The rest cover points off the grid, refused input and the normals of a slope.
 */
using System.Numerics;
using Groundwork.Platform.Rendering.Meshes;

namespace Groundwork.Platform.Tests.Rendering;

public class HeightFieldTests
{
    // 3 x 2 samples, 1 m cells: spans x -1..1, z -0.5..0.5.
    //   row 0 (z = -0.5): 0, 2, 0
    //   row 1 (z = +0.5): 4, 0, 0
    private static HeightField Fixture() => new(3, 2, 1f, 1f, [0, 2, 0, 4, 0, 0]);

    [Theory]
    [InlineData(-1f, -0.5f, 0f)]   // samples
    [InlineData(0f, -0.5f, 2f)]
    [InlineData(-1f, 0.5f, 4f)]
    [InlineData(-0.5f, -0.5f, 1f)] // along an edge
    // Inside cell 0, away from the diagonal: the triangle below the diagonal (a, b, c) uses
    // heights 0, 2 and 0, so the point (0.75, 0.25) into the cell is 0 + 0.75*2 + 0.25*(0-2) = 1.
    [InlineData(-0.25f, -0.25f, 1f)]
    // Above the diagonal (a, d, c): 0 + 0.75*(4-0) + 0.25*(0-4) = 2; bilinear would give 1.5.
    [InlineData(-0.75f, 0.25f, 2f)]
    public void Height_follows_the_mesh_triangles(float x, float z, float expected)
    {
        var field = Fixture();
        Assert.True(field.TrySampleHeight(x, z, out var h));
        Assert.Equal(expected, h, 1e-5f);
    }

    [Fact]
    public void Sampled_heights_lie_on_the_generated_mesh()
    {
        var field = Fixture();
        var mesh = field.ToMesh();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[t * 3]];
            var b = mesh.Vertices[mesh.Indices[t * 3 + 1]];
            var c = mesh.Vertices[mesh.Indices[t * 3 + 2]];
            Assert.True(mesh.FaceNormal(t).Y > 0, $"triangle {t} faces down");
            var centroid = (a + b + c) / 3f;
            // A centroid lies strictly inside its triangle, so a sampler that split the cells
            // along the other diagonal would give a different height here.
            Assert.Equal(centroid.Y, field.SampleHeight(centroid.X, centroid.Z), 1e-5f);
        }
    }

    [Theory]
    [InlineData(-1.01f, 0f)]
    [InlineData(0f, 0.51f)]
    [InlineData(float.NaN, 0f)]
    public void Outside_the_grid_there_is_no_height_and_clamped_sampling_uses_the_edge(float x, float z)
    {
        var field = Fixture();
        Assert.False(field.TrySampleHeight(x, z, out _));
        // NaN has no nearest edge, so the clamped comparison is left to the finite rows. For
        // (-1.01, 0) the edge point is (-1, 0), halfway between heights 0 and 4, which gives 2.
        if (float.IsFinite(x)) Assert.Equal(field.SampleHeight(Math.Clamp(x, -1f, 1f), Math.Clamp(z, -0.5f, 0.5f)), field.SampleHeight(x, z), 1e-5f);
    }

    [Fact]
    public void Bad_grids_are_refused_naming_the_problem()
    {
        Assert.Contains("needs 6 heights, got 5", Assert.Throws<ArgumentException>(() => new HeightField(3, 2, 1, 1, new float[5])).Message);
        // Heights are stored row by row: index 4 in a grid 3 wide is 1 * 3 + 1, hence column 1,
        // row 1.
        Assert.Contains("column 1, row 1", Assert.Throws<ArgumentException>(() => new HeightField(3, 2, 1, 1, [0, 0, 0, 0, float.NaN, 0])).Message);
        // A single column of samples spans no cell, so there is no surface to build.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(1, 2, 1, 1));
    }

    [Fact]
    public void Normals_tilt_away_from_the_slope()
    {
        var field = new HeightField(3, 3, 1f, 1f, [0, 1, 2, 0, 1, 2, 0, 1, 2]); // rises toward +x
        var n = field.SampleNormal(1, 1);
        Assert.True(n.X < 0 && n.Y > 0);
        Assert.Equal(0f, n.Z, 1e-6f);
        // The ground rises 1 m per 1 m cell, so the normal is (-1, 1, 0) scaled to unit length,
        // about (-0.71, 0.71, 0).
        Assert.Equal(Vector3.Normalize(new Vector3(-1, 1, 0)), n);
    }
}

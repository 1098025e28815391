using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;
using Groundwork.TestSupport;

namespace Groundwork.Platform.Tests.Soil;

/// <summary>Far soil chunks draw a coarser mesh of the field's own samples, with the same border as their full mesh; near ones draw in full.</summary>
public class SoilDetailTests
{
    // A gentle swell over the whole field (well under the angle of repose, so nothing slumps).
    private static float Relief(Vector3 p) => 0.3f * MathF.Sin(p.X * 0.9f) * MathF.Cos(p.Z * 0.7f) + 0.05f * p.X;

    private static void Shape(SoilField field)
    {
        for (var j = 0; j < field.Rows; j++)
        for (var i = 0; i < field.Columns; i++)
            field.Heights.Heights[j * field.Columns + i] = Relief(field.Heights.SamplePosition(i, j));
        field.Changed(0, 0, field.Columns - 1, field.Rows - 1);
    }

    [Theory]
    // Chunks of 8 cells; 19 and 21 cells leave end chunks of 3 and 5 cells (a single-cell strip at step 2 and 4).
    [InlineData(20, 20)]
    [InlineData(19, 21)]
    public void A_coarse_chunk_has_fewer_triangles_the_field_s_heights_and_its_full_mesh_s_border(int cellsX, int cellsZ)
    {
        var field = new SoilField(cellsX + 1, cellsZ + 1, 0.25f, 34f, -3f, 8);
        Shape(field);
        var meshes = new SoilChunkMeshes(field, "soil");
        for (var c = 0; c < field.Chunks.Count; c++)
        for (var detail = 1; detail < SoilChunkMeshes.DetailCount; detail++)
        {
            field.Chunks.SampleSpan(c, out _, out _, out var nx, out var nz);
            var full = meshes.Meshes[c];
            var coarse = meshes.MeshOf(c, detail);
            var step = SoilChunkMeshes.StepOf(detail);
            if (nx <= step || nz <= step)
            {
                // Too small for the step: the next finer detail stands in.
                Assert.Same(meshes.MeshOf(c, detail - 1), coarse);
                continue;
            }
            Assert.True(coarse.TriangleCount < full.TriangleCount, $"chunk {c} at step {step}: {coarse.TriangleCount} triangles, the full mesh {full.TriangleCount}");
            foreach (var v in coarse.Vertices)
                Assert.True(MathF.Abs(field.HeightAt(v.X, v.Z) - v.Y) < 1e-5f, $"chunk {c} at step {step}: vertex {v} off the field ({field.HeightAt(v.X, v.Z)})");
            AssertCoversTheChunkFacingUp(full, coarse, $"chunk {c} at step {step}");
            // No crack: every sample on the chunk's border is a vertex of the coarse mesh, so its edge is the full one's.
            var border = full.Vertices.Where(v => v.X == full.BoundsMin.X || v.X == full.BoundsMax.X || v.Z == full.BoundsMin.Z || v.Z == full.BoundsMax.Z).ToArray();
            Assert.Equal(2 * (nx + nz) - 4, border.Length);
            foreach (var v in border) Assert.Contains(v, coarse.Vertices);
        }
    }

    // The triangles' areas seen from above add up to the chunk's, each facing up: no hole, no fold.
    private static void AssertCoversTheChunkFacingUp(MeshData full, MeshData coarse, string what)
    {
        var area = 0f;
        for (var t = 0; t < coarse.TriangleCount; t++)
        {
            var up = coarse.FaceNormal(t).Y;
            Assert.True(up > 0f, $"{what}: triangle {t} faces down");
            area += up * 0.5f;
        }
        var size = full.BoundsMax - full.BoundsMin;
        Assert.Equal(size.X * size.Z, area, 3);
    }

    [Fact]
    public void A_coarse_chunk_s_error_is_how_far_a_skipped_sample_stands_off_it()
    {
        var field = new SoilField(17, 17, 0.1f, 34f, -3f, 16);
        // A tilted plane: every coarse surface is exact.
        for (var j = 0; j < field.Rows; j++)
        for (var i = 0; i < field.Columns; i++)
            field.Heights.Heights[j * field.Columns + i] = 0.01f * i - 0.02f * j;
        var meshes = new SoilChunkMeshes(field, "soil");
        Assert.Equal(0f, meshes.ErrorOf(0, 1), 5);
        Assert.Equal(0f, meshes.ErrorOf(0, 2), 5);
        // A post 0.3 m high on sample (5, 7), skipped by both details.
        field.Heights.Heights[7 * field.Columns + 5] += 0.3f;
        meshes.Refresh(0);
        Assert.Equal(0.3f, meshes.ErrorOf(0, 1), 4);
        Assert.Equal(0.3f, meshes.ErrorOf(0, 2), 4);
        Assert.Equal(0f, meshes.ErrorOf(0, 0));
    }

    [Fact]
    public void A_coarse_chunk_follows_the_field_after_a_cut()
    {
        var field = new SoilField(33, 33, 0.1f, 34f, -3f, 16);
        Shape(field);
        var meshes = new SoilChunkMeshes(field, "soil");
        var coarse = meshes.MeshOf(0, 1);
        field.Cut(new Vector3(-1.5f, -0.4f, -1.2f), new Vector3(-0.5f, -0.4f, -1.2f), new Vector3(-1.5f, -0.4f, -0.4f), new Vector3(-0.5f, -0.4f, -0.4f), float.MaxValue);
        for (var k = 0; k < field.Chunks.DirtyCount; k++) meshes.Refresh(field.Chunks.DirtyAt(k));
        Assert.Same(coarse, meshes.MeshOf(0, 1));
        Assert.Contains(coarse.Vertices, v => v.Y < -0.35f);
        foreach (var v in coarse.Vertices) Assert.True(MathF.Abs(field.HeightAt(v.X, v.Z) - v.Y) < 1e-5f, $"vertex {v} off the field");
    }

    private static (HeadlessHost Host, DiggableGround Ground, Node Camera) Site()
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var node = new Node("Pad") { IsStatic = true };
        node.AddComponent(new MeshRenderer { materials = [new Material(Color.White, "soil")] });
        var ground = (DiggableGround)node.AddComponent(new DiggableGround { sizeX = 24f, sizeZ = 8f, cellSize = 0.1f, chunkCells = 16 });
        var camera = new Node("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent(new Camera { fieldOfView = 60f });
        host.Add(node);
        host.Add(camera);
        host.Frames(1);
        Shape(ground.Field);
        host.Frames(1);
        return (host, ground, camera);
    }

    [Fact]
    public void The_chunks_near_the_camera_draw_in_full_and_the_far_ones_coarse()
    {
        var (host, ground, camera) = Site();
        var field = ground.Field;
        // Over the west end, a few metres up: the far (east) end lies beyond 20 m.
        camera.Position = new Vector3(-11.5f, 3f, 0f);
        host.Frames(1);
        var renderers = ground.Node.Children.Select(static c => c.GetComponent<MeshRenderer>()!).ToArray();
        var full = SoilDetail.FullDetailDistance(field.CellSize, 60f);
        int near = 0, far = 0;
        for (var c = 0; c < renderers.Length; c++)
        {
            var bounds = ground.ChunkMeshes!.Meshes[c];
            var distance = Vector3.Distance(camera.Position, Vector3.Clamp(camera.Position, bounds.BoundsMin, bounds.BoundsMax));
            var drawn = renderers[c].Mesh!;
            if (distance < 2f * full)
            {
                near++;
                Assert.Equal(0, ground.DetailOf(c));
                Assert.Same(bounds, drawn);
            }
            else if (distance >= 4f * full)
            {
                far++;
                Assert.Equal(2, ground.DetailOf(c));
                Assert.True(drawn.TriangleCount * 4 < bounds.TriangleCount, $"chunk {c} at {distance} m draws {drawn.TriangleCount} of {bounds.TriangleCount} triangles");
            }
        }
        Assert.True(near > 0 && far > 0, $"{near} near and {far} far chunks");

        // Walk the camera over to the east end: the chunks there go back to their full mesh.
        camera.Position = new Vector3(11.5f, 3f, 0f);
        host.Frames(1);
        var east = renderers.Length - 1;
        Assert.Equal(0, ground.DetailOf(east));
        Assert.Same(ground.ChunkMeshes!.Meshes[east], renderers[east].Mesh);
        Assert.NotEqual(0, ground.DetailOf(0));

        // A trench dug across the far west end: its slumped walls stand off every 4th sample's surface, so that
        // chunk stays finer than its smooth neighbours at the same distance.
        ground.Cut(new Vector3(-11.6f, -1.5f, -2f), new Vector3(-11.6f, -1.5f, 2f), new Vector3(-11.2f, -1.5f, -2f), new Vector3(-11.2f, -1.5f, 2f), float.MaxValue);
        host.Frames(1);
        var trench = 2 * field.Chunks.CountX;
        Assert.True(ground.ChunkMeshes!.ErrorOf(trench, 2) > 0.1f, $"the trench's error is {ground.ChunkMeshes!.ErrorOf(trench, 2)} m");
        Assert.True(ground.DetailOf(trench) < 2, $"the trench's chunk draws at detail {ground.DetailOf(trench)}");
        Assert.Equal(2, ground.DetailOf(0));
    }

    [Fact]
    public void Choosing_the_detail_allocates_nothing_once_every_detail_is_built()
    {
        var (host, ground, camera) = Site();
        var frame = 0;
        void Frame()
        {
            // Back and forth along the field, so chunks change detail every few frames.
            camera.Position = new Vector3(-12f + 24f * MathF.Abs(frame % 40 - 20) / 20f, 3f, 0f);
            frame++;
            host.Frames(1);
        }
        for (var k = 0; k < 80; k++) Frame();
        Assert.Equal(0, SteadyAllocation.LeastPerBatch(() =>
        {
            for (var k = 0; k < 80; k++) Frame();
        }));
    }
}

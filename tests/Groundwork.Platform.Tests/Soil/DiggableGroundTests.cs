using Groundwork.TestSupport;
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Soil;

namespace Groundwork.Platform.Tests.Soil;

/// <summary>After digging, the collider and the drawn chunks stand where the field says, and digging allocates nothing.</summary>
public class DiggableGroundTests
{
    private static (HeadlessHost Host, DiggableGround Ground) Site(Vector3 position)
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var node = new Node("Pit") { IsStatic = true, Position = position };
        node.AddComponent(new MeshRenderer { materials = [new Material(Color.White, "soil")] });
        var ground = (DiggableGround)node.AddComponent(new DiggableGround { sizeX = 6f, sizeZ = 4f, cellSize = 0.1f, chunkCells = 16 });
        host.Add(node);
        host.Frames(2);
        return (host, ground);
    }

    [Fact]
    public void A_load_that_is_not_solid_rides_on_a_rigid_body_without_a_collider()
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var truck = new Node("Truck") { Position = new Vector3(3f, 5f, 0f) };
        truck.AddComponent(new RigidBody { mass = 1000f, useGravity = false });
        truck.AddComponent(new BoxCollider { size = new Vector3(2f, 0.2f, 4f) });
        var bed = new Node("Bed") { LocalPosition = new Vector3(0f, 0.2f, 0f) };
        bed.SetParent(truck, false);
        var load = (DiggableGround)bed.AddComponent(new DiggableGround { sizeX = 2f, sizeZ = 4f, soilDepth = 0f, solid = false });
        host.Add(truck);
        host.Frames(2);
        Assert.Null(load.Collider);
        Assert.Null(bed.GetComponent<SoilCollider>());
        Assert.DoesNotContain(host.LogLines, l => l.Contains("cannot move with the rigid body"));
        load.Deposit(bed.Position, 0.5f, 0.5f);
        truck.Position += new Vector3(10f, 0f, 0f);
        Assert.True(load.SurfaceY(bed.Position) > bed.Position.Y + 0.05f, "the heap did not move with the bed");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(12f, 1.5f, -7f)]
    public void After_a_cut_a_ray_down_each_changed_cell_hits_the_new_height(float x, float y, float z)
    {
        var (host, ground) = Site(new Vector3(x, y, z));
        var field = ground.Field;
        var before = (float[])field.Heights.Heights.Clone();
        var origin = new Vector3(x, y, z);
        // A slanted pass: deeper at one end, so the collider's faces tilt and slumping runs at the sides.
        ground.Cut(origin + new Vector3(-0.6f, -0.2f, -1.2f), origin + new Vector3(0.6f, -0.4f, -1.2f),
            origin + new Vector3(-0.6f, -0.5f, 1.1f), origin + new Vector3(0.6f, -0.7f, 1.1f), float.MaxValue);
        host.Frames(30);

        var meshes = ground.ChunkMeshes!;
        var changed = 0;
        for (var j = 0; j < field.Rows; j++)
        for (var i = 0; i < field.Columns; i++)
        {
            if (field.Heights[i, j] == before[j * field.Columns + i]) continue;
            changed++;
            var local = field.Heights.SamplePosition(i, j);
            var world = origin + local;
            Assert.True(host.Engine.Physics.Raycast(world + Vector3.UnitY * 10f, -Vector3.UnitY, 20f, PhysicsWorld.AllLayers, out var hit), $"no ground under sample ({i}, {j})");
            Assert.True(MathF.Abs(hit.Point.Y - world.Y) < 1e-3f, $"sample ({i}, {j}): the collider is at {hit.Point.Y}, the field at {world.Y}");
            // The middle of the cell beside it, on the sloped triangles.
            var mid = local + new Vector3(0.05f, 0f, 0.03f);
            var expected = y + field.HeightAt(mid.X, mid.Z);
            Assert.True(host.Engine.Physics.Raycast(origin + mid + Vector3.UnitY * 10f, -Vector3.UnitY, 20f, PhysicsWorld.AllLayers, out var midHit));
            Assert.True(MathF.Abs(midHit.Point.Y - expected) < 1e-3f, $"beside sample ({i}, {j}): the collider is at {midHit.Point.Y}, the field at {expected}");
            Assert.True(DrawnHeight(field, meshes, i, j, out var drawn), $"sample ({i}, {j}) is in no drawn chunk");
            Assert.Equal(local.Y, drawn, 5);
        }
        Assert.True(changed > 300, $"only {changed} samples changed");
    }

    [Fact]
    public void Level_chunks_draw_as_merged_quads_and_a_dug_one_draws_its_full_mesh_on_its_own()
    {
        var (host, ground) = Site(new Vector3(2f, 0f, 1f));
        // Static scenery is merged before a frame is drawn; a headless host draws none.
        var merge = host.Engine.Rendering.StaticMerge;
        merge.Refresh();
        var field = ground.Field;
        var meshes = ground.ChunkMeshes!;
        var renderers = ground.Node.Children.Select(static c => c.GetComponent<MeshRenderer>()!).ToArray();
        Assert.Equal(field.Chunks.Count, renderers.Length);
        for (var c = 0; c < renderers.Length; c++)
        {
            var quad = renderers[c].Mesh!;
            Assert.Equal(2, quad.TriangleCount);
            Assert.NotNull(renderers[c].Merged);
            // The quad spans the chunk's corner samples, at their height.
            field.Chunks.SampleSpan(c, out var column, out var row, out var nx, out var nz);
            var full = meshes.Meshes[c];
            Assert.Equal(full.Vertices[0], quad.Vertices[0]);
            Assert.Equal(full.Vertices[nx * nz - 1], quad.Vertices[3]);
        }

        ground.Cut(new Vector3(1.8f, -0.2f, 0.6f), new Vector3(2.2f, -0.2f, 0.6f), new Vector3(1.8f, -0.3f, 1.4f), new Vector3(2.2f, -0.3f, 1.4f), float.MaxValue);
        host.Frames(10);
        merge.Refresh();
        var dug = 0;
        for (var c = 0; c < renderers.Length; c++)
        {
            if (renderers[c].Mesh!.TriangleCount == 2)
            {
                Assert.NotNull(renderers[c].Merged);
                continue;
            }
            dug++;
            Assert.Same(meshes.Meshes[c], renderers[c].Mesh);
            Assert.Null(renderers[c].Merged);
        }
        Assert.InRange(dug, 1, renderers.Length - 1);
        // Soil is meant to change: taking a dug chunk out of the static scenery is not a level-data fault.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("changed after it was merged"));
    }

    private static bool DrawnHeight(SoilField field, SoilChunkMeshes meshes, int i, int j, out float height)
    {
        for (var c = 0; c < field.Chunks.Count; c++)
        {
            field.Chunks.SampleSpan(c, out var column, out var row, out var nx, out var nz);
            if (i < column || j < row || i >= column + nx || j >= row + nz) continue;
            height = meshes.Meshes[c].Vertices[(j - row) * nx + (i - column)].Y;
            return true;
        }
        height = 0f;
        return false;
    }

    [Fact]
    public void Digging_and_settling_allocate_nothing_once_warm()
    {
        var (host, ground) = Site(Vector3.Zero);
        void Pass(int k)
        {
            var z = -1.5f + 0.05f * (k % 60);
            var depth = -0.1f - 0.002f * k;
            ground.Cut(new Vector3(-0.5f, depth, z), new Vector3(0.5f, depth, z), new Vector3(-0.5f, depth, z + 0.05f), new Vector3(0.5f, depth, z + 0.05f), 0.05f);
            ground.Deposit(new Vector3(2f, 0.5f, 0f), 0.01f, 0.3f);
            host.Frames(1);
        }
        for (var k = 0; k < 50; k++) Pass(k);
        var next = 50;
        Assert.Equal(0, SteadyAllocation.LeastPerBatch(() =>
        {
            for (var k = 0; k < 50; k++) Pass(next++);
        }));
    }
}

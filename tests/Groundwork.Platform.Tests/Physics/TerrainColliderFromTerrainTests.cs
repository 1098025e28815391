/*
 * Compares two readings of the same ground at many world points: the height the Terrain samples
 * and the height at which a ray from above hits the TerrainCollider that takes its grid from it.
 * Placements varies where the terrain lies, how it is turned and scaled, and where the collider's
 * node sits under it. A second test checks that a collider refuses to have a grid of its own and a
 * terrain at once.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

/// <summary>A terrain collider that takes its grid from the drawn terrain lies on that ground wherever it sits.</summary>
public class TerrainColliderFromTerrainTests
{
    // 5 columns by 4 rows (not square, so a column/row mix-up shows), uneven heights.
    private static readonly float[] Heights = [0, 1, 3, 1, 0, 2, 4, 6, 3, 1, 1, 2, 5, 2, 0, 0, 0, 1, 3, 4];

    // case, terrain node position, its turn about Y, its scale, the collider's node (null: the terrain's own), its local position
    public static TheoryData<string, Vector3, float, Vector3, Vector3?> Placements => new()
    {
        { "on the terrain's node", Vector3.Zero, 0f, Vector3.One, null },
        { "child at the origin", Vector3.Zero, 0f, Vector3.One, Vector3.Zero },
        { "child at the grid's corner", Vector3.Zero, 0f, Vector3.One, new Vector3(-4f, 0f, -3f) },
        { "terrain moved and turned, child off to one side", new Vector3(7f, 2f, -5f), 30f, Vector3.One, new Vector3(5f, 1f, -2f) },
        { "terrain scaled", new Vector3(-3f, 0f, 4f), 0f, new Vector3(2f, 1.5f, 2f), new Vector3(-1f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_collider_lies_on_the_drawn_ground(string placement, Vector3 position, float turn, Vector3 scale, Vector3? colliderAt)
    {
        var f = new PhysicsFixture();
        var ground = new Node("Ground") { IsStatic = true, LocalPosition = position, LocalEulerAngles = new Vector3(0f, turn, 0f), LocalScale = scale };
        var terrain = (Terrain)ground.AddComponent(new Terrain { columns = 5, rows = 4, cellSize = 2f, heights = Heights });
        var holder = ground;
        // A child node takes on the terrain's turn and scale, and its own offset must not shift
        // the collision ground away from the drawn one.
        if (colliderAt is { } local)
        {
            holder = new Node("Surface") { IsStatic = true };
            holder.SetParent(ground, worldPositionStays: false);
            holder.LocalPosition = local;
        }
        holder.AddComponent(new TerrainCollider { terrain = terrain });
        f.Host.Add(ground);
        f.Steps(1);

        var checkedPoints = 0;
        // Five columns and four rows at 2 m span 8 by 6 m, so x stays within 4 and z within 3.
        // Most points fall inside cells and not on grid corners, so both sides must also agree on
        // how a cell is filled in.
        for (var x = -3.7f; x <= 3.7f; x += 0.9f)
            for (var z = -2.8f; z <= 2.8f; z += 0.7f)
            {
                // Height 0 will do here: the terrain is turned about Y alone, so a point's world x
                // and z don't depend on its height.
                var world = ground.TransformPoint(new Vector3(x, 0f, z));
                Assert.True(terrain.TrySampleHeight(world.X, world.Z, out var drawn), $"{placement}: ({x}, {z}) is off the drawn ground");
                Assert.True(f.World.Raycast(new Vector3(world.X, 50f, world.Z), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out var hit), $"{placement}: no collider under ({x}, {z})");
                Assert.True(MathF.Abs(hit.Point.Y - drawn) < 1e-3f, $"{placement}: at ({x}, {z}) the collider is at {hit.Point.Y}, the drawn ground at {drawn}");
                checkedPoints++;
            }
        // Guards against loops that check next to nothing; nine values of x by at least eight of z
        // give 72 or more.
        Assert.True(checkedPoints > 50);
    }

    [Fact]
    public void The_grid_comes_from_the_terrain_or_from_the_collider_never_both()
    {
        var terrain = (Terrain)new Node("Ground").AddComponent(new Terrain { columns = 2, rows = 2, heights = [0, 0, 0, 0] });
        var own = new TerrainCollider { heights = [0, 0, 0, 0] };
        // Refused in either order: here the collider has heights and is given a terrain, below it
        // has a terrain and is given a resolution or heights. The setters throw at once, so no
        // host or step is needed.
        Assert.Contains("not both", Assert.Throws<InvalidOperationException>(() => own.terrain = terrain).Message);
        var following = new TerrainCollider { terrain = terrain };
        Assert.Contains("comes from the terrain on '/Ground'", Assert.Throws<InvalidOperationException>(() => following.resolutionX = 2).Message);
        Assert.Throws<InvalidOperationException>(() => following.SetHeights(2, 2, [0, 0, 0, 0], Vector3.One));
    }
}

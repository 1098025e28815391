/*
 * Tests the physics world's spatial queries (rays, sphere casts and overlaps) and the layer rules
 * they share with collisions. Each test builds its own fixture, so changes to masks, layers or
 * trigger settings do not leak between tests. Many start from Scene, a floor with a crate floating
 * above it, and shoot down the Y axis, where the expected distance is the start height minus the
 * surface height. Others place single shapes or terrain, or let a body fall for some steps to see
 * what it rests on or passes through.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer indices, not masks: they are assigned to nodes directly and must be shifted, as in 1
    /// &lt;&lt; Ground, to make a mask.
    /// </summary>
    private const int Ground = 8;
    private const int Load = 10;

    /// <summary>A floor on layer Ground (top y = 0) and a crate on layer Load (y 1..2) above it.</summary>
    private static (PhysicsFixture f, Node floor, Node crate) Scene()
    {
        var f = new PhysicsFixture();
        var floor = f.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), body: false, isStatic: true);
        floor.Layer = Ground;
        // Static and without a body, so the crate stays at y 1 to 2 however many steps a test
        // runs.
        var crate = f.Box("crate", new Vector3(0f, 1.5f, 0f), body: false, isStatic: true);
        crate.Layer = Load;
        f.Steps(1);
        return (f, floor, crate);
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, "crate", 3f)]
    [InlineData(1 << Ground, "floor", 5f)]
    [InlineData(1 << Load, "crate", 3f)]
    [InlineData(1 << 3, null, 0f)]
    public void Ray_down_hits_the_first_collider_in_the_mask(int mask, string? expected, float distance)
    {
        var (f, _, _) = Scene();
        // From y = 5 the crate's top at 2 is 3 m away and the floor at 0 is 5 m away. A mask of
        // layer 8 alone lets the ray through the crate to the floor; layer 3 holds neither.
        var found = f.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 100f, mask, out var hit);
        Assert.Equal(expected is not null, found);
        // On a miss there is no node or collider to compare, so the checks on the hit stop here.
        if (expected is null) return;
        Assert.Equal(expected, hit.Node.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 5f - distance, 0f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Same(hit.Node.GetComponent<Collider>(), hit.Collider);
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    public void Ray_stops_at_its_maximum_distance(float maxDistance, bool hits)
    {
        var (f, _, _) = Scene();
        // The crate's top lies 3 m below the start, so 2.9 falls short and 3.1 reaches it.
        Assert.Equal(hits, f.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, maxDistance));
    }

    [Fact]
    public void Default_ray_layers_leave_out_ignore_raycast()
    {
        var (f, _, crate) = Scene();
        crate.Layer = LayerNames.IgnoreRaycast;
        f.Steps(1);
        // With no mask given, the ray goes through the crate, now on the ignore layer, and finds
        // the floor. The explicit full mask below brings the crate back.
        Assert.True(f.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("floor", hit.Node.Name);
        Assert.True(f.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 100f, PhysicsWorld.AllLayers));
        Assert.Equal("crate", hit.Node.Name);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_does_not_see_it_but_sees_what_lies_beyond()
    {
        var (f, _, _) = Scene();
        // The ray starts at the crate's centre. Going down it reports the floor 1.5 m below; going
        // up it finds nothing, because the crate's own top face is not reported from inside.
        Assert.True(f.World.Raycast(new Vector3(0f, 1.5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("floor", hit.Node.Name);
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.False(f.World.Raycast(new Vector3(0f, 1.5f, 0f), Vector3.UnitY, out _));
    }

    [Fact]
    public void Triggers_are_not_hit_unless_asked_for()
    {
        var (f, _, _) = Scene();
        // The zone spans y 3.5 to 4.5, between the ray's start and the crate, so it is the nearest
        // hit whenever triggers count.
        f.Box("zone", new Vector3(0f, 4f, 0f), body: false, trigger: true, isStatic: true);
        f.Steps(1);
        Assert.True(f.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.Node.Name);
        // The argument includes triggers for this one call; the world setting below does so for
        // calls that leave the argument out.
        Assert.True(f.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, triggers: QueryTriggerInteraction.Collide));
        Assert.Equal("zone", hit.Node.Name);
        f.World.QueriesHitTriggers = true;
        Assert.True(f.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("zone", hit.Node.Name);
    }

    [Fact]
    public void RaycastAll_lists_every_collider_nearest_first()
    {
        var (f, _, _) = Scene();
        var hits = new List<RaycastHit>();
        // The return value is the number of hits, and the list is filled from nearest to farthest.
        Assert.Equal(2, f.World.RaycastAll(new Vector3(0f, 5f, 0f), -Vector3.UnitY, hits));
        Assert.Equal(["crate", "floor"], hits.Select(h => h.Node.Name));
        Assert.Equal([3f, 5f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void Collider_added_this_frame_is_seen_by_a_query_at_once()
    {
        var f = new PhysicsFixture();
        f.Box("post", new Vector3(0f, 0f, 5f), body: false, isStatic: true);
        // No step has run since the box was added, so the query itself must take in new colliders.
        // The near face is at 5 - 0.5 = 4.5.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData("box", 0, 4.0f)]        // size 2 → face at 1
    [InlineData("sphere", 0, 4.0f)]     // radius 1
    [InlineData("capsule", 1, 3.0f)]    // height 4 along Y: top at 2
    [InlineData("capsule", 0, 4.5f)]    // along X: radius 0.5 seen from above
    [InlineData("cylinder", 1, 3.5f)]   // height 3 along Y: top at 1.5
    [InlineData("cylinder", 2, 4.5f)]   // along Z: radius 0.5 seen from above
    [InlineData("hull", 0, 3.0f)]       // tetrahedron with its top vertex at y = 2
    public void Each_shape_is_hit_where_its_outline_says(string kind, int direction, float expected)
    {
        var f = new PhysicsFixture();
        var n = new Node(kind) { IsStatic = true };
        // Direction 0, 1 or 2 lays the long axis along X, Y or Z; box, sphere and hull ignore it.
        // An upright capsule of height 4 has its top at 2, caps included, hence distance 3; lying
        // down, only its radius of 0.5 rises above the origin.
        n.AddComponent(kind switch
        {
            "box" => new BoxCollider { size = new Vector3(2f) },
            "sphere" => new SphereCollider { radius = 1f },
            "capsule" => new CapsuleCollider { radius = 0.5f, height = 4f, direction = direction },
            "cylinder" => new CylinderCollider { radius = 0.5f, height = 3f, direction = direction },
            _ => new MeshCollider { convex = true, vertices = [new(-1, 0, -1), new(1, 0, -1), new(0, 0, 1), new(0, 2, 0)] },
        });
        f.Host.Add(n);
        Assert.True(f.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(expected, hit.Distance, 2);
    }

    [Fact]
    public void Collider_centre_and_a_rotated_node_place_the_volume()
    {
        var f = new PhysicsFixture();
        // A quarter turn about Y. The box covers local x from 2 - 3 = -1 to 2 + 3 = 5, which
        // becomes world z from 1 down to -5.
        var n = new Node("long") { IsStatic = true, Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) };
        n.AddComponent(new BoxCollider { size = new Vector3(6f, 1f, 1f), center = new Vector3(2f, 0f, 0f) });
        f.Host.Add(n);
        // Local +X now points along world -Z: the box spans z from -5 to 1.
        Assert.True(f.World.Raycast(new Vector3(0f, 5f, -4.5f), -Vector3.UnitY, out _));
        // The unrotated box would have reached x = 4.5, so this miss shows that the node's
        // rotation carries the offset centre with it.
        Assert.False(f.World.Raycast(new Vector3(4.5f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.True(f.World.Raycast(new Vector3(0f, 0f, 10f), -Vector3.UnitZ, out var hit));
        Assert.Equal(9f, hit.Distance, 3);
    }

    [Fact]
    public void Terrain_is_solid_from_above_and_follows_its_heights()
    {
        var f = new PhysicsFixture();
        // The offset of half the terrain's size puts the middle sample at the world origin.
        var n = new Node("terrain") { IsStatic = true, Position = new Vector3(-5f, 0f, -5f) };
        var t = n.AddComponent<TerrainCollider>();
        // 3 × 3 samples over 10 × 10 m; the middle sample is 2 m high.
        t.SetHeights(3, 3, [0, 0, 0, 0, 1, 0, 0, 0, 0], new Vector3(10f, 2f, 10f));
        f.Host.Add(n);
        // Exactly at the peak (a vertex shared by six triangles), on a diagonal edge, inside a sloped triangle.
        Assert.True(f.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(8f, hit.Distance, 3);
        // Cells split from (i, j) to (i + 1, j + 1), as the drawn height field is.
        Assert.True(f.World.Raycast(new Vector3(-2.5f, 10f, -2.5f), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.Distance, 3);
        // Here the cell's diagonal joins two corners at height 0, so its midpoint is at 0 and the
        // distance is 10. Splitting the cell the other way would put the peak on the diagonal and
        // give 9.
        Assert.True(f.World.Raycast(new Vector3(-2.5f, 10f, 2.5f), -Vector3.UnitY, out hit));
        Assert.Equal(10f, hit.Distance, 3);
        // Halfway from the peak to the edge in x, on a triangle that slopes only along x: 2 × 0.5
        // = 1 m high, so 9 m away.
        Assert.True(f.World.Raycast(new Vector3(2.5f, 10f, 1f), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.5f);
        // From below the surface an upward ray passes through: the terrain is hit from its upper
        // side only.
        Assert.False(f.World.Raycast(new Vector3(2.5f, -3f, 1f), Vector3.UnitY, out _));
    }

    [Fact]
    public void Box_rests_on_terrain()
    {
        var f = new PhysicsFixture();
        var n = new Node("terrain") { IsStatic = true, Position = new Vector3(-10f, 0f, -10f) };
        // 25 zero samples make flat ground at y = 0, centred on the origin.
        n.AddComponent<TerrainCollider>().SetHeights(5, 5, new float[25], new Vector3(20f, 1f, 20f));
        f.Host.Add(n);
        var box = f.Box("box", new Vector3(0.3f, 2f, 0.7f));
        f.Steps(120);
        // A 1 m cube at rest has its centre at 0.5; the range leaves room for slight sinking into
        // the contact.
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -20f)]
    public void Ignored_layer_pairs_pass_through(bool ignore, float expectedAbove)
    {
        var f = new PhysicsFixture();
        var floor = f.Ground();
        floor.Layer = Ground;
        var crate = f.Box("crate", new Vector3(0f, 2f, 0f));
        crate.Layer = Load;
        // The rule is set before the first step, so the crate never gets a chance to land.
        if (ignore) f.World.IgnoreLayerCollision(Ground, Load);
        f.Steps(100);
        // 100 steps are 2 s of fall, nearly 20 m from a start at y = 2. The loose bound of about
        // -20 for the ignored case only rules out a runaway fall.
        Assert.True(crate.Position.Y > expectedAbove - 0.1f);
        if (ignore) Assert.True(crate.Position.Y < 0f, "fell through the floor");
        else Assert.InRange(crate.Position.Y, 0.45f, 0.52f);
        // Set as (Ground, Load) but read as (Load, Ground): order does not matter.
        Assert.Equal(ignore, f.World.GetIgnoreLayerCollision(Load, Ground));
    }

    [Fact]
    public void Ignored_layer_pairs_do_not_trigger_either()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4f), body: false, trigger: true, isStatic: true);
        zone.Layer = Ground;
        var box = f.Box("box", Vector3.Zero);
        box.Layer = Load;
        // Without gravity the box stays inside the zone, so the overlap lasts through both halves
        // of the test.
        box.GetComponent<RigidBody>()!.useGravity = false;
        var log = zone.AddComponent<TriggerTests.TriggerLog>();
        f.World.IgnoreLayerCollision(Ground, Load);
        f.Steps(3);
        Assert.Empty(log.Calls);
        f.World.IgnoreLayerCollision(Ground, Load, false);
        // The two already overlap when the rule is lifted, and one step is enough to raise the
        // enter that was held back.
        f.Steps(1);
        Assert.Equal(["enter"], log.Phases);
    }

    [Fact]
    public void Sphere_cast_and_overlap_find_the_crate()
    {
        var (f, _, _) = Scene();
        Assert.True(f.World.SphereCast(new Vector3(0f, 5f, 0f), 0.5f, -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.Node.Name);
        // The distance is how far the sphere's centre travels: it stops one radius above the
        // crate's top, at 2.5, after 2.5 m.
        Assert.Equal(2.5f, hit.Distance, 2);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        var found = new List<Collider>();
        // The sphere spans y -0.1 to 1.1, just reaching the floor's top at 0 and the crate's
        // underside at 1.
        Assert.Equal(2, f.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.6f, found));
        Assert.Equal(["floor", "crate"], found.Select(c => c.Node.Name));
        Assert.False(f.World.CheckSphere(new Vector3(3f, 3f, 3f), 0.5f));
    }
}

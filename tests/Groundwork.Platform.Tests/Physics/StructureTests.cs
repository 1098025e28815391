/*
 * Checks how the colliders in a node tree become physics bodies: a collider under a rigid body
 * joins it, one without follows its node, and a change of parent, place, scale or component is
 * picked up by later steps. Each test builds nodes in a PhysicsFixture, runs Steps, and reads node
 * positions, raycasts or the RigidBody, so a step has to lie between a change and its check. Slide
 * supplies the moving parent where one is needed. The later tests cover velocity, forces, drag,
 * frozen axes and triangle meshes.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class StructureTests
{
    /// <summary>Moves its node along +X at a fixed speed every physics step, like a joint drive.</summary>
    private sealed class Slide : Component
    {
        /// <summary>
        /// With a step of 0.02 s this is 1 m/s; a test may set another direction after adding the
        /// component.
        /// </summary>
        public Vector3 PerStep = new(0.02f, 0f, 0f);
        protected internal override void FixedUpdate() => Node.LocalPosition += PerStep;
    }

    [Fact]
    public void Collider_moved_by_a_joint_pushes_a_dynamic_box_instead_of_passing_through()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var machine = new Node("machine") { Position = new Vector3(-2f, 0f, 0f) };
        machine.AddComponent<Slide>(); // 1 m/s
        var blade = new Node("blade") { LocalPosition = new Vector3(0f, 0.5f, 0f) };
        blade.AddComponent(new BoxCollider { size = new Vector3(0.2f, 1f, 2f) });
        blade.SetParent(machine, worldPositionStays: false);
        f.Host.Add(machine);
        var load = f.Box("load", new Vector3(0f, 0.5f, 0f), mass: 5f);
        f.Steps(150); // 3 s: the blade reaches the load after ~1.4 s and pushes it ~1.5 m
        var bladeX = blade.Position.X;
        // 150 steps of 0.02 m carry the blade from x = -2 to 1. The load must not hold it back,
        // because the blade follows its node and not the contact.
        Assert.InRange(bladeX, 0.9f, 1.1f);
        Assert.True(load.Position.X > bladeX + 0.5f, $"load at {load.Position.X} should be ahead of the blade at {bladeX}");
        // Half the blade (0.1) and half the 1 m load (0.5) put the two centres 0.6 m apart when
        // they touch.
        Assert.InRange(load.Position.X, bladeX + 0.55f, bladeX + 0.7f); // touching the blade's face
        Assert.InRange(load.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Turning_joint_collider_sweeps_a_box_aside()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var pivot = new Node("pivot") { Position = new Vector3(0f, 0.5f, 0f), IsStatic = false };
        // Centred 1.5 m out and 3 m long, the arm reaches from the pivot to z = 3, so the load,
        // about 1.8 m from the pivot, lies in its path.
        var arm = new Node("arm") { LocalPosition = new Vector3(0f, 0f, 1.5f) };
        arm.AddComponent(new BoxCollider { size = new Vector3(0.2f, 0.8f, 3f) });
        arm.SetParent(pivot, worldPositionStays: false);
        f.Host.Add(pivot);
        var load = f.Box("load", new Vector3(1f, 0.5f, 1.5f));
        // The turn is split over the steps so that the arm moves a little in each; a single jump
        // of 90 degrees would set it down on the far side without sweeping anything.
        for (var i = 0; i < 100; i++)
        {
            // 90 degrees in 2 s about the vertical axis, swinging +Z towards +X.
            pivot.LocalEulerAngles = new Vector3(0f, 0.9f * (i + 1), 0f);
            f.Steps(1);
        }
        // The arm now lies along +X; the load was swept out of its way.
        var local = pivot.InverseTransformPoint(load.Position);
        // In the pivot's own frame the arm still covers x from -0.1 to 0.1 and z from 0 to 3,
        // whatever the turn. The load is clear if it lies beside that strip, about 0.1 + 0.5 = 0.6
        // away, or beyond its end.
        Assert.True(MathF.Abs(local.X) > 0.55f || local.Z > 3.1f, $"load at local {local} is inside the arm");
    }

    [Fact]
    public void Removed_rigid_body_follows_its_new_moving_parent_and_falls_again_when_one_is_added()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var load = f.Box("load", new Vector3(3f, 0.5f, 0f), mass: 7f);
        var carrier = new Node("carrier") { Position = new Vector3(3f, 2f, 0f) };
        carrier.AddComponent<Slide>().PerStep = new Vector3(0f, 0f, 0.02f);
        f.Host.Add(carrier);
        f.Steps(10);

        Component.Destroy(load.GetComponent<RigidBody>());
        load.SetParent(carrier);
        load.LocalPosition = Vector3.Zero;
        // The rigid body goes at the end of this frame, after one more step of falling; then it follows.
        f.Steps(1);
        load.LocalPosition = Vector3.Zero;
        f.Steps(50);
        // Exact equality is possible because the load sits at local zero and the simulation no
        // longer writes its position.
        Assert.Equal(carrier.Position, load.Position);
        Assert.True(carrier.Position.Z > 0.9f);
        // A follower is a body that takes its place from the node, where a dynamic body would
        // write its place to the node.
        Assert.Equal("Follower", BodyKindOf(f, load));

        // The body is added while the load still hangs under the carrier, and the unparenting
        // comes after it; both changes must be settled by the next step.
        var rb = load.AddComponent<RigidBody>();
        rb.mass = 12f;
        load.SetParent(null);
        var dropFrom = load.Position;
        f.Steps(60);
        Assert.InRange(load.Position.Y, 0.45f, 0.52f);
        // The carrier was moving at 1 m/s along z, but the new body must not inherit that speed:
        // the load drops straight down.
        Assert.InRange(load.Position.Z, dropFrom.Z - 0.05f, dropFrom.Z + 0.05f);
        // The mass is set after AddComponent, and the engine's body must carry this 12, not the 7
        // of the removed one.
        Assert.Equal(12f, rb.Body!.Mass, 3);
    }

    [Fact]
    public void Collider_under_a_rigid_body_joins_it_and_leaves_it_when_the_body_goes()
    {
        var f = new PhysicsFixture();
        var machine = new Node("machine");
        var rb = machine.AddComponent(new RigidBody { useGravity = false, mass = 4f }) as RigidBody;
        machine.AddComponent(new BoxCollider());
        var part = new Node("part") { LocalPosition = new Vector3(2f, 0f, 0f) };
        var partCollider = part.AddComponent(new BoxCollider()) as BoxCollider;
        part.SetParent(machine, worldPositionStays: false);
        f.Host.Add(machine);
        f.Steps(1);
        Assert.Same(rb, partCollider!.attachedRigidbody);
        // Two colliders but one body: the part's box is a second shape on the machine's body.
        Assert.Equal(1, f.World.BodyCount);
        // Centre of mass halfway between the two equal boxes.
        Assert.Equal(new Vector3(1f, 0f, 0f), rb!.worldCenterOfMass);

        Component.Destroy(rb);
        f.Steps(2); // destroyed at the end of the first frame, rebuilt at the next step
        Assert.Null(partCollider.attachedRigidbody);
        Assert.Equal(2, f.World.BodyCount); // two followers now
    }

    [Fact]
    public void Compound_body_of_two_boxes_rests_on_both()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var bar = new Node("bar") { Position = new Vector3(0f, 2f, 0f) };
        // The bar has no collider of its own, so its body takes all its shape from the legs added
        // below. They are level with the bar, which therefore comes to rest at half a box, y =
        // 0.5.
        bar.AddComponent(new RigidBody { mass = 2f });
        foreach (var x in new[] { -1f, 1f })
        {
            var leg = new Node("leg") { LocalPosition = new Vector3(x, 0f, 0f) };
            leg.AddComponent(new BoxCollider());
            leg.SetParent(bar, worldPositionStays: false);
        }
        f.Host.Add(bar);
        f.Steps(150);
        Assert.InRange(bar.Position.Y, 0.45f, 0.52f);
        // The height of the turned up axis is the cosine of the tilt, so 0.999 allows a lean of
        // about 2.6 degrees.
        Assert.InRange(Vector3.Transform(Vector3.UnitY, bar.Rotation).Y, 0.999f, 1.001f);
    }

    [Fact]
    public void Child_collider_moved_on_its_body_is_placed_anew()
    {
        var f = new PhysicsFixture();
        var machine = new Node("machine");
        machine.AddComponent(new RigidBody { useGravity = false });
        machine.AddComponent(new BoxCollider());
        var arm = new Node("arm") { LocalPosition = new Vector3(3f, 0f, 0f) };
        arm.AddComponent(new BoxCollider());
        arm.SetParent(machine, worldPositionStays: false);
        f.Host.Add(machine);
        f.Steps(1);
        Assert.True(f.World.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out _));
        arm.LocalPosition = new Vector3(6f, 0f, 0f);
        f.Steps(1);
        // The old place must be empty as well, or the shape was copied instead of moved. The
        // machine's own box ends at x = 0.5 and cannot be hit from here.
        Assert.False(f.World.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.True(f.World.Raycast(new Vector3(6f, 5f, 0f), -Vector3.UnitY, out var hit));
        // From y = 5 down to the top of the 1 m box at y = 0.5.
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void Static_node_moved_by_code_takes_its_collider_along()
    {
        var f = new PhysicsFixture();
        var wall = f.Box("wall", Vector3.Zero, body: false, isStatic: true);
        f.Steps(1);
        wall.Position = new Vector3(10f, 0f, 0f);
        f.Steps(1);
        // A static collider is not expected to move by itself, so this shows that a changed node
        // position is still noticed and the old place cleared.
        Assert.False(f.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.True(f.World.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Node_scale_scales_the_collider_and_a_scale_change_rebuilds_it()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", Vector3.Zero, body: false, isStatic: true);
        box.LocalScale = new Vector3(1f, 4f, 1f);
        f.Steps(1);
        Assert.True(f.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        // Scaled to 4 m high, the box has its top at y = 2, 8 m below the ray's start; at scale 2
        // the top drops to 1 and the distance grows to 9.
        Assert.Equal(8f, hit.Distance, 3);
        box.LocalScale = new Vector3(1f, 2f, 1f);
        f.Steps(1);
        Assert.True(f.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.Distance, 3);
    }

    [Fact]
    public void Dynamic_body_under_a_moving_parent_is_not_dragged_along()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var parent = new Node("parent");
        parent.AddComponent<Slide>();
        f.Host.Add(parent);
        var box = new Node("box") { LocalPosition = new Vector3(0f, 0.5f, 0f) };
        box.AddComponent(new BoxCollider());
        box.AddComponent(new RigidBody());
        box.SetParent(parent, worldPositionStays: false);
        f.Steps(50);
        Assert.True(parent.Position.X > 0.9f);
        // The parent has gone 50 × 0.02 = 1 m. The body owns its world position, so the box stays
        // at x = 0 and its local position has to make up for the parent's motion.
        Assert.InRange(box.Position.X, -0.02f, 0.02f);
    }

    [Fact]
    public void Velocity_set_on_a_new_rigid_body_applies_at_once()
    {
        var f = new PhysicsFixture();
        var n = new Node("n");
        n.AddComponent(new SphereCollider());
        f.Host.Add(n);
        var rb = n.AddComponent<RigidBody>();
        rb.useGravity = false;
        // Set before any step has run with this body, so the value has to be kept until the
        // simulation can use it. 50 steps at 2 m/s then give 2 m.
        rb.velocity = new Vector3(2f, 0f, 0f);
        f.Steps(50);
        Assert.Equal(2f, n.Position.X, 1);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Body_switched_off_and_on_again_starts_at_rest_not_with_a_velocity_set_long_ago(bool componentOnly, bool setBeforeTheBodyExists)
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0f, 0.5f, 0f), body: !setBeforeTheBodyExists);
        // It slides, and friction stops it.
        var push = new Vector3(3f, 0f, 0f);
        // Here the velocity is given before the component is on a node. Such a stored value may be
        // used once: if it were applied again when the body comes back, the resting box would
        // shoot off at 3 m/s.
        if (setBeforeTheBodyExists) box.AddComponent(new RigidBody { velocity = push });
        var rb = box.GetComponent<RigidBody>()!;
        f.Steps(5);
        if (!setBeforeTheBodyExists) rb.velocity = push;
        f.Steps(150);
        // The box must have stopped first, or the later checks could not tell a fresh start from
        // motion that simply went on.
        Assert.True(rb.velocity.Length() < 0.01f);
        // Two ways to take the body out: the component alone, which leaves the node and its
        // collider active, or the whole node.
        if (componentOnly) rb.Enabled = false;
        else box.SetActive(false);
        f.Steps(2);
        Assert.True(rb.velocity.Length() < 0.01f, $"reads {rb.velocity} while off");
        if (componentOnly) rb.Enabled = true;
        else box.SetActive(true);
        var restedAt = box.Position;
        f.Steps(30);
        Assert.True(Vector3.Distance(restedAt, box.Position) < 0.01f, $"moved from {restedAt} to {box.Position}");
    }

    /// <summary>
    /// Mass counts for Force and Impulse, the step length for Force and Acceleration. With amount 1
    /// and mass 2 the four modes give four different speeds, so a mix-up shows.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 2f, 0.01f)]          // a = F/m = 0.5; one step of 0.02 s
    [InlineData(ForceMode.Acceleration, 1f, 2f, 0.02f)]
    [InlineData(ForceMode.Impulse, 1f, 2f, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 2f, 1f)]
    public void AddForce_modes_change_velocity_as_named(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        var f = new PhysicsFixture();
        var n = f.Box("n", Vector3.Zero, mass: mass);
        var rb = n.GetComponent<RigidBody>()!;
        rb.useGravity = false;
        f.Steps(1);
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        // Two steps, so that a force kept after its first step would show: Force would then reach
        // 0.02 instead of 0.01.
        f.Steps(2);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 5f)]
    [InlineData(true, 2f)]
    public void Drag_shrinks_speed_by_one_over_one_plus_drag_times_the_step_each_step(bool angular, float drag)
    {
        var f = new PhysicsFixture();
        var rb = f.Box("n", Vector3.Zero).GetComponent<RigidBody>()!;
        rb.useGravity = false;
        if (angular) rb.angularDrag = drag;
        else rb.drag = drag;
        f.Steps(1);
        if (angular) rb.angularVelocity = new Vector3(0f, 1f, 0f);
        else rb.velocity = new Vector3(1f, 0f, 0f);
        f.Steps(50);
        // For drag 1 this is 1 / 1.02^50 = 0.372, while exponential decay would give 0.368; three
        // decimals are enough to tell the two rules apart.
        var expected = MathF.Pow(1f / (1f + drag * 0.02f), 50);
        Assert.Equal(expected, angular ? rb.angularVelocity.Y : rb.velocity.X, 3);
    }

    [Fact]
    public void Frozen_axes_stay_still()
    {
        var f = new PhysicsFixture();
        var n = f.Box("n", new Vector3(0f, 5f, 0f));
        var rb = n.GetComponent<RigidBody>()!;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // A change of angular velocity and the pull of gravity both act on the box; unfrozen, it
        // would turn and fall about 5 m in this second.
        rb.AddTorque(new Vector3(0f, 10f, 0f), ForceMode.VelocityChange);
        f.Steps(50);
        Assert.Equal(5f, n.Position.Y, 3);
        Assert.Equal(Quaternion.Identity, n.Rotation);
    }

    [Fact]
    public void Triangle_mesh_holds_boxes_when_static_and_is_refused_on_a_rigid_body()
    {
        var f = new PhysicsFixture();
        var floor = new Node("floor") { IsStatic = true };
        // Two triangles spanning x, z in [-5, 5], facing up.
        floor.AddComponent(new MeshCollider
        {
            vertices = [new(-5, 0, -5), new(5, 0, -5), new(-5, 0, 5), new(5, 0, 5)],
            triangles = [0, 2, 1, 1, 2, 3],
        });
        f.Host.Add(floor);
        // The box's footprint crosses the edge x + z = 0 that the two triangles share, so it rests
        // on both of them.
        var box = f.Box("box", new Vector3(0.2f, 2f, 0.3f));
        // At x = 20 this node is well off the floor, which ends at x = 5, and cannot disturb the
        // box.
        var carried = new Node("carried") { Position = new Vector3(20f, 2f, 0f) };
        carried.AddComponent(new MeshCollider { vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], triangles = [0, 2, 1] });
        carried.AddComponent(new RigidBody());
        f.Host.Add(carried);
        f.Steps(100);
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
        // One line for 100 steps: the refusal is reported once, with the node's path, and not at
        // each step.
        Assert.Single(f.Host.LogLines, l => l.Contains("MeshCollider on '/carried' is not convex"));
    }

    /// <summary>
    /// Needs a node with a collider that already has a binding; otherwise the null-forgiving
    /// operators let a NullReferenceException through. The kind comes back as text.
    /// </summary>
    internal static string BodyKindOf(PhysicsFixture f, Node node) =>
        node.GetComponent<Collider>()!.Binding!.Kind.ToString();
}

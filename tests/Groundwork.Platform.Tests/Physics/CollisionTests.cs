/*
 * Checks when collision enter and exit handlers run and what they receive. CollisionLog records
 * the calls on a node, so the tests can step the simulation and compare the exact sequence of
 * phases on one or both sides of a contact. A lasting contact must give a single enter, even while
 * a box crosses terrain triangles or changes mass. The last test covers a handler that switches
 * off its own node during the call.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class CollisionTests
{
    private sealed class CollisionLog : Component, ICollisionEnterHandler, ICollisionExitHandler
    {
        public readonly List<(string Phase, string Other, Vector3 RelativeVelocity, Vector3 Normal, int Points)> Calls = [];

        /// <summary>
        /// An enter without contact points is logged with a zero normal, so reading contact 0
        /// cannot fail. Exits log no normal.
        /// </summary>
        public void OnCollisionEnter(Collision c) =>
            Calls.Add(("enter", c.Node.Name, c.RelativeVelocity, c.ContactCount > 0 ? c.GetContact(0).Normal : default, c.ContactCount));

        public void OnCollisionExit(Collision c) => Calls.Add(("exit", c.Node.Name, c.RelativeVelocity, default, c.ContactCount));
    }

    [Fact]
    public void Landing_box_and_ground_each_get_one_enter_with_the_impact_speed_then_an_exit_when_it_leaves()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var box = f.Box("box", new Vector3(0f, 1.8f, 0f)); // falls ~1.3 m: about 5 m/s at impact
        var boxLog = box.AddComponent<CollisionLog>();
        var groundLog = ground.AddComponent<CollisionLog>();
        // The fall takes about 26 steps; the rest of the 80 let the box lie still, where a
        // repeated enter would show up.
        f.Steps(80);
        var enter = Assert.Single(boxLog.Calls);
        Assert.Equal("enter", enter.Phase);
        Assert.Equal("Ground", enter.Other);
        // The ground moves up at the box at the speed of the fall; contact normal points from the ground to the box.
        Assert.InRange(enter.RelativeVelocity.Y, 4.5f, 5.6f);
        Assert.InRange(enter.Normal.Y, 0.99f, 1.01f);
        Assert.InRange(enter.Points, 1, 4);
        var mirrored = Assert.Single(groundLog.Calls);
        Assert.Equal("box", mirrored.Other);
        // Both sides see the same impact from opposite directions, so the velocity and the normal
        // are exactly negated.
        Assert.Equal(-enter.RelativeVelocity, mirrored.RelativeVelocity);
        Assert.Equal(-enter.Normal, mirrored.Normal);

        // Thrown up at 8 m/s, the box is more than 1 m clear of the ground after 10 steps, which
        // ends the contact.
        box.GetComponent<RigidBody>()!.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        f.Steps(10);
        Assert.Equal(["enter", "exit"], boxLog.Calls.Select(c => c.Phase));
        Assert.Equal(["enter", "exit"], groundLog.Calls.Select(c => c.Phase));
    }

    [Fact]
    public void Box_sliding_over_many_terrain_triangles_enters_once()
    {
        var f = new PhysicsFixture();
        var terrain = new Node("terrain") { IsStatic = true, Position = new Vector3(-10f, 0f, -10f) };
        // 21 samples along 20 m make cells of 1 m, and a new array is all zeros, so the terrain is
        // flat at height 0. The node's offset of -10 centres it on the origin.
        terrain.AddComponent<TerrainCollider>().SetHeights(21, 21, new float[21 * 21], new Vector3(20f, 1f, 20f));
        f.Host.Add(terrain);
        var box = f.Box("box", new Vector3(-5f, 0.6f, 0.3f));
        var log = box.AddComponent<CollisionLog>();
        f.Steps(5);
        box.GetComponent<RigidBody>()!.velocity = new Vector3(6f, 0f, 0f);
        f.Steps(60);
        Assert.True(box.Position.X > -3f, "slid across several triangles");
        // No exit and no second enter: passing from one triangle to the next counts as the same
        // contact with the terrain.
        Assert.Equal(["enter"], log.Calls.Select(c => c.Phase));
    }

    [Fact]
    public void New_mass_on_a_resting_body_applies_at_once_and_its_contact_goes_on_without_a_second_enter()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0f, 0.5f, 0f));
        var log = box.AddComponent<CollisionLog>();
        var rb = box.GetComponent<RigidBody>()!;
        f.Steps(50);
        rb.mass = 5f;
        // Read without a step in between, so the new mass must already have reached the
        // simulation's body.
        Assert.Equal(5f, rb.Body!.Mass, 4);
        f.Steps(10);
        Assert.Equal(["enter"], log.Calls.Select(c => c.Phase));
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
    }

    private sealed class SwitchOffOnEnter : Component, ICollisionEnterHandler
    {
        public int Calls;

        public void OnCollisionEnter(Collision collision)
        {
            Calls++;
            // Switching the node off here happens while the enter calls are still being handed
            // out, so the handlers that come later must be skipped.
            Node.SetActive(false);
        }
    }

    [Fact]
    public void Node_switched_off_in_its_own_collision_enter_ends_the_contact_without_further_calls()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var box = f.Box("box", new Vector3(0f, 1.5f, 0f));
        // The order matters: this handler is added before the log, so it runs first and the log's
        // turn comes on an inactive node.
        var self = box.AddComponent<SwitchOffOnEnter>();
        var later = box.AddComponent<CollisionLog>();
        var groundLog = ground.AddComponent<CollisionLog>();
        f.Steps(80);
        Assert.Equal(1, self.Calls);
        Assert.Empty(later.Calls); // its node went inactive before its turn
        Assert.Empty(groundLog.Calls); // the other side left the simulation first
        Assert.False(box.ActiveSelf);
        box.SetActive(true); // back on, resting on the ground: it touches anew
        f.Steps(2);
        // The second touch calls the handler again, so the box ends up switched off once more.
        Assert.Equal(2, self.Calls);
    }
}

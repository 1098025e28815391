/*
 * Hangs a hook from an anchor node by a Rope and checks the limits on its extension, the height
 * and swing of the hook, the cable's points and drawing, and the hook's rigid body. Most tests
 * start from Crane, which builds the scene but runs no step, so they step the fixture before they
 * read the rope. Two tests build their own nodes because they need a hook without a body or an
 * anchor that already has a line renderer.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class RopeTests
{
    /// <summary>An anchor at y = 10 with a hook 3 m below it on a rope that can pay out 5 m more.</summary>
    private static (PhysicsFixture f, Node anchor, Node hook, Rope rope) Crane(float hookDrag = 0f)
    {
        var f = new PhysicsFixture();
        var anchor = new Node("trolley") { Position = new Vector3(0f, 10f, 0f) };
        var hook = new Node("hook") { Position = new Vector3(0f, 7f, 0f) };
        hook.AddComponent(new SphereCollider { radius = 0.25f });
        hook.AddComponent(new RigidBody { mass = 50f, drag = hookDrag, angularDrag = 1f });
        f.Host.Add(hook);
        // No length is given here: the tests expect the rest length to come out as the starting
        // distance, 10 - 7 = 3 m. The hook is a root node and not a child of the anchor, so
        // nothing but the rope ties the two together.
        var rope = (Rope)anchor.AddComponent(new Rope { hook = hook, extensibleLength = 5f });
        f.Host.Add(anchor);
        return (f, anchor, hook, rope);
    }

    /// <summary>
    /// The limits hold after each change, not just at the end: 4, 4, -9 goes to 4, then 8 cut to 5,
    /// then -4 raised to 0. A NaN change has to leave the 2 m already paid out as it was, which a
    /// plain Math.Clamp would not do, since it passes NaN through.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f }, 3f)]
    [InlineData(new[] { 7f }, 5f)]
    [InlineData(new[] { -2f }, 0f)]
    [InlineData(new[] { 3f, -1f }, 2f)]
    [InlineData(new[] { 4f, 4f, -9f }, 0f)]
    [InlineData(new[] { 2f, float.NaN }, 2f)]
    public void Extension_stays_within_zero_and_the_extensible_length(float[] changes, float expected)
    {
        var (f, _, _, rope) = Crane();
        f.Steps(1);
        foreach (var c in changes) rope.ChangeExtension(c);
        Assert.Equal(expected, rope.extension, 4);
        Assert.Equal(3f + expected, rope.length, 3);
    }

    [Fact]
    public void Hook_hangs_at_the_rope_length_and_lowers_as_rope_is_paid_out()
    {
        var (f, _, hook, rope) = Crane(hookDrag: 2f);
        f.Steps(50);
        Assert.True(rope.IsAttached);
        Assert.Equal(3f, rope.restLength, 3);
        // The anchor is at y = 10, so 3 m of rope puts the hook at 7; the band leaves more room
        // below than above because the rope may stretch a little under the load.
        Assert.InRange(hook.Position.Y, 6.95f, 7.02f);
        for (var i = 0; i < 100; i++)
        {
            rope.ChangeExtension(0.02f); // 1 m/s for 2 s
            f.Steps(1);
        }
        f.Steps(100);
        Assert.Equal(2f, rope.extension, 3);
        Assert.InRange(hook.Position.Y, 4.95f, 5.02f);
        for (var i = 0; i < 100; i++)
        {
            rope.ChangeExtension(-0.02f); // hauled in at 1 m/s
            f.Steps(1);
            // Checked at each step of hauling in, so that a hook jerked above its final height of
            // 7, or dropped below its start at 5, fails even if it settles correctly later.
            Assert.InRange(hook.Position.Y, 4.9f, 7.05f);
        }
        f.Steps(100);
        Assert.Equal(0f, rope.extension, 3);
        Assert.InRange(hook.Position.Y, 6.95f, 7.02f);
    }

    [Fact]
    public void Hook_swings_after_the_anchor_moves_and_settles_under_it()
    {
        var (f, anchor, hook, _) = Crane(hookDrag: 0.6f);
        f.Steps(20);
        for (var i = 0; i < 25; i++)
        {
            anchor.Position += new Vector3(0.08f, 0f, 0f); // 4 m/s for 0.5 s: 2 m
            f.Steps(1);
        }
        Assert.True(hook.Position.X < anchor.Position.X - 0.3f, "the hook lags behind the moving anchor");
        var maxAhead = 0f;
        // A 3 m pendulum takes about 3.5 s for a full swing, so these 3 s are long enough for the
        // hook to pass under the anchor and come out ahead of it.
        for (var i = 0; i < 150; i++)
        {
            f.Steps(1);
            maxAhead = MathF.Max(maxAhead, hook.Position.X - anchor.Position.X);
        }
        Assert.True(maxAhead > 0.2f, $"the hook swings past the anchor (max {maxAhead})");
        f.Steps(1000);
        Assert.InRange(hook.Position.X - anchor.Position.X, -0.05f, 0.05f);
        Assert.True(hook.GetComponent<RigidBody>()!.velocity.Length() < 0.05f);
        Assert.InRange(Vector3.Distance(hook.Position, anchor.Position), 2.95f, 3.02f);
    }

    [Fact]
    public void Cable_points_run_from_anchor_to_hook_and_sag_when_slack()
    {
        var (f, _, hook, rope) = Crane();
        f.Steps(10);
        // The length of the span sets how many points are asked for; index 2 is then the middle of
        // the cable.
        Span<Vector3> points = stackalloc Vector3[5];
        Assert.Equal(5, rope.GetCablePoints(points));
        Assert.Equal(rope.AnchorPoint, points[0]);
        Assert.Equal(hook.Position, points[4]);
        Assert.Equal((points[0].X + points[4].X) / 2f, points[2].X, 3);

        // Resting on the ground with rope to spare: the middle hangs below the straight line.
        hook.GetComponent<RigidBody>()!.isKinematic = true;
        // Kinematic, the hook stays where it is put. It is now sqrt(2² + 1²) = 2.24 m from the
        // anchor with 3 m of rope out, which leaves about 0.76 m of slack to sag.
        hook.Position = new Vector3(2f, 9f, 0f);
        f.Steps(1);
        Assert.Equal(5, rope.GetCablePoints(points));
        var straightMiddle = (points[0] + points[4]) / 2f;
        Assert.True(points[2].Y < straightMiddle.Y - 0.3f);
        // Room for a single point is the edge case, as there is no second end to space the points
        // towards.
        Assert.Equal(1, rope.GetCablePoints(points[..1]));
    }

    [Fact]
    public void Rope_is_drawn_as_a_cable_from_the_anchor_to_the_moving_hook()
    {
        var (f, anchor, hook, rope) = Crane();
        f.Steps(20);
        // The test adds no renderer itself; the rope has to put one on the anchor's node.
        var cable = anchor.GetComponent<LineRenderer>();
        Assert.NotNull(cable);
        Assert.True(cable.useWorldSpace);
        Assert.Equal(Rope.CablePointCount, cable.positionCount);
        Assert.Equal(rope.AnchorPoint, cable.GetPosition(0));
        Assert.Equal(hook.Position, cable.GetPosition(cable.positionCount - 1));

        anchor.Position += new Vector3(1f, 0f, 0f);
        // Both ends must match exactly after one step, so the cable has to be updated after the
        // hook has taken its new position, not before.
        f.Steps(1);
        Assert.Equal(rope.AnchorPoint, cable.GetPosition(0));
        Assert.Equal(hook.Position, cable.GetPosition(cable.positionCount - 1));

        rope.Enabled = false;
        f.Steps(1);
        Assert.False(cable.Enabled);
    }

    [Fact]
    public void Rope_draws_through_a_line_renderer_its_node_already_has()
    {
        var f = new PhysicsFixture();
        var hook = new Node("hook") { Position = new Vector3(0f, 7f, 0f) };
        hook.AddComponent(new SphereCollider());
        f.Host.Add(hook);
        var anchor = new Node("anchor") { Position = new Vector3(0f, 10f, 0f) };
        var styled = (LineRenderer)anchor.AddComponent(new LineRenderer { width = 0.2f });
        anchor.AddComponent(new Rope { hook = hook });
        f.Host.Add(anchor);
        f.Steps(2);
        // Assert.Single shows that the rope added no second renderer, Assert.Same that it kept
        // this one, and the width below that it left the styling alone.
        Assert.Same(styled, Assert.Single(anchor.Components.OfType<LineRenderer>()));
        Assert.Equal(0.2f, styled.width);
        Assert.Equal(hook.Position, styled.GetPosition(styled.positionCount - 1));
    }

    [Fact]
    public void Hook_without_a_rigid_body_gets_one()
    {
        var f = new PhysicsFixture();
        var hook = new Node("hook") { Position = new Vector3(0f, 7f, 0f) };
        hook.AddComponent(new SphereCollider());
        f.Host.Add(hook);
        var anchor = new Node("anchor") { Position = new Vector3(0f, 10f, 0f) };
        // hookMass is what the body made for the hook must weigh, as the hook brings no mass of
        // its own.
        anchor.AddComponent(new Rope { hook = hook, hookMass = 30f });
        f.Host.Add(anchor);
        f.Steps(30);
        Assert.Equal(30f, hook.GetComponent<RigidBody>()!.mass);
        Assert.InRange(hook.Position.Y, 6.9f, 7.02f);
    }

    [Fact]
    public void Load_joining_the_hook_keeps_the_rope_on_the_hook_point()
    {
        var (f, _, hook, rope) = Crane(hookDrag: 2f);
        f.Steps(50);
        // A 1 m load hung 1.5 m under the hook becomes part of the hook's body: its centre of mass moves down.
        var load = new Node("load") { LocalPosition = new Vector3(0f, -1.5f, 0f) };
        load.AddComponent(new BoxCollider());
        load.SetParent(hook, worldPositionStays: false);
        f.Steps(100);
        Assert.True(rope.IsAttached);
        // Measured to the hook node and not to the centre of mass: a rope tied to the centre would
        // let the hook rise as the load pulls that centre down. The load's own height follows as 7
        // - 1.5 = 5.5.
        Assert.InRange(Vector3.Distance(rope.AnchorPoint, hook.Position), 2.95f, 3.03f);
        Assert.InRange(hook.Position.Y, 6.95f, 7.03f);
        Assert.InRange(load.Position.Y, 5.45f, 5.53f);
    }
}

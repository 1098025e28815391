/*
 * Checks two views of the simulation that drawing code reads: the debug lines, and the poses
 * interpolated between steps. LineRecorder collects the lines from DebugDraw so that they can be
 * counted by colour. The interpolation test moves a body at a known speed and compares poses at
 * several fractions of a step.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class DebugAndInterpolationTests
{
    private sealed class LineRecorder : IPhysicsDebugDrawer
    {
        public readonly List<(Vector3 A, Vector3 B, uint Color)> Lines = [];
        public void Line(Vector3 a, Vector3 b, uint rgba) => Lines.Add((a, b, rgba));
    }

    [Fact]
    public void Debug_view_outlines_colliders_by_kind_with_triggers_apart_and_shows_contacts()
    {
        var f = new PhysicsFixture();
        f.Ground(size: 10f);
        f.Box("zone", new Vector3(5f, 5f, 5f), new Vector3(2f), body: false, trigger: true, isStatic: true);
        f.Box("box", new Vector3(0f, 0.5f, 0f));
        f.Steps(30);
        var d = new LineRecorder();
        f.World.DebugDraw(d);
        // A box outline has 12 edges. The zone is static too, but it counts as a trigger only;
        // otherwise there would be 24 lines here.
        Assert.Equal(12, d.Lines.Count(l => l.Color == PhysicsWorld.DebugStaticColor));
        var trigger = d.Lines.Where(l => l.Color == PhysicsWorld.DebugTriggerColor).ToList();
        Assert.Equal(12, trigger.Count);
        // The zone is 2 m wide around x = 5, so its lines lie between 4 and 6.
        Assert.All(trigger, l => Assert.InRange(l.A.X, 3.99f, 6.01f));
        // The resting box may or may not have fallen asleep after 30 steps, so either colour is
        // accepted.
        Assert.Equal(12, d.Lines.Count(l => l.Color is PhysicsWorld.DebugDynamicColor or PhysicsWorld.DebugSleepingColor));
        Assert.Contains(d.Lines, l => l.Color == PhysicsWorld.DebugContactColor);

        var quiet = new LineRecorder();
        f.World.DebugDraw(quiet, contacts: false);
        Assert.DoesNotContain(quiet.Lines, l => l.Color == PhysicsWorld.DebugContactColor);
    }

    [Fact]
    public void Interpolated_pose_lies_between_the_last_two_steps_and_children_follow_it()
    {
        var f = new PhysicsFixture();
        var n = new Node("n");
        n.AddComponent(new SphereCollider());
        var rb = (RigidBody)n.AddComponent(new RigidBody { useGravity = false, interpolation = RigidbodyInterpolation.Interpolate });
        var child = new Node("child") { LocalPosition = new Vector3(0f, 1f, 0f) };
        child.SetParent(n, worldPositionStays: false);
        f.Host.Add(n);
        rb.velocity = new Vector3(1f, 0f, 0f);
        f.Steps(10);
        var current = n.Position.X;
        Assert.True(f.World.GetInterpolatedPose(n, 0.5f, out var pos, out _));
        // At 1 m/s a 0.02 s step covers 0.02 m, so halfway between the last two steps is 0.01 m
        // behind the current position. A fraction of 1 gives the current pose and 0 the previous
        // one.
        Assert.Equal(current - 0.01f, pos.X, 3);
        Assert.True(f.World.GetInterpolatedPose(n, 1f, out pos, out _));
        Assert.Equal(current, pos.X, 4);
        // The child has no body of its own: it takes its parent's interpolated pose and keeps its
        // local offset of 1 m in Y.
        var m = f.World.GetInterpolatedWorldMatrix(child, 0f);
        Assert.Equal(current - 0.02f, m.Translation.X, 3);
        Assert.Equal(1f, m.Translation.Y, 3);

        var plain = new Node("plain") { Position = new Vector3(3f, 0f, 0f) };
        f.Host.Add(plain);
        // A node without a body has nothing to interpolate. The call returns false but still fills
        // in the node's actual pose, so a caller can use the result either way.
        Assert.False(f.World.GetInterpolatedPose(plain, 0.5f, out pos, out _));
        Assert.Equal(plain.Position, pos);
        Assert.Equal(plain.WorldMatrix, f.World.GetInterpolatedWorldMatrix(plain, 0.5f));
    }
}

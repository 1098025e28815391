/*
 * Checks where a moving body is drawn when the frame time falls between two physics steps. The
 * test moves a sphere at 1 m/s, stops partway into a step, then builds draw batches with
 * PhysicsRenderPoses as the pose source and reads the position back from the drawn transform.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Rendering.Gpu;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class PhysicsRenderPosesTests
{
    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate, true)]
    [InlineData(RigidbodyInterpolation.None, false)]
    public void The_draw_lists_place_a_moving_body_between_its_last_two_steps_only_when_it_interpolates(RigidbodyInterpolation interpolation, bool between)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        var node = new Node("Body");
        node.AddComponent(new SphereCollider());
        var body = (RigidBody)node.AddComponent(new RigidBody { useGravity = false, interpolation = interpolation });
        node.AddComponent<MeshFilter>().shape = MeshShape.Sphere;
        node.AddComponent<MeshRenderer>().material = new Material(Color.White);
        host.Add(node);
        body.velocity = new Vector3(1f, 0f, 0f);
        host.Frames(10);
        host.Frame(0.003f);
        // Game time is part of a step ahead of the last physics pose.
        var alpha = engine.Clock.FixedAlpha;
        // Near 0 or 1 the check would lose its force: close to 1, the interpolated and current
        // positions coincide.
        Assert.InRange(alpha, 0.1f, 0.9f);
        var current = node.Position.X;

        engine.Rendering.PoseSource = new PhysicsRenderPoses(engine);
        var batches = new DrawBatches();
        // A view volume this large keeps culling from removing the sphere.
        var everything = new Frustum(Matrix4x4.CreateOrthographic(1000f, 1000f, -1000f, 1000f));
        batches.Build(engine.Rendering, Vector3.Zero, everything, null);

        var drawn = Assert.Single(batches.Opaque);
        // The batch holds the matrix transposed, so it is turned back before its translation is
        // read.
        var x = Matrix4x4.Transpose(drawn.Transforms[0]).Translation.X;
        // One step covers 0.02 m. With alpha 0.25 the interpolated body is drawn 0.015 m behind
        // its current position; without interpolation it is drawn exactly there.
        Assert.Equal(between ? current - 0.02f * (1f - alpha) : current, x, 3);
    }
}

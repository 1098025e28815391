/*
 * Drops a box from 3 m onto static ground and, after 150 steps, expects its centre near 0.5 m with
 * little drift along X.
 */
using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Physics;

public class BodyBasicsTests
{
    [Fact]
    public void Dynamic_box_falls_onto_static_ground_and_rests_on_it()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0f, 3f, 0f));
        f.Steps(150);
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
        Assert.InRange(box.Position.X, -0.05f, 0.05f);
    }
}

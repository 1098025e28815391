/*
 * Checks how AlignAI sets a prop on the ground and turns it to the slope beneath. Ground supplies
 * a flat or tilted slab and Prop a cone with the component; each test then runs frames and reads
 * the node's position and rotation and the component's targetRotation. A ground hit sets the
 * height and target within one frame, whereas the turn towards the target is spread over later
 * frames.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Machines;

public class AlignAITests
{
    /// <summary>A static slab whose top face is at y = 0, optionally tilted about z.</summary>
    private static HeadlessHost Ground(float tiltZ = 0f)
    {
        var host = GameHosts.Wired();
        var pivot = host.Add(new Node("Ground") { IsStatic = true, LocalEulerAngles = new Vector3(0, 0, tiltZ) });
        // The slab hangs below its pivot, so tilting turns it about a point on its top face.
        // Height 0 then holds on the slope only along x = 0, which is why the tilted tests place
        // the prop there.
        pivot.AddComponent(new BoxCollider { size = new Vector3(40, 2, 40), center = new Vector3(0, -1, 0) });
        return host;
    }

    private static Node Prop(HeadlessHost host, Vector3 at, float heading = 0f)
    {
        var n = host.Add(new Node("Cone") { Position = at, LocalEulerAngles = new Vector3(0, heading, 0) });
        // The box starts at the node's origin, so Position.Y is the height of the prop's base.
        n.AddComponent(new BoxCollider { size = new Vector3(0.4f, 0.7f, 0.4f), center = new Vector3(0, 0.35f, 0) });
        n.AddComponent<AlignAI>();
        return n;
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.5f)]
    [InlineData(1.7f)]
    [InlineData(4.9f)]
    public void A_prop_within_reach_is_put_a_tenth_above_the_ground_in_the_same_frame(float height)
    {
        var host = Ground();
        var cone = Prop(host, new Vector3(2, height, 3));
        host.Frame();
        Assert.Equal(0.1f, cone.Position.Y, 4);
        Assert.Equal(new Vector3(2, 0, 3), cone.Position with { Y = 0 });
    }

    [Fact]
    public void A_prop_exactly_one_unit_above_the_ground_keeps_its_height()
    {
        var host = Ground();
        // One unit is an exception inside the reach: 0.5 and 1.7 are both moved to 0.1, but this
        // exact height is left alone.
        var cone = Prop(host, new Vector3(0, 1f, 0));
        host.Frame();
        Assert.Equal(1f, cone.Position.Y);
    }

    [Fact]
    public void A_prop_beyond_reach_keeps_its_height_and_its_last_target()
    {
        var host = Ground(tiltZ: 15f);
        var cone = Prop(host, new Vector3(0, 0.5f, 0), heading: 30f);
        var align = cone.GetComponent<AlignAI>()!;
        host.Frame();
        var target = align.targetRotation;
        // A default quaternion is all zeros, not the identity, so it marks a target that no ground
        // hit has set yet.
        Assert.NotEqual(default, target);

        cone.Position = new Vector3(0, 8f, 0);
        host.Frames(3);
        Assert.Equal(8f, cone.Position.Y, 5);
        Assert.Equal(target, align.targetRotation);
    }

    [Fact]
    public void Before_any_ground_hit_the_prop_keeps_its_rotation()
    {
        var host = GameHosts.Wired();
        var cone = Prop(host, new Vector3(0, 3, 0), heading: 40f);
        var rotation = cone.Rotation;
        host.Frames(10);
        Assert.Equal(default, cone.GetComponent<AlignAI>()!.targetRotation);
        Assert.Equal(rotation, cone.Rotation);
    }

    [Fact]
    public void On_a_slope_the_prop_turns_a_share_of_the_remaining_angle_each_frame_and_keeps_its_heading()
    {
        var host = Ground(tiltZ: 20f);
        var cone = Prop(host, new Vector3(0, 0.5f, 0), heading: 30f);
        host.Frame();               // the first probe sets the target; the turn starts next frame
        var align = cone.GetComponent<AlignAI>()!;
        var target = align.targetRotation;
        var normal = Vector3.Transform(Vector3.UnitY, target);
        var slope = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f));
        Assert.Equal(slope, normal, new Vec3Near(1e-4f));

        // The absolute value is needed because q and -q are the same rotation, and the cap at 1
        // keeps a rounding excess from turning Acos into NaN.
        float Remaining() => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(cone.Rotation, align.targetRotation))));
        var before = Remaining();
        host.Frame();
        // One frame closes 2/60 of the gap, so 0.300 rad would become 0.290.
        Assert.Equal(before * (1f - 2f / 60f), Remaining(), 3);
        host.Frames(300);
        // After 300 frames a factor of (29/30)^300, about 0.00004, is left. The bound cannot be
        // much tighter, since a float dot one step below 1 already reads as about 0.0007 rad.
        Assert.True(Remaining() < 1e-3f);
        // Heading kept: forward lies in the slope, within a degree of the first forward laid onto it
        // (each frame lays the current forward onto the slope, so the turn itself drifts it a little).
        var start = new Vector3(MathF.Sin(30f * MathF.PI / 180f), 0, MathF.Cos(30f * MathF.PI / 180f));
        // Subtracting the part along the slope's normal lays the heading into the slope: (0.5, 0,
        // 0.866) becomes about (0.44, 0.16, 0.87) before normalizing.
        var expected = Vector3.Normalize(start - Vector3.Dot(start, slope) * slope);
        Assert.Equal(0f, Vector3.Dot(cone.Forward, slope), 3);
        Assert.True(Vector3.Dot(expected, cone.Forward) > MathF.Cos(MathF.PI / 180f));
    }
}

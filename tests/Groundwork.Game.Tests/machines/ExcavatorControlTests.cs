/*
 * Checks how `ExcavatorControl` moves body, boom, arm and bucket in proportion to the axes, and
 * how the boom axis carries on to the next link when one reaches its limit. `Build` fixes limits
 * and start angles, the tests hold axes and run steps, and `Joints` gathers the three link angles
 * for comparison. Angles are used as read, from 0 to 360, without conversion to signed values, and
 * this decides the results near zero. The remaining tests cover the projector and a missing joint.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class ExcavatorControlTests
{
    /// <summary>
    /// Decimal places; a single step moves only 0.04 degrees, so two places would barely resolve
    /// it.
    /// </summary>
    private const int Tolerance = 3;

    /// <summary>Boom 0..20, arm 0..40, bucket 0..90 (as read); body -30..30 like the edge case.</summary>
    private static ExcavatorControl Build(MachineRig rig, float boom, float arm, float bucket, float body = 0f)
    {
        var c = rig.Machine.AddComponent<ExcavatorControl>();
        c.body = rig.Joint("Body", y: body);
        c.lBow = rig.Joint("Boom", z: boom);
        c.arm = rig.Joint("Arm", z: arm);
        c.hand = rig.Joint("Bucket", z: bucket);
        (c.minBody, c.maxBody) = (-30f, 30f);
        (c.minLBow, c.maxLBow) = (0f, 20f);
        (c.minArm, c.maxArm) = (0f, 40f);
        (c.minHand, c.maxHand) = (0f, 90f);
        return c;
    }

    /// <summary>
    /// Packs boom, arm and bucket into X, Y and Z in that order; the values are three separate z
    /// angles, not one rotation.
    /// </summary>
    private static Vector3 Joints(ExcavatorControl c) =>
        new(c.lBow!.LocalEulerAngles.Z, c.arm!.LocalEulerAngles.Z, c.hand!.LocalEulerAngles.Z);

    /// <summary>
    /// The angle is clamped as read: 350 is above the maximum of 30 and becomes 30, although as -10
    /// it would lie within the limits. This happens with the axis at zero too, so a body with
    /// signed limits must not start just below zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Body_standing_at_350_is_put_on_30_at_the_first_step(float input)
    {
        var rig = new MachineRig();
        var c = Build(rig, 10f, 10f, 10f, body: 350f);
        rig.Axes[ExcavatorAxes.Body] = input;
        rig.Steps(1);
        Assert.Equal(30f, c.body!.LocalEulerAngles.Y);
    }

    /// <summary>
    /// Each step moves 0.5 × 2 × 0.02 = 0.02 degrees, and 50 steps make one degree. The body starts
    /// at 180 within 90..270, because near zero the clamp would interfere.
    /// </summary>
    [Fact]
    public void Half_deflection_at_the_default_speed_moves_one_degree_per_second()
    {
        var rig = new MachineRig();
        var c = Build(rig, 5f, 10f, 10f, body: 180f);
        (c.minBody, c.maxBody) = (90f, 270f);
        Assert.Equal(2f, c.MovementSpeed);
        rig.Axes[ExcavatorAxes.Boom] = 0.5f;
        rig.Axes[ExcavatorAxes.Body] = -0.5f;
        rig.Steps(50);
        Assert.Equal(6f, c.lBow!.LocalEulerAngles.Z, Tolerance);
        Assert.Equal(179f, c.body!.LocalEulerAngles.Y, Tolerance);
    }

    // One step at +1 moves a joint 0.04 degrees (2 degrees per second, 0.02 s).
    [Theory]
    [InlineData(10f, 10f, 10f, 10.04f, 10f, 10f)]       // boom below its limit: only the boom
    [InlineData(19.98f, 10f, 10f, 20f, 10.04f, 10f)]    // boom reaches the limit: the arm moves the full amount this step
    [InlineData(20f, 30f, 10f, 20f, 30.04f, 10f)]       // boom at the limit: the arm, not yet the bucket
    [InlineData(20f, 39.99f, 10f, 20f, 40f, 10.04f)]    // arm reaches its limit: the bucket too
    [InlineData(20f, 40f, 90f, 20f, 40f, 90f)]          // all at their limits
    public void Boom_axis_raises_boom_then_arm_then_bucket(float boom, float arm, float bucket, float boomAfter, float armAfter, float bucketAfter)
    {
        var rig = new MachineRig();
        var c = Build(rig, boom, arm, bucket);
        // The boom is moved and clamped before the arm is tested. From 19.98 it would reach 20.02
        // and is cut to 20, yet the arm still gets its full 0.04, not the 0.02 left over.
        rig.Axes[ExcavatorAxes.Boom] = 1f;
        rig.Steps(1);
        var after = Joints(c);
        Assert.Equal(boomAfter, after.X, Tolerance);
        Assert.Equal(armAfter, after.Y, Tolerance);
        Assert.Equal(bucketAfter, after.Z, Tolerance);
    }

    [Theory]
    [InlineData(11.1f, 10f, 10f, 11.06f, 10f, 10f)]     // 11.06 floors to 11, above the limit 10: the arm stays
    [InlineData(10.7f, 10f, 10f, 10.66f, 9.96f, 10f)]   // floor 10 passes: boom and arm move together
    [InlineData(11f, 10f, 10f, 10.96f, 9.96f, 10f)]     // 10.96 floors to 10 after this step's move
    [InlineData(10f, 5.5f, 30f, 10f, 5.46f, 29.96f)]    // arm floor 5 at its limit: the bucket follows
    [InlineData(10f, 6f, 30f, 10f, 5.96f, 29.96f)]
    [InlineData(10f, 6.1f, 30f, 10f, 6.06f, 30f)]
    public void Boom_axis_lowers_with_a_floored_cascade_test(float boom, float arm, float bucket, float boomAfter, float armAfter, float bucketAfter)
    {
        var rig = new MachineRig();
        var c = Build(rig, boom, arm, bucket);
        (c.minLBow, c.minArm) = (10f, 5f);
        rig.Axes[ExcavatorAxes.Boom] = -1f;
        rig.Steps(1);
        var after = Joints(c);
        Assert.Equal(boomAfter, after.X, Tolerance);
        Assert.Equal(armAfter, after.Y, Tolerance);
        Assert.Equal(bucketAfter, after.Z, Tolerance);
    }

    [Fact]
    public void Held_boom_axis_carries_on_link_by_link_until_all_stand_at_their_limits()
    {
        var rig = new MachineRig();
        var c = Build(rig, 19f, 39f, 89f);
        rig.Axes[ExcavatorAxes.Boom] = 1f;
        rig.Steps(20); // 0.8 degrees: the boom is still short of 20
        Assert.Equal(new Vector3(19.8f, 39f, 89f), Joints(c), new Vec3Near(1e-3f));
        // The steps each link needs at 0.04 degrees: 5 for the boom's last 0.2, 25 for the arm's
        // degree, 25 for the bucket's, and 10 to spare to show that all of them stay put.
        rig.Steps(5 + 25 + 25 + 10);
        Assert.Equal(new Vector3(20f, 40f, 90f), Joints(c), new Vec3Near(1e-3f));
    }

    [Theory]
    [InlineData(ExcavatorAxes.Arm)]
    [InlineData(ExcavatorAxes.Bucket)]
    public void Arm_and_bucket_axes_are_recorded_but_move_nothing(string axis)
    {
        var rig = new MachineRig();
        // Arm and bucket stand well inside their ranges, so no limit can be the reason that they
        // stay still.
        var c = Build(rig, 20f, 20f, 20f);
        rig.Axes[axis] = 1f;
        rig.Steps(10);
        Assert.Equal(new Vector3(20f, 20f, 20f), Joints(c));
        Assert.Equal(1f, axis == ExcavatorAxes.Arm ? c.StateArm : c.StateHand);
    }

    [Fact]
    public void Projector_follows_the_tool_point_in_world_space_and_keeps_its_rotation()
    {
        var rig = new MachineRig();
        var c = Build(rig, 10f, 10f, 10f);
        c.pos = new Node("ToolPoint");
        // As a child of the bucket, the point takes its world position from the whole chain of
        // joints.
        c.pos.SetParent(c.hand!, false);
        c.pos.LocalPosition = new Vector3(0, -1, 2);
        c.projector = rig.Host.Add(new Node("Projector"));
        c.projector.EulerAngles = new Vector3(90, 0, 0);
        // Moves the machine off the origin, so that copying a local position would give a
        // different result.
        rig.Machine.Position = new Vector3(5, 0, 0);
        rig.Steps(1);
        // Read after the step, since the projector has to match where the point is now.
        var expected = c.pos.Position;
        Assert.Equal(expected, c.projector.Position, new Vec3Near(1e-4f));
        Assert.Equal(90f, c.projector.EulerAngles.X, Tolerance);
    }

    /// <summary>
    /// Ten steps would add 0.4 to the boom's 19.9, so it is clamped at 20. The bucket stays at 10
    /// although the boom is at its limit: with the arm missing, the axis is not handed past the
    /// gap. One log line in ten steps shows that the message is not repeated.
    /// </summary>
    [Fact]
    public void Missing_arm_is_logged_once_and_the_boom_keeps_working()
    {
        var rig = new MachineRig();
        var c = Build(rig, 19.9f, 10f, 10f);
        c.arm = null;
        rig.Axes[ExcavatorAxes.Boom] = 1f;
        rig.Axes[ExcavatorAxes.Body] = 1f;
        rig.Steps(10);
        Assert.Equal(20f, c.lBow!.LocalEulerAngles.Z);
        Assert.Equal(0.4f, c.body!.LocalEulerAngles.Y, Tolerance);
        Assert.Equal(10f, c.hand!.LocalEulerAngles.Z);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'arm' is not set"));
    }
}

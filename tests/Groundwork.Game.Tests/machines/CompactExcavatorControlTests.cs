using System.Numerics;
using Groundwork.Game.Machines;

namespace Groundwork.Game.Tests.Machines;

public class CompactExcavatorControlTests
{
    private const int Tolerance = 4;

    /// <summary>Boom -30..30 and arm -60..60 on x, bucket -45..45 on z; one degree per step on x and z.</summary>
    private static CompactExcavatorControl Build(MachineRig rig, float boom = 0f, float arm = 0f, float bucket = 0f)
    {
        var c = rig.Machine.AddComponent<CompactExcavatorControl>();
        c.lBow = rig.Joint("Boom", x: boom);
        c.arm = rig.Joint("Arm", x: arm);
        c.hand = rig.Joint("Bucket", z: bucket);
        (c.minLBow, c.maxLBow) = (-30f, 30f);
        (c.minArm, c.maxArm) = (-60f, 60f);
        (c.minHand, c.maxHand) = (-45f, 45f);
        c.value = new Vector3(1f, 0f, 1f);
        return c;
    }

    [Theory]
    [InlineData(ExcavatorAxes.Boom, 0.99f, 0)]
    [InlineData(ExcavatorAxes.Boom, -0.99f, 0)]
    [InlineData(ExcavatorAxes.Boom, 1f, 1)]
    [InlineData(ExcavatorAxes.Boom, -1f, -1)]
    [InlineData(ExcavatorAxes.Arm, 0.99f, 0)]
    [InlineData(ExcavatorAxes.Arm, -1f, -1)]
    [InlineData(ExcavatorAxes.Bucket, 0.99f, 0)]
    [InlineData(ExcavatorAxes.Bucket, 1f, 2)]
    public void Only_full_deflection_moves_a_joint(string axis, float input, int degrees)
    {
        var rig = new MachineRig();
        var c = Build(rig);
        rig.Axes[axis] = input;
        rig.Steps(1);
        var joint = axis switch
        {
            ExcavatorAxes.Boom => c.lBow!,
            ExcavatorAxes.Arm => c.arm!,
            _ => c.hand!,
        };
        var moved = axis == ExcavatorAxes.Bucket ? joint.LocalEulerAngles.Z : joint.LocalEulerAngles.X;
        Assert.Equal(degrees, JointDrive.SignedAngle(moved), Tolerance);
    }

    [Fact]
    public void Bucket_moves_twice_the_increment_on_all_three_components()
    {
        var rig = new MachineRig();
        var c = Build(rig, bucket: 10f);
        c.value = new Vector3(0.5f, 0.25f, 1.5f);
        rig.Axes[ExcavatorAxes.Bucket] = 1f;
        rig.Steps(2);
        Assert.Equal(new Vector3(2f, 1f, 16f), c.hand!.LocalEulerAngles, new Vec3Near(1e-4f));
    }

    // (boom, arm) before and after one step with the given boom and arm axes.
    [Theory]
    [InlineData(0f, 0f, 1, 0, 1f, 0f)]        // boom free: only the boom moves
    [InlineData(30f, 0f, 1, 0, 30f, 1f)]      // boom at its limit: the arm takes the boom axis
    [InlineData(30f, 0f, 1, 1, 30f, 2f)]      // ... and its own axis too: two increments per step
    [InlineData(0f, 0f, 1, 1, 1f, 1f)]        // boom free: boom and arm each by their own axis
    [InlineData(330f, 0f, -1, 0, 330f, 359f)] // boom at -30: lowering passes on to the arm
    [InlineData(330f, 300f, -1, 0, 330f, 300f)] // both at their lower limits: nothing
    [InlineData(30f, 60f, 1, 1, 30f, 60f)]    // arm at its limit: neither path raises it
    public void Boom_axis_carries_on_to_the_arm_at_the_boom_limit(float boom, float arm, int boomAxis, int armAxis, float boomAfter, float armAfter)
    {
        var rig = new MachineRig();
        var c = Build(rig, boom, arm);
        rig.Axes[ExcavatorAxes.Boom] = boomAxis;
        rig.Axes[ExcavatorAxes.Arm] = armAxis;
        rig.Steps(1);
        Assert.Equal(boomAfter, c.lBow!.LocalEulerAngles.X, Tolerance);
        Assert.Equal(armAfter, c.arm!.LocalEulerAngles.X, Tolerance);
    }

    [Fact]
    public void Held_boom_axis_ends_one_step_past_the_limit_and_stays()
    {
        var rig = new MachineRig();
        var c = Build(rig, boom: 28.5f);
        c.value = new Vector3(1f, 0f, 0f);
        rig.Axes[ExcavatorAxes.Boom] = 1f;
        rig.Steps(2);
        Assert.Equal(30.5f, c.lBow!.LocalEulerAngles.X, Tolerance);
        Assert.Equal(29.5f, c.angle, Tolerance); // the boom's angle as tested, before its move
        rig.Steps(3);
        Assert.Equal(30.5f, c.lBow.LocalEulerAngles.X, Tolerance);
        Assert.Equal(3f, c.arm!.LocalEulerAngles.X, Tolerance);
    }

    [Fact]
    public void Missing_boom_is_logged_once_and_arm_and_bucket_keep_working()
    {
        var rig = new MachineRig();
        var c = Build(rig);
        c.lBow = null;
        rig.Axes[ExcavatorAxes.Boom] = 1f;
        rig.Axes[ExcavatorAxes.Arm] = 1f;
        rig.Axes[ExcavatorAxes.Bucket] = -1f;
        rig.Steps(3);
        Assert.Equal(3f, c.arm!.LocalEulerAngles.X, Tolerance);
        Assert.Equal(-6f, JointDrive.SignedAngle(c.hand!.LocalEulerAngles.Z), Tolerance);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'lBow' is not set"));
    }
}

/*
 * Checks `ExcavatorCutterControl`, where body, boom and arm each follow their own axis, move by a
 * fixed increment at full deflection and stop at signed limits. `Build` sets the increments and
 * limits, the tests hold axes and run steps, and `JointDrive.SignedAngle` brings node readings
 * onto the scale of the limits.
 */
using System.Numerics;
using Groundwork.Game.Machines;

namespace Groundwork.Game.Tests.Machines;

public class ExcavatorCutterControlTests
{
    private const int Tolerance = 4;

    /// <summary>Body -90..90 on y (1.5 per step), boom -30..30 and arm -60..60 on z (1 per step).</summary>
    private static ExcavatorCutterControl Build(MachineRig rig, float body = 0f, float boom = 0f, float arm = 0f)
    {
        var c = rig.Machine.AddComponent<ExcavatorCutterControl>();
        c.body = rig.Joint("Body", y: body);
        c.lBow = rig.Joint("Boom", z: boom);
        c.arm = rig.Joint("Arm", z: arm);
        (c.minBody, c.maxBody) = (-90f, 90f);
        (c.minLBow, c.maxLBow) = (-30f, 30f);
        (c.minArm, c.maxArm) = (-60f, 60f);
        // Increments are per step and per component: the body turns about y, boom and arm about z.
        c.bodyvalue = new Vector3(0f, 1.5f, 0f);
        c.value = new Vector3(0f, 0f, 1f);
        return c;
    }

    /// <summary>
    /// The spelling is part of the contract, since input is looked up by these strings; `Build`
    /// leaves them alone, so the other tests depend on them too.
    /// </summary>
    [Fact]
    public void Axis_names_are_fixed_on_creation()
    {
        var c = new ExcavatorCutterControl();
        Assert.Equal(("ExcvatorBody", "ExcvatorArm", "ExcvatorForeArm"), (c.bodyRot, c.arm1, c.arm2));
    }

    // Signed angles of body, boom and arm after one step.
    [Theory]
    [InlineData(0.99f, 0.99f, 0.99f, 0f, 0f, 0f)]
    [InlineData(-0.99f, -0.99f, -0.99f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1.5f, 0f, 0f)]
    [InlineData(-1f, 1f, -1f, -1.5f, 1f, -1f)]
    public void Only_full_deflection_moves_a_joint(float bodyAxis, float boomAxis, float armAxis, float body, float boom, float arm)
    {
        var rig = new MachineRig();
        var c = Build(rig);
        rig.Axes[ExcavatorAxes.Body] = bodyAxis;
        rig.Axes[ExcavatorAxes.Boom] = boomAxis;
        rig.Axes[ExcavatorAxes.Arm] = armAxis;
        rig.Steps(1);
        Assert.Equal(body, JointDrive.SignedAngle(c.body!.LocalEulerAngles.Y), Tolerance);
        Assert.Equal(boom, JointDrive.SignedAngle(c.lBow!.LocalEulerAngles.Z), Tolerance);
        Assert.Equal(arm, JointDrive.SignedAngle(c.arm!.LocalEulerAngles.Z), Tolerance);
    }

    /// <summary>
    /// 330 is the lower limit of -30 as a node reports it. The arm at 10 has room both ways, so its
    /// standing still shows that no motion is handed on.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(-1f, 330f)]
    public void Boom_at_its_limit_does_not_pass_the_axis_on(float boomAxis, float boomAt)
    {
        var rig = new MachineRig();
        var c = Build(rig, boom: boomAt, arm: 10f);
        rig.Axes[ExcavatorAxes.Boom] = boomAxis;
        rig.Steps(5);
        Assert.Equal(boomAt, c.lBow!.LocalEulerAngles.Z, Tolerance);
        Assert.Equal(10f, c.arm!.LocalEulerAngles.Z, Tolerance);
    }

    /// <summary>
    /// Read as -10, the body is inside -30..30 and is not clamped. Two steps give -8.5 and then -7,
    /// which the node reports as 353.
    /// </summary>
    [Fact]
    public void Body_standing_at_350_turns_as_minus_10_within_signed_limits()
    {
        var rig = new MachineRig();
        var c = Build(rig, body: 350f);
        (c.minBody, c.maxBody) = (-30f, 30f);
        rig.Axes[ExcavatorAxes.Body] = 1f;
        rig.Steps(2);
        Assert.Equal(353f, c.body!.LocalEulerAngles.Y, Tolerance);
        // `angle` holds the value tested before the second move, so it trails the joint by one
        // increment.
        Assert.Equal(-8.5f, c.angle, Tolerance);
    }
}

/*
 * Pins down the arithmetic of the static JointDrive methods on bare nodes, with no engine running.
 * Each test sets a node's Euler angles, makes one call and reads the angles back. The stepped
 * drives judge the limits on the signed angle before adding a whole increment, so they can
 * overshoot, while the rate drive clamps the angle as read after moving it. The last two tests
 * cover the limit checks, of which the upper is exact and the lower floors first.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class JointDriveTests
{
    /// <summary>
    /// Decimal places for Assert.Equal, not an angle: angles must agree when rounded to four
    /// places.
    /// </summary>
    private const int Tolerance = 4;

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    [InlineData(0.99f, 0)]
    [InlineData(-0.99f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0f, 0)]
    public void Digital_state_is_nonzero_only_at_full_deflection(float axis, int expected)
    {
        Assert.Equal(expected, JointDrive.DigitalState(axis));
    }

    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(0f, 0f)]
    [InlineData(45f, 45f)]
    public void Signed_angle_folds_above_180(float read, float expected)
    {
        // Only angles strictly above 180 lose a full turn: 180 stays as it is, while 180.5 - 360
        // gives -179.5.
        Assert.Equal(expected, JointDrive.SignedAngle(read));
    }

    // Limits -30..30 (signed), increment 1.5 on z.
    [Theory]
    [InlineData(0f, 1, 1.5f)]           // free to rise
    [InlineData(28.5f, 1, 30f)]         // one step short: lands on the limit
    [InlineData(29f, 1, 30.5f)]         // less than a step short: a full step, past the limit
    [InlineData(30f, 1, 30f)]           // at the limit: does not rise
    [InlineData(30.5f, 1, 30.5f)]       // beyond it: stays
    [InlineData(30f, -1, 28.5f)]        // at the upper limit it can still be lowered
    [InlineData(330f, -1, 330f)]        // at the lower limit (-30): does not go lower
    [InlineData(330f, 1, 331.5f)]       // ... but rises
    [InlineData(350f, 1, 351.5f)]       // 350 is -10, below 30: rises (as read, not signed)
    [InlineData(350f, -1, 348.5f)]      // -10 is above -30: lowers
    [InlineData(10f, 0, 10f)]
    [InlineData(10f, 2, 10f)]
    public void Stepped_drive_tests_the_signed_angle_before_the_step(float start, int state, float expected)
    {
        var joint = new Node { LocalEulerAngles = new Vector3(0, 0, start) };
        var angle = float.NaN;
        // The limit is tested first and the step is never trimmed: 29 is below 30, so it becomes
        // 30.5, whereas 330 counts as -30, is not above the lower limit and stays. States other
        // than 1 and -1 leave the joint alone.
        JointDrive.Stepped(joint, EulerAxis.Z, -30f, 30f, new Vector3(0, 0, 1.5f), state, ref angle);
        Assert.Equal(expected, joint.LocalEulerAngles.Z, Tolerance);
    }

    [Theory]
    [InlineData(350f, -5f, 30f, -1, 350f)]  // -10 is not above -5
    [InlineData(350f, -30f, 340f, 1, 351f)] // tested as -10, not as 350 (350 would be blocked by 340)
    [InlineData(350f, -30f, 30f, -1, 349f)]
    public void Stepped_drive_reads_350_as_minus_10(float start, float lower, float upper, int state, float expected)
    {
        var joint = new Node { LocalEulerAngles = new Vector3(start, 0, 0) };
        var angle = 0f;
        JointDrive.Stepped(joint, EulerAxis.X, lower, upper, new Vector3(1, 0, 0), state, ref angle);
        // The ref argument receives the signed angle from before the step, so it is -10 in all
        // three cases, whether the joint was blocked at 350 or moved to 351 or 349.
        Assert.Equal(-10f, angle, Tolerance);
        Assert.Equal(expected, joint.LocalEulerAngles.X, Tolerance);
    }

    [Fact]
    public void Stepped_drive_adds_the_whole_vector_to_the_angles_as_read()
    {
        var joint = new Node { LocalEulerAngles = new Vector3(10, 359, 20) };
        var angle = 0f;
        Assert.True(JointDrive.Stepped(joint, EulerAxis.Z, -30f, 30f, new Vector3(1, 2, 3), 1, ref angle));
        // The limits look at z alone, but x and y move too: 359 + 2 passes a full turn and reads
        // back as 1.
        Assert.Equal(new Vector3(11, 1, 23), Round(joint.LocalEulerAngles));
        Assert.Equal(20f, angle);
    }

    [Theory]
    [InlineData(1, 0f)]   // raising on -1: +1 lowers
    [InlineData(-1, 20f)] // and -1 raises
    public void Stepped_drive_can_raise_on_minus_one(int state, float expected)
    {
        var joint = new Node { LocalEulerAngles = new Vector3(10, 0, 0) };
        var angle = 0f;
        // With raiseOn at -1 the sign of the state is swapped: +1 takes 10 down to 0 and -1 takes
        // it up to 20.
        JointDrive.Stepped(joint, EulerAxis.X, -30f, 30f, new Vector3(10, 0, 0), state, ref angle, raiseOn: -1);
        Assert.Equal(expected, joint.LocalEulerAngles.X, Tolerance);
    }

    [Theory]
    [InlineData(10f, 0.5f, 11f)]
    [InlineData(10f, -0.25f, 9.5f)]
    [InlineData(10f, 0.99f, 11.98f)]
    [InlineData(10f, 0f, 10f)]
    [InlineData(30f, 0.5f, 30f)]   // limit still applies
    [InlineData(330f, -1f, 330f)]
    public void Proportional_stepped_drive_scales_the_increment_by_the_axis(float start, float input, float expected)
    {
        var joint = new Node { LocalEulerAngles = new Vector3(0, start, 0) };
        var angle = 0f;
        // The increment is multiplied by the input, so 0.99 × 2 moves the joint 1.98 degrees.
        // Partial input counts here, unlike in DigitalState, but it cannot move a joint that
        // already stands at the limit in that direction.
        JointDrive.SteppedProportional(joint, EulerAxis.Y, -30f, 30f, new Vector3(0, 2, 0), input, ref angle);
        Assert.Equal(expected, joint.LocalEulerAngles.Y, Tolerance);
    }

    // Speed 2 degrees per second, 0.02 s step: full deflection moves 0.04 degrees.
    [Theory]
    [InlineData(350f, -30f, 30f, 0f, 30f)]    // outside: the nearer limit as read is the upper one
    [InlineData(350f, -30f, 30f, 1f, 30f)]
    [InlineData(350f, -30f, 30f, -1f, 30f)]
    [InlineData(5f, 10f, 80f, 0f, 10f)]
    [InlineData(90f, 10f, 80f, 0f, 80f)]
    [InlineData(90f, 10f, 80f, -1f, 80f)]
    [InlineData(40f, 10f, 80f, 1f, 40.04f)]
    [InlineData(40f, 10f, 80f, -0.5f, 39.98f)]
    [InlineData(79.99f, 10f, 80f, 1f, 80f)]
    [InlineData(45f, 50f, 40f, 0f, 50f)]      // crossed limits: lower wins below it, no exception
    [InlineData(55f, 50f, 40f, 0f, 40f)]      // above both: the upper one
    public void Rate_drive_clamps_every_step_with_or_without_input(float start, float lower, float upper, float input, float expected)
    {
        var joint = new Node { LocalEulerAngles = new Vector3(12, start, 34) };
        JointDrive.Rate(joint, EulerAxis.Y, lower, upper, 2f, input, 0.02f);
        var back = joint.LocalEulerAngles;
        // The angle is not folded here: 350 is compared as 350 and lands on 30, even though it is
        // the same direction as -10. Near the end, 79.99 + 0.04 is cut to 80.
        Assert.Equal(expected, back.Y, Tolerance);
        // The other two axes are compared without tolerance, so the drive must write them back
        // exactly as read.
        Assert.Equal(12f, back.X);
        Assert.Equal(34f, back.Z);
    }

    [Theory]
    [InlineData(20f, 20f, true)]
    [InlineData(19.999f, 20f, false)]
    [InlineData(25f, 20f, true)]
    public void Upper_cascade_test_has_no_tolerance(float read, float limit, bool expected)
    {
        var joint = new Node { LocalEulerAngles = new Vector3(0, 0, read) };
        Assert.Equal(expected, JointDrive.AtOrAbove(joint, EulerAxis.Z, limit));
    }

    [Theory]
    [InlineData(10.7f, 10f, true)]
    [InlineData(10.99f, 10f, true)]
    [InlineData(11f, 10f, false)]
    [InlineData(9.5f, 10f, true)]
    public void Lower_cascade_test_floors_the_angle(float read, float limit, bool expected)
    {
        var joint = new Node { LocalEulerAngles = new Vector3(0, 0, read) };
        // Flooring widens the lower limit by almost a degree: 10.99 floors to 10 and passes, 11
        // does not.
        Assert.Equal(expected, JointDrive.FloorAtOrBelow(joint, EulerAxis.Z, limit));
    }

    /// <summary>
    /// Cuts float noise in the angles to three decimals, so that whole vectors can be compared
    /// exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}

/*
 * Checks how `Driller` turns two axes into boom pitch, head pitch and head swing, one fixed step
 * at a time. `Build` makes a machine with known limits and start angles; each test then holds axes
 * on the `MachineRig`, runs steps and reads the joints back. The component keeps its own copies of
 * the joint angles and writes those to the nodes, so several tests compare the copy with what the
 * node reports.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class DrillerTests
{
    /// <summary>
    /// Decimal places for the float comparisons, not an absolute margin.
    /// </summary>
    private const int Tolerance = 4;
    /// <summary>
    /// Names of the tests' own, which `Build` assigns to `arm_ver` and `drill_hor`; this shows that
    /// the component reads whatever axis its fields name.
    /// </summary>
    private const string BoomAxis = "TestBoom";
    private const string SwingAxis = "TestSwing";

    /// <summary>Boom -30..20, drill head -15..25 for pitch and swing; two degrees per step (the default).</summary>
    private static Driller Build(MachineRig rig, Vector3 boom = default, Vector3 head = default)
    {
        // The limits are signed degrees, while the nodes report 0 to 360, so a start angle may be
        // given either way: -10 and 350 are the same boom.
        var d = rig.Machine.AddComponent<Driller>();
        d.arm = rig.Joint("Boom", boom);
        d.drill = rig.Joint("Head", head);
        (d.arm_min_limit, d.arm_max_limit) = (-30f, 20f);
        (d.drill_min_limit, d.drill_max_limit) = (-15f, 25f);
        d.arm_ver = BoomAxis;
        d.drill_hor = SwingAxis;
        return d;
    }

    /// <summary>
    /// Brings a reading such as 358 back to -2, so that expected values can be written on the same
    /// scale as the limits.
    /// </summary>
    private static float Signed(float degrees) => JointDrive.SignedAngle(degrees);

    // Signed boom pitch, head pitch and head swing after one step.
    [Theory]
    [InlineData(0f, 0f, 0f, 0.99f, 0.99f, 0f, 0f, 0f)]     // partial deflection moves nothing
    [InlineData(0f, 0f, 0f, 1f, 0f, -2f, 0f, 0f)]          // +1 lowers the boom's angle
    [InlineData(0f, 0f, 0f, -1f, 0f, 2f, 0f, 0f)]
    [InlineData(-30f, 0f, 0f, 1f, 0f, -30f, -2f, 0f)]      // boom at its lower limit: the head pitches instead
    [InlineData(-31f, -15f, 0f, 1f, 0f, -31f, -15f, 0f)]   // ... until the head is at its own
    [InlineData(20f, 0f, 0f, -1f, 0f, 20f, 2f, 0f)]        // boom at its upper limit: the head pitches up
    [InlineData(20f, 25f, 0f, -1f, 0f, 20f, 25f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0f, 2f)]           // swing: +1 adds
    [InlineData(0f, 0f, 0f, 0f, -1f, 0f, 0f, -2f)]
    [InlineData(0f, 0f, -15f, 0f, -1f, 0f, 0f, -15f)]      // the swing stops at the pitch's limits
    [InlineData(0f, 0f, 25f, 0f, 1f, 0f, 0f, 25f)]
    [InlineData(0f, 0f, 24f, 0f, 1f, 0f, 0f, 26f)]         // tested before the move: one step past
    public void Boom_cascade_and_swing(float boom, float pitch, float swing, float boomAxis, float swingAxis, float boomAfter, float pitchAfter, float swingAfter)
    {
        var rig = new MachineRig();
        var d = Build(rig, new Vector3(boom, 0f, 0f), new Vector3(pitch, swing, 0f));
        // Both axes are held in the same step, so a row also shows that the idle one leaves its
        // joint alone.
        rig.Axes[BoomAxis] = boomAxis;
        rig.Axes[SwingAxis] = swingAxis;
        rig.Steps(1);
        Assert.Equal(boomAfter, Signed(d.arm!.LocalEulerAngles.X), Tolerance);
        Assert.Equal(pitchAfter, Signed(d.drill!.LocalEulerAngles.X), Tolerance);
        Assert.Equal(swingAfter, Signed(d.drill.LocalEulerAngles.Y), Tolerance);
    }

    [Fact]
    public void Nothing_moves_while_canControll_is_off()
    {
        var rig = new MachineRig();
        var d = Build(rig, new Vector3(5f, 0f, 0f), new Vector3(3f, 4f, 0f));
        d.canControll = false;
        rig.Axes[BoomAxis] = 1f;
        rig.Axes[SwingAxis] = 1f;
        rig.Steps(5);
        Assert.Equal(new Vector3(5f, 0f, 0f), d.arm!.LocalEulerAngles, new Vec3Near(1e-4f));
        Assert.Equal(new Vector3(3f, 4f, 0f), d.drill!.LocalEulerAngles, new Vec3Near(1e-4f));
        // The axis is held at 1, so a zero here means that the switch is tested before the input
        // is read, not merely before the joints are moved.
        Assert.Equal(0, d.arm_input); // not even read

        // Switching on again resumes from the untouched angle: one step takes the boom from 5 to
        // 3.
        d.canControll = true;
        rig.Steps(1);
        Assert.Equal(3f, d.arm.LocalEulerAngles.X, Tolerance);
    }

    /// <summary>
    /// The limit test uses the signed angle, -10, which lies inside -30..20; tested as 350 it would
    /// count as above the upper limit. The move itself is made on the unsigned value: 350 - 2 =
    /// 348.
    /// </summary>
    [Fact]
    public void A_boom_at_350_is_tested_as_minus_10_and_written_as_348()
    {
        var rig = new MachineRig();
        var d = Build(rig, new Vector3(350f, 0f, 0f));
        rig.Axes[BoomAxis] = 1f;
        rig.Steps(1);
        Assert.Equal(-10f, d.arm_angle, Tolerance);
        Assert.Equal(348f, d.arm_rot.X, Tolerance);
        Assert.Equal(348f, d.arm!.LocalEulerAngles.X, Tolerance);
    }

    /// <summary>
    /// Three steps of -2 take the copy from 1 through -1 and -3 to -5, while the node reports the
    /// same rotation as 355. Code that compares `arm_rot` with a node angle has to allow for the
    /// full turn between them.
    /// </summary>
    [Fact]
    public void The_cached_angles_are_not_folded()
    {
        var rig = new MachineRig();
        var d = Build(rig, new Vector3(1f, 0f, 0f));
        d.arm_min_limit = -90f;
        rig.Axes[BoomAxis] = 1f;
        rig.Steps(3);
        Assert.Equal(-5f, d.arm_rot.X, Tolerance);
        Assert.Equal(355f, d.arm!.LocalEulerAngles.X, Tolerance);
    }

    [Fact]
    public void A_rotation_given_by_anything_else_is_replaced_at_the_heads_next_motion()
    {
        var rig = new MachineRig();
        var d = Build(rig, head: new Vector3(10f, 5f, 0f));
        // Without this step the copies would be taken after the rotation below was set, and would
        // hold 40, 60, 30.
        rig.Steps(1); // the copies are taken before the first frame
        d.drill!.LocalEulerAngles = new Vector3(40f, 60f, 30f); // a level animation
        rig.Steps(2);
        Assert.Equal(new Vector3(40f, 60f, 30f), d.drill.LocalEulerAngles, new Vec3Near(1e-4f)); // no motion yet

        rig.Axes[SwingAxis] = 1f;
        rig.Steps(1);
        // The whole rotation is written from the copy, not just the swing: y goes from 5 to 7, and
        // x and z return to 10 and 0, though only the swing axis was held.
        Assert.Equal(new Vector3(10f, 7f, 0f), d.drill.LocalEulerAngles, new Vec3Near(1e-4f));
    }

    [Fact]
    public void An_axis_name_the_rig_does_not_define_reads_zero_and_the_other_axis_still_works()
    {
        var rig = new MachineRig();
        var d = Build(rig);
        d.arm_ver = "NoSuchAxis";
        // The unknown name costs only the boom its motion; two steps at -1 still swing the head to
        // -4.
        rig.Axes[SwingAxis] = -1f;
        rig.Steps(2);
        Assert.Equal(0f, d.arm!.LocalEulerAngles.X, Tolerance);
        Assert.Equal(-4f, Signed(d.drill!.LocalEulerAngles.Y), Tolerance);
    }

    [Theory]
    [InlineData(BoomAxis)]
    [InlineData(SwingAxis)]
    public void The_machine_sound_hears_each_joint_move_at_full_flow(string axis)
    {
        var rig = new MachineRig();
        Build(rig);
        var sound = rig.Machine.AddComponent<MachineSound>();
        rig.Axes[axis] = 1f;
        // Ten steps turn a joint by 20 degrees, which stays within both the boom's -30 and the
        // head's 25, so the joint is still moving when the flow is read.
        rig.Steps(10);
        Assert.Equal(1f, sound.hydraulicFlow, 2);
    }
}

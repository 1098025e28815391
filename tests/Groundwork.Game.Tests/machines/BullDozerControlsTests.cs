using System.Numerics;
using Groundwork.Game.Machines;

namespace Groundwork.Game.Tests.Machines;

public class BullDozerControlsTests
{
    private const int Tolerance = 4;

    /// <summary>Lift joint -20..15 and blade -30..40 on x; one degree per step.</summary>
    private static BullDozerControls Build(MachineRig rig, float arm = 0f, float hand = 0f)
    {
        var c = rig.Machine.AddComponent<BullDozerControls>();
        c.arm = rig.Joint("Lift", x: arm);
        c.hand = rig.Joint("Blade", x: hand);
        (c.minArm, c.maxArm) = (-20f, 15f);
        (c.minHand, c.maxHand) = (-30f, 40f);
        c.value = new Vector3(1f, 0f, 0f);
        return c;
    }

    // Signed x of the lift joint and the blade after one step with the given axes.
    [Theory]
    [InlineData(0f, 0f, 0.99f, 0.99f, 0f, 0f)]     // partial deflection moves nothing
    [InlineData(0f, 0f, -0.99f, -0.99f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, -1f, 0f)]          // +1 on the arm axis lowers the lift joint
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]          // -1 raises it
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f)]           // +1 on the hand axis raises the blade
    [InlineData(0f, 0f, 0f, -1f, 0f, -1f)]
    [InlineData(-20f, 0f, 1f, 0f, -20f, 0f)]       // lift joint at its lower limit: no lower
    [InlineData(-20f, 0f, -1f, 0f, -19f, 0f)]      // ... but still higher
    [InlineData(0f, -30f, 0f, -1f, 0f, -30f)]      // blade at its lower limit
    [InlineData(0f, -30f, 0f, 1f, 0f, -29f)]
    [InlineData(14.5f, 39.5f, -1f, 1f, 15.5f, 40.5f)] // below the upper limits: one step past them
    [InlineData(15.5f, 40.5f, -1f, 1f, 15.5f, 40.5f)] // past them: held
    public void Axes_step_the_joints_in_opposite_senses_within_their_limits(float arm, float hand, float armAxis, float handAxis, float armAfter, float handAfter)
    {
        var rig = new MachineRig();
        var c = Build(rig, arm, hand);
        rig.Axes[BullDozerControls.ArmAxis] = armAxis;
        rig.Axes[BullDozerControls.HandAxis] = handAxis;
        rig.Steps(1);
        Assert.Equal(armAfter, JointDrive.SignedAngle(c.arm!.LocalEulerAngles.X), Tolerance);
        Assert.Equal(handAfter, JointDrive.SignedAngle(c.hand!.LocalEulerAngles.X), Tolerance);
        Assert.Equal((int)armAxis, c.StateArm);
        Assert.Equal((int)handAxis, c.StateHand);
    }

    [Fact]
    public void The_increment_moves_all_three_components_of_both_joints()
    {
        var rig = new MachineRig();
        var c = Build(rig);
        c.value = new Vector3(0.5f, 0.25f, 0.125f);
        rig.Axes[BullDozerControls.ArmAxis] = -1f;
        rig.Axes[BullDozerControls.HandAxis] = 1f;
        rig.Steps(2);
        Assert.Equal(new Vector3(1f, 0.5f, 0.25f), c.arm!.LocalEulerAngles, new Vec3Near(1e-4f));
        Assert.Equal(new Vector3(1f, 0.5f, 0.25f), c.hand!.LocalEulerAngles, new Vec3Near(1e-4f));
    }

    [Fact]
    public void A_missing_lift_joint_is_logged_once_and_the_blade_keeps_working()
    {
        var rig = new MachineRig();
        var c = Build(rig);
        c.arm = null;
        rig.Axes[BullDozerControls.ArmAxis] = 1f;
        rig.Axes[BullDozerControls.HandAxis] = 1f;
        rig.Steps(3);
        Assert.Equal(3f, c.hand!.LocalEulerAngles.X, Tolerance);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'arm' is not set"));
    }

    [Theory]
    [InlineData(BullDozerControls.ArmAxis)]
    [InlineData(BullDozerControls.HandAxis)]
    public void The_machine_sound_hears_each_joint_move_at_full_flow(string axis)
    {
        var rig = new MachineRig();
        Build(rig);
        var sound = rig.Machine.AddComponent<MachineSound>();
        rig.Axes[axis] = 1f;
        rig.Steps(10);
        Assert.Equal(1f, sound.hydraulicFlow, 2);
    }
}

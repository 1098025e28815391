/*
 * Checks two crane components by setting values in the rig's Axes, running frames and reading the
 * joints, each frame moving a joint by at most one increment. MobileCraneTests covers the crane
 * whose slewing, luffing and telescoping scale with the deflection; MobileCranTests covers a
 * simpler one that reacts only to full deflection and moves by fixed steps. Axis values stay set
 * until a test changes them, so a single assignment acts as a lever held over all following
 * frames.
 */
using System.Numerics;
using Groundwork.Game.Machines;

namespace Groundwork.Game.Tests.Machines;

public class MobileCraneTests
{
    /// <summary>
    /// Being an int, this selects the xUnit overload that rounds to 4 decimal places, not one that
    /// allows a difference of 4.
    /// </summary>
    private const int Tolerance = 4;

    // Default increments: 0.4 degrees per step on y (slewing) and x (luffing), scaled by the deflection.
    [Theory]
    [InlineData(CraneAxes.Slew, 0.5f, 0f, 0.2f)]
    [InlineData(CraneAxes.Slew, 1f, 0f, 0.4f)]
    [InlineData(CraneAxes.Slew, -0.25f, 0f, -0.1f)]
    [InlineData(CraneAxes.Luff, 0.5f, 0.2f, 0f)]
    [InlineData(CraneAxes.Luff, -1f, -0.4f, 0f)]
    public void Slews_and_luffs_in_proportion_to_the_deflection(string axis, float held, float boomX, float bodyY)
    {
        using var rig = new CraneRig();
        // The luffing range is set to lie on both sides of 0, so that the boom can move either way
        // from its start angle.
        var c = rig.Mobile();
        (c.minLBow, c.maxLBow) = (-70f, 70f);
        rig.Axes[axis] = held;
        rig.Frames(1);
        // Both joints are checked in each row, so an axis that also moved the other joint would
        // fail.
        Assert.Equal(bodyY, JointDrive.SignedAngle(c.body!.LocalEulerAngles.Y), Tolerance);
        Assert.Equal(boomX, JointDrive.SignedAngle(c.lBow!.LocalEulerAngles.X), Tolerance);
    }

    [Fact]
    public void Slewing_stops_one_increment_past_its_limit()
    {
        using var rig = new CraneRig();
        var c = rig.Mobile();
        c.body!.LocalEulerAngles = new Vector3(0f, 89.9f, 0f);
        // The first frame goes from 89.9 to 90.3; the other four add nothing, because the limit is
        // tested before the increment is applied.
        rig.Axes[CraneAxes.Slew] = 1f;
        rig.Frames(5);
        Assert.Equal(90.3f, c.body.LocalEulerAngles.Y, Tolerance);
    }

    [Fact]
    public void Telescope_runs_arm3_out_first_and_brings_arm2_in_first()
    {
        using var rig = new CraneRig();
        var c = rig.Mobile();
        // 0.125 is exact in binary, so four steps make exactly 0.5 and rounding cannot add or drop
        // a step at the limit.
        c.armspeed = new Vector3(0f, 0f, 0.125f);
        var trace = new List<string>();
        // Runs one frame and records which section moved. Arm2 is looked at first, so a frame that
        // moved both would be recorded as "arm2".
        void Step(float held)
        {
            rig.Axes[CraneAxes.Telescope] = held;
            var (z2, z3) = (c.arm2!.LocalPosition.Z, c.arm3!.LocalPosition.Z);
            rig.Frames(1);
            trace.Add(c.arm2.LocalPosition.Z != z2 ? "arm2" : c.arm3.LocalPosition.Z != z3 ? "arm3" : "-");
        }
        // Four frames for each section, and a ninth to show that nothing moves once both are at
        // their limit.
        for (var i = 0; i < 9; i++) Step(1f);
        Assert.Equal(["arm3", "arm3", "arm3", "arm3", "arm2", "arm2", "arm2", "arm2", "-"], trace);
        Assert.Equal(0.5f, c.arm3!.LocalPosition.Z, Tolerance);
        Assert.Equal(0.5f, c.arm2!.LocalPosition.Z, Tolerance);
        trace.Clear();
        for (var i = 0; i < 9; i++) Step(-1f);
        Assert.Equal(["arm2", "arm2", "arm2", "arm2", "arm3", "arm3", "arm3", "arm3", "-"], trace);
    }

    [Fact]
    public void Telescope_moves_all_three_components_by_the_scaled_increment()
    {
        using var rig = new CraneRig();
        var c = rig.Mobile();
        c.armspeed = new Vector3(0.02f, 0.04f, 0.1f);
        rig.Axes[CraneAxes.Telescope] = 0.5f;
        // Two frames at half deflection add up to one whole armspeed.
        rig.Frames(2);
        Assert.Equal(new Vector3(0.02f, 0.04f, 0.1f), c.arm3!.LocalPosition, new Vec3Near(1e-5f));
    }

    [Fact]
    public void Projector_follows_the_tool_point_when_one_is_set()
    {
        using var rig = new CraneRig();
        var c = rig.Mobile();
        c.projector = rig.Child("Projector");
        rig.Frames(1);
        Assert.Equal(Vector3.Zero, c.projector.Position);
        c.position = rig.Child("Tip", new Vector3(1f, 2f, 3f));
        rig.Frames(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), c.projector.Position);
    }

    [Fact]
    public void Without_a_rope_or_a_section_the_other_motions_work_and_each_missing_field_is_logged_once()
    {
        using var rig = new CraneRig();
        var c = rig.Mobile(withRope: false);
        c.arm3 = null;
        c.lBow = null;
        rig.Axes[CraneAxes.Slew] = 1f;
        rig.Axes[CraneAxes.Luff] = 1f;
        rig.Axes[CraneAxes.Telescope] = 1f;
        rig.Axes[CraneAxes.Hoist] = 1f;
        rig.Frames(5);
        Assert.Equal(2f, c.body!.LocalEulerAngles.Y, Tolerance);
        // Five frames at full deflection give 0.05, so the default increment along z is 0.01.
        Assert.Equal(0.05f, c.arm2!.LocalPosition.Z, Tolerance); // arm3 missing: arm2 runs out instead
        Assert.Equal(0f, c.m_fRopeExtension);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'arm3' is not set"));
        Assert.Single(rig.Host.LogLines, l => l.Contains("'lBow' is not set"));
        // A crane without a rope is accepted silently, unlike one with an unset joint.
        Assert.DoesNotContain(rig.Host.LogLines, l => l.Contains("'Rope'"));
    }
}

public class MobileCranTests
{
    private const int Tolerance = 4;

    [Theory]
    [InlineData(1f, -0.4f)]  // +1 turns towards smaller angles
    [InlineData(-1f, 0.4f)]
    [InlineData(0.9f, 0f)]   // digital: a partial deflection is no input
    public void Slews_by_a_fixed_step_with_plus_one_turning_negative(float held, float degrees)
    {
        using var rig = new CraneRig();
        var c = rig.Simple();
        rig.Axes[CraneAxes.TruckSlew] = held;
        rig.Frames(1);
        Assert.Equal(degrees, JointDrive.SignedAngle(c.body!.LocalEulerAngles.Y), Tolerance);
        // The cast drops the fraction, so 0.9 expects state 0, in line with no movement.
        Assert.Equal((int)held, c.StateBody);
    }

    // Rod from scale 1 between 1 and 1.2, four steps of the rod axis.
    [Theory]
    [InlineData(1f, 1f, 1.16f)]
    [InlineData(1f, 1.18f, 1.22f)]  // tested before the step: passes maxrod by one step, then stays
    [InlineData(-1f, 1f, 1f)]       // at minrod: no shorter
    [InlineData(-1f, 1.1f, 0.98f)]
    [InlineData(0.5f, 1.1f, 1.1f)]
    public void Rod_lengthens_and_shortens_by_its_scale_y(float held, float start, float after)
    {
        using var rig = new CraneRig();
        var c = rig.Simple();
        c.cranRod!.LocalScale = new Vector3(1f, start, 1f);
        rig.Axes[CraneAxes.Telescope] = held;
        // Each frame changes the scale by 0.04. From 1.1 downwards it reads 1.06, 1.02, 0.98, and
        // the fourth frame finds 0.98 already below minrod and leaves it.
        rig.Frames(4);
        Assert.Equal(after, c.cranRod.LocalScale.Y, Tolerance);
        Assert.Equal(1f, c.cranRod.LocalScale.X);
    }

    [Fact]
    public void Rope_node_follows_the_boom_tip_every_step()
    {
        using var rig = new CraneRig();
        var c = rig.Simple();
        rig.Frames(1);
        Assert.Equal(c.position!.Position, c.rope!.Position);
        // Moving the tip between frames with no axis held shows that the rope copies the position
        // anew and not just at the start.
        c.position.LocalPosition = new Vector3(4f, 1f, 0f);
        rig.Frames(1);
        Assert.Equal(new Vector3(4f, 1f, 0f), c.rope.Position);
    }
}

/*
 * Drives a ShipBuildingCrane on a MachineRig in fixed steps of 0.02 s and checks where the two
 * carriages, the scaled rope and the hook block end up. Build wires the nodes and picks bounds
 * that leave each carriage free on one axis only. A test then changes what it needs, writes
 * deflections into rig.Axes, calls rig.Steps and reads the nodes afterwards. At speed 2 a full
 * deflection is worth 0.04 per step, and the expected moves are worked out from that number. Clamp
 * is also tested directly, without a rig.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class ShipBuildingCraneTests
{
    /// <summary>
    /// The same strings go into the crane's axis fields and into rig.Axes, so a deflection reaches
    /// a part only while both agree. They are constants because InlineData and the switch patterns
    /// below accept nothing else.
    /// </summary>
    private const string Travel = "Travel", Trolley = "Trolley", Hoist = "Hoist";
    /// <summary>
    /// Used where a position has gone through a rotation or a sum of steps and carries float
    /// rounding. Positions that a bound has fixed are compared exactly instead.
    /// </summary>
    private static readonly Vec3Near Near = new(1e-4f);

    /// <summary>
    /// The first carriage runs along z (-20..20), the second along x (-8..8), no rotation or
    /// scale on either; rope scale y 1..10; speed 2 per second.
    /// </summary>
    private static ShipBuildingCrane Build(MachineRig rig, float cameraYaw = 0f)
    {
        var crane = rig.Machine.AddComponent<ShipBuildingCrane>();
        crane.body1 = rig.Joint("Gantry");
        crane.body2 = rig.Joint("Trolley");
        crane.rope = rig.Joint("Rope");
        crane.cam = rig.Joint("Camera", y: cameraYaw);
        crane.followpoint = rig.Joint("RopeEnd");
        crane.follower = rig.Joint("HookBlock");
        (crane.body1_min, crane.body1_max) = (new Vector3(0, 0, -20), new Vector3(0, 0, 20));
        (crane.body2_min, crane.body2_max) = (new Vector3(-8, 0, 0), new Vector3(8, 0, 0));
        (crane.rope_min, crane.rope_max) = (new Vector3(1, 1, 1), new Vector3(1, 10, 1));
        // Only the y scale can change: the rope's bounds are 1 and 1 on x and z, which holds those
        // two components at 1.
        crane.rope_direction = Vector3.UnitY;
        crane.speed = 2f;
        (crane.body1_axis, crane.body2_axis, crane.rope_axis) = (Travel, Trolley, Hoist);
        return crane;
    }

    [Theory]
    [InlineData(5, -3, 0.5f, 5, -3, 0.5f)] // inside: unchanged
    [InlineData(-30, 30, 0, -20, 20, 0)]   // each component against its own bounds
    [InlineData(1, 1, 1, 0, 0, 1)]         // equal bounds pin x and y
    [InlineData(-20, 20, -1, -20, 20, -1)] // on the bounds: unchanged
    public void Clamp_takes_each_component_to_its_own_bounds(float x, float y, float z, float ex, float ey, float ez)
    {
        var min = new Vector3(-20, -20, -1);
        var max = new Vector3(20, 20, 1);
        // The row (1, 1, 1) is the only one with x and y both 1, and it gets bounds that are equal
        // on those axes. Its x and y are pulled to 0, while z stays at 1 because that is exactly
        // its upper bound.
        if (x == 1 && y == 1) (min, max) = (new Vector3(0, 0, -1), new Vector3(0, 0, 1));
        Assert.Equal(new Vector3(ex, ey, ez), ShipBuildingCrane.Clamp(new Vector3(x, y, z), min, max));
    }

    [Fact]
    public void Crossed_bounds_give_the_lower_one_below_it_and_the_upper_one_otherwise()
    {
        // The lower bound is tested first. With 3 as the lower and 1 as the upper bound, 0 is
        // below 3 and gives 3, while 4 and 9 are not below 3 but above 1 and give 1. A plain
        // Min(Max(value, 3), 1) would return 1 for all three.
        Assert.Equal(new Vector3(3, 1, 1), ShipBuildingCrane.Clamp(new Vector3(0, 4, 9), new Vector3(3, 3, 3), new Vector3(1, 1, 1)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(37f, -25f)]
    [InlineData(120f, 60f)]
    [InlineData(270f, 10f)]
    public void Equal_bounds_keep_the_first_carriage_on_its_track_whatever_the_camera_does(float yaw, float pitch)
    {
        var rig = new MachineRig();
        var crane = Build(rig);
        crane.cam!.LocalEulerAngles = new Vector3(pitch, yaw, 0);
        rig.Axes[Travel] = 1f;
        // In all 1000 steps, or 20 s. With the camera straight along the track that is 40 units of
        // travel from 0, so the carriage runs into its bound at 20. Looking every 25 steps also
        // catches a carriage that leaves its track on the way.
        for (var i = 0; i < 40; i++)
        {
            rig.Steps(25);
            var p = crane.body1!.LocalPosition;
            // Exact equality is right here: both bounds are 0 on x and y, so the result is the
            // bound itself and not a rounded sum.
            Assert.Equal(0f, p.X);
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Z, -20f, 20f);
        }
    }

    [Fact]
    public void Carriages_and_rope_placed_outside_their_bounds_are_put_inside_at_the_first_step_without_input()
    {
        var rig = new MachineRig();
        var crane = Build(rig);
        crane.body1!.LocalPosition = new Vector3(3, -1, 25);
        crane.body2!.LocalPosition = new Vector3(-9, 2, 4);
        crane.rope!.LocalScale = new Vector3(1, 12, 1);
        // No axis is deflected, so a crane that clamped only while moving would fail. The gantry
        // has all three components outside, and (3, -1, 25) must become (0, 0, 20) in this single
        // step.
        rig.Steps(1);
        Assert.Equal(new Vector3(0, 0, 20), crane.body1.LocalPosition);
        Assert.Equal(new Vector3(-8, 0, 0), crane.body2.LocalPosition);
        Assert.Equal(new Vector3(1, 10, 1), crane.rope.LocalScale);
    }

    // One step at full deflection (speed 2 × 0.02 s = 0.04) for a camera turned about the vertical.
    [Theory]
    [InlineData(0f, 0.04f, 0.04f)]     // looking along the gantry's track: both carriages forward
    [InlineData(180f, -0.04f, -0.04f)] // turned round: both reversed
    [InlineData(90f, 0f, 0f)]          // across the gantry's track, along the trolley's: neither moves
    [InlineData(270f, 0f, 0f)]
    [InlineData(45f, 0.0282843f, 0.0282843f)] // at an angle: the component along each track
    public void Controls_follow_the_camera(float yaw, float gantryZ, float trolleyX)
    {
        var rig = new MachineRig();
        var crane = Build(rig, cameraYaw: yaw);
        rig.Axes[Travel] = 1f;
        rig.Axes[Trolley] = 1f;
        rig.Steps(1);
        // At 45 degrees each carriage gets 0.04 × cos 45° = 0.0282843, and at 180 degrees the
        // cosine of -1 reverses both. At 90 and 270 degrees nothing is left along either track but
        // float residue, which is why the comparison has a tolerance.
        Assert.Equal(new Vector3(0, 0, gantryZ), crane.body1!.LocalPosition, Near);
        Assert.Equal(new Vector3(trolleyX, 0, 0), crane.body2!.LocalPosition, Near);
    }

    [Fact]
    public void Rope_in_at_speed_2_shortens_the_scale_by_004_per_step_down_to_its_minimum()
    {
        var rig = new MachineRig();
        var crane = Build(rig);
        crane.rope!.LocalScale = new Vector3(1, 1.2f, 1);
        rig.Axes[Hoist] = -1f;
        for (var expected = 1.16f; expected >= 1f; expected -= 0.04f)
        {
            rig.Steps(1);
            Assert.Equal(Math.Max(expected, 1f), crane.rope.LocalScale.Y, 1e-4f);
        }
        // From 1.2 it takes five steps of 0.04 to reach 1. Rounding in the loop variable may end
        // the loop one step early, so these extra steps make sure the minimum is reached, and then
        // that the rope stays exactly on it while the control is still held.
        rig.Steps(3);
        Assert.Equal(new Vector3(1, 1, 1), crane.rope.LocalScale);
    }

    [Theory]
    [InlineData(Travel, 0.25f)]
    [InlineData(Trolley, -0.5f)]
    [InlineData(Hoist, 0.1f)]
    [InlineData(Hoist, 0.01f)] // no dead zone here
    public void Partial_deflection_moves_in_proportion(string axis, float input)
    {
        var rig = new MachineRig();
        var crane = Build(rig);
        // The middle of the range 1 to 10 leaves room both ways, so no bound cuts the rope's small
        // move.
        crane.rope!.LocalScale = new Vector3(1, 5, 1);
        rig.Axes[axis] = input;
        rig.Steps(1);
        var moved = axis switch
        {
            Travel => crane.body1!.LocalPosition.Z,
            Trolley => crane.body2!.LocalPosition.X,
            _ => crane.rope.LocalScale.Y - 5f,
        };
        // The smallest row, 0.01, must move the rope by 0.0004. That is forty times the tolerance,
        // so even a narrow dead zone would show.
        Assert.Equal(input * 0.04f, moved, 1e-5f);
        // The input fields must hold the deflection as read, before speed and step time are
        // multiplied in.
        Assert.Equal(input, axis switch { Travel => crane.body1_input, Trolley => crane.body2_input, _ => crane.rope_input });
    }

    [Fact]
    public void Scaled_carriage_moves_by_the_transformed_not_normalised_direction()
    {
        var rig = new MachineRig();
        var crane = Build(rig);
        // The scale of 3 along the track stretches the step, since the direction keeps its
        // transformed length: 2 × 0.02 × 3 = 0.12. A normalised direction would give 0.04.
        crane.body1!.LocalScale = new Vector3(1, 1, 3);
        rig.Axes[Travel] = 1f;
        rig.Steps(1);
        Assert.Equal(new Vector3(1, 0, 0), crane.direction, Near); // the scratch ends on the trolley's direction
        Assert.Equal(0.12f, crane.body1.LocalPosition.Z, 1e-5f);
    }

    [Fact]
    public void Follower_is_put_on_the_follow_point_after_the_carriages_move()
    {
        var rig = new MachineRig();
        var crane = Build(rig);
        crane.followpoint!.SetParent(crane.body2!, false);
        crane.followpoint.LocalPosition = new Vector3(0, -4, 0);
        rig.Axes[Trolley] = 1f;
        // Five steps of 0.04 bring the trolley, and the follow point that hangs from it, to x =
        // 0.2. A follower placed before the carriages move would lag one step behind, at 0.16.
        rig.Steps(5);
        Assert.Equal(crane.followpoint.Position, crane.follower!.Position, Near);
        Assert.Equal(0.2f, crane.follower.Position.X, 1e-4f);
    }

    [Fact]
    public void Missing_camera_is_logged_once_and_the_rope_still_works()
    {
        var rig = new MachineRig();
        var crane = Build(rig);
        crane.cam = null;
        crane.rope!.LocalScale = new Vector3(1, 5, 1);
        rig.Axes[Travel] = 1f;
        rig.Axes[Hoist] = 1f;
        // Ten steps tell a message logged once from one logged per step. Meanwhile the rope grows
        // by 10 × 0.04, from 5 to 5.4, although the carriages have no camera to take a direction
        // from.
        rig.Steps(10);
        Assert.Equal(Vector3.Zero, crane.body1!.LocalPosition);
        Assert.Equal(5.4f, crane.rope.LocalScale.Y, 1e-4f);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'cam' is not set"));
    }

    [Fact]
    public void An_axis_no_source_defines_reads_zero_and_moves_nothing()
    {
        var rig = new MachineRig();
        var crane = Build(rig);
        crane.body1_axis = "NoSuchAxis";
        // Travel stays fully deflected, so a crane that fell back to another axis name would move
        // and fail the test.
        rig.Axes[Travel] = 1f;
        rig.Steps(5);
        Assert.Equal(Vector3.Zero, crane.body1!.LocalPosition);
    }
}

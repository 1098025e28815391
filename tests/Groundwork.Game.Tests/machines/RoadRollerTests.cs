/*
 * Checks how RoadRoller passes the steering wheel's turn on to a heading node and from there to
 * the drum. The heading closes in on the wheel's yaw over many steps, and the drum chases the
 * heading in turn, using the value from before the current step. Build wires the three joints, and
 * the tests compare quaternions, as their signs matter here.
 */
using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class RoadRollerTests
{
    private static RoadRoller Build(MachineRig rig, float wheelYaw)
    {
        var roller = rig.Machine.AddComponent<RoadRoller>();
        roller.wheel = rig.Joint("Steering", y: wheelYaw);
        roller.other = rig.Joint("Heading");
        roller.roller = rig.Joint("Drum");
        return roller;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)] // read back from Euler 315 its quaternion has w below 0: still the turn to the left
    [InlineData(90f)]
    [InlineData(160f)]
    public void Heading_settles_on_the_wheel_with_w_at_cos_of_half_the_angle(float degrees)
    {
        var rig = new MachineRig();
        var r = Build(rig, degrees);
        rig.Steps(400);
        // Degrees to radians and halved in one go: 90 gives π/4, so W and Y both settle at about
        // 0.707.
        var half = degrees * MathF.PI / 360f;
        var q = r.other!.Rotation;
        Assert.Equal(MathF.Cos(half), q.W, 1e-3f);
        Assert.Equal(MathF.Sin(half), q.Y, 1e-3f);
        Assert.Equal(0f, q.X);
        Assert.Equal(0f, q.Z);
    }

    [Fact]
    public void Drum_follows_the_heading_one_step_behind_closing_dt_of_the_gap()
    {
        var rig = new MachineRig();
        var r = Build(rig, 60f);
        rig.Steps(1);
        // Exact equality holds only because the drum is moved before the heading within a step;
        // the other order would already turn it here.
        Assert.Equal(Quaternion.Identity, r.roller!.Rotation); // the heading it chased was still straight ahead
        var heading = r.other!.Rotation;
        Assert.NotEqual(Quaternion.Identity, heading);
        rig.Steps(1);
        // The blend factor is the step time itself, so the drum closes that fraction of the gap in
        // each step.
        var expected = Quaternion.Lerp(Quaternion.Identity, heading, MachineRig.Step);
        Assert.Equal(expected.Y, r.roller.Rotation.Y, 1e-5f);
        Assert.Equal(expected.W, r.roller.Rotation.W, 1e-5f);
    }

    [Fact]
    public void Heading_keeps_only_the_turn_about_the_vertical()
    {
        var rig = new MachineRig();
        var r = Build(rig, 40f);
        r.wheel!.LocalEulerAngles = new Vector3(25f, 40f, 10f); // a wheel rolling and tilted as well
        rig.Steps(1);
        var q = r.other!.Rotation;
        Assert.Equal(0f, q.X);
        Assert.Equal(0f, q.Z);
        // Dropping X and Z shortens a quaternion, so a length of 1 shows that the result was
        // normalised again.
        Assert.Equal(1f, q.Length(), 1e-5f);
    }

    [Fact]
    public void Missing_wheel_is_logged_once_and_nothing_turns()
    {
        var rig = new MachineRig();
        var r = Build(rig, 30f);
        r.wheel = null;
        rig.Steps(5);
        Assert.Equal(Quaternion.Identity, r.other!.Rotation);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'wheel' is not set"));
    }
}

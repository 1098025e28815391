/*
 * Checks the slewing, trolley, rope request and sounds of CraneControl_QR2, which CraneRig.Tower
 * builds, by writing deflections into rig.Axes and running frames or seconds. Slewing and trolley
 * each keep a velocity that a held control builds up and that shrinks by the factor 0.985 per
 * frame after release, so the expected values follow from frame counts. The trolley's place is a
 * fraction, 0 at the inner stop and 1 at the outer one, from which its node is put between the two
 * stops. Each test creates and disposes its own rig.
 */
using System.Numerics;
using Groundwork.Game.Machines;

namespace Groundwork.Game.Tests.Machines;

/// <summary>The tower crane at 60 frames per second (its slewing and trolley run per frame).</summary>
public class TowerCraneTests
{
    /// <summary>
    /// Frame counts in the tests depend on this length: 140 frames, for example, stand for 7/3 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Signed, so that a small turn the negative way reads as a small negative angle and not as one
    /// near 360. The tests that compare directions need this.
    /// </summary>
    private static float Yaw(CraneControl_QR2 c) => JointDrive.SignedAngle(c.craneRotationObject!.LocalEulerAngles.Y);

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.99f)]
    [InlineData(0f)]
    public void A_partial_slewing_deflection_is_no_input_and_the_speed_decays(float held)
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower();
        // The crane starts already turning so that the decay can be measured: 5 becomes 4.925
        // after one frame and 4.851 after two. A deflection taken as input would change the speed
        // by another amount.
        c.rotationVelocity = 5f;
        rig.Axes[CraneAxes.TowerSlew] = held;
        rig.Frames(1);
        Assert.Equal(5f * 0.985f, c.rotationVelocity, 5);
        rig.Frames(1);
        Assert.Equal(5f * 0.985f * 0.985f, c.rotationVelocity, 5);
        Assert.False(c.srcCrane!.isPlaying);
    }

    [Theory]
    [InlineData(-1f, 7f)]
    [InlineData(1f, -7f)]
    public void Holding_the_slewing_control_reaches_the_limit_after_seven_thirds_of_a_second(float held, float limit)
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower();
        rig.Axes[CraneAxes.TowerSlew] = held;
        // 7/3 s is 140 frames. The numbers fit a steady gain of 0.05 per frame, which gives 6.95
        // after 139 frames and 7 after the next, so the check in between can use a margin as small
        // as 0.01.
        rig.Frames(139);
        Assert.True(MathF.Abs(c.rotationVelocity) < 7f - 0.01f, $"below the limit before 7/3 s ({c.rotationVelocity})");
        rig.Frames(1);
        Assert.Equal(limit, c.rotationVelocity, 3);
        rig.Frames(30);
        Assert.Equal(limit, c.rotationVelocity, 5);
        // The crane has turned by roughly 12 degrees here, far from 180, where the signed angle
        // would change its sign.
        Assert.Equal(MathF.Sign(limit), MathF.Sign(Yaw(c)));
        rig.Axes[CraneAxes.TowerSlew] = 0f;
        rig.Frames(1);
        Assert.Equal(limit * 0.985f, c.rotationVelocity, 4);
    }

    [Fact]
    public void Trolley_runs_out_at_most_seven_tenths_of_its_travel_per_second_stops_at_the_outer_stop_and_comes_back_from_rest()
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower();
        c.trollyPosition = 0f;
        rig.Axes[CraneAxes.TowerTrolley] = -1f;
        var maxSpeed = 0f;
        var at = c.trollyPosition;
        // The cap of 300 frames ends the loop if the trolley never arrives. Gaining 0.3 per second
        // each second, it reaches 0.7 after 140 frames at about 0.82 of its travel and needs some
        // 16 more to the stop.
        for (var i = 0; i < 300 && c.trollyPosition < 1f; i++)
        {
            rig.Frames(1);
            Assert.True(c.trollyPosition > at, "runs towards the outer stop");
            at = c.trollyPosition;
            maxSpeed = MathF.Max(maxSpeed, c.trollyVelocity);
        }
        Assert.Equal(0.7f, maxSpeed, 4);
        Assert.Equal(1f, c.trollyPosition);
        Assert.Equal(0f, c.trollyVelocity);
        rig.Frames(30);
        Assert.Equal(c.trollyOutStop!.Position, c.trollyObject!.Position, new Vec3Near(1e-4f));

        // The stop must have cleared the velocity. From rest the first frame back gives -0.3 / 60
        // = -0.005, whereas a kept velocity of 0.7 would still push outwards.
        rig.Axes[CraneAxes.TowerTrolley] = 1f;
        rig.Frames(1);
        Assert.Equal(-3f * 0.1f * Frame, c.trollyVelocity, 6);
        Assert.True(c.trollyPosition < 1f);
    }

    [Fact]
    public void Trolley_follows_its_stops_when_they_move()
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower();
        rig.Frames(1);
        Assert.Equal(new Vector3(7f, 30f, 0f), c.trollyObject!.Position, new Vec3Near(1e-4f));
        // The new stops have x = 7 midway between 2 and 12, so the unchanged fraction keeps x at 7
        // and only the height drops from 30 to 20. The node's place has to be worked out from the
        // stops again, not remembered.
        c.trollyInStop!.LocalPosition = new Vector3(2f, 20f, 0f);
        c.trollyOutStop!.LocalPosition = new Vector3(12f, 20f, 0f);
        rig.Frames(1);
        Assert.Equal(new Vector3(7f, 20f, 0f), c.trollyObject.Position, new Vec3Near(1e-4f));
    }

    // Released at full speed: each later frame moves speed × 0.985^k × dt, about 65.7 frames' worth in all.
    [Fact]
    public void After_release_trolley_and_slewing_coast_on()
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower();
        (c.trollyPosition, c.trollyVelocity, c.rotationVelocity) = (0.1f, 0.7f, 7f);
        // After 1500 frames the remaining speed is negligible. The coast adds 65.7 × 0.7 / 60 =
        // 0.766 to the trolley and 65.7 × 7 / 60 = 7.66 degrees to the slewing. Starting at 0.1
        // keeps the trolley short of the outer stop, which would cut the coast.
        rig.Frames(1500);
        Assert.Equal(0.1f + 0.766f, c.trollyPosition, 2);
        Assert.Equal(7.66f, Yaw(c), 1);
    }

    [Fact]
    public void Coasting_trolley_is_stopped_by_a_stop()
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower();
        (c.trollyPosition, c.trollyVelocity) = (0.5f, 0.7f);
        // Left alone, the trolley would coast 0.766 further, from 0.5 to 1.266, so it has to meet
        // the stop at 1 and lose its velocity there.
        rig.Frames(600);
        Assert.Equal(1f, c.trollyPosition);
        Assert.Equal(0f, c.trollyVelocity);
    }

    [Fact]
    public void Disabled_crane_puts_its_trolley_at_the_inner_stop_and_jumps_to_its_position_once_enabled()
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower(enable: false);
        rig.Axes[CraneAxes.TowerTrolley] = -1f;
        rig.Axes[CraneAxes.TowerSlew] = 1f;
        rig.Frames(3);
        Assert.Equal(Vector3.Zero, c.trollyObject!.Position);
        // Three frames are 0.05 s, and the trolley has not been placed by then. This brings the
        // total to 0.17 s, so the placement must fall between the two times.
        rig.Host.Seconds(0.12);
        Assert.Equal(c.trollyInStop!.Position, c.trollyObject.Position);
        rig.Host.Seconds(0.6);
        Assert.Contains(CraneControl_QR2.RopePlacedLog, rig.Host.LogLines);
        Assert.Equal(c.trollyInStop.Position, c.trollyObject.Position);
        Assert.Equal(0f, c.rotationVelocity);
        Assert.False(c.srcTrolly!.isPlaying);

        // Both controls are released before enabling, so the jump to (7, 30, 0) can come only from
        // the stored fraction and not from a held deflection.
        rig.Axes[CraneAxes.TowerTrolley] = 0f;
        rig.Axes[CraneAxes.TowerSlew] = 0f;
        c.enable = true;
        rig.Frames(1);
        Assert.Equal(new Vector3(7f, 30f, 0f), c.trollyObject.Position, new Vec3Near(1e-4f));
    }

    [Fact]
    public void Disabled_crane_still_applies_its_rope_request()
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower(enable: false);
        c.m_fRopeExtension = 3f;
        rig.Host.Seconds(0.1);
        Assert.Equal(3f, c.Rope!.extension, 4);
    }

    [Theory]
    [InlineData(CraneAxes.TowerSlew, "srcCrane")]
    [InlineData(CraneAxes.TowerTrolley, "srcTrolly")]
    [InlineData(CraneAxes.HoistSound, "srcRope")]
    public void A_sound_started_by_a_full_deflection_plays_its_clip_to_the_end_after_release(string axis, string source)
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower();
        rig.Frames(1);
        var src = source switch { "srcCrane" => c.srcCrane!, "srcTrolly" => c.srcTrolly!, _ => c.srcRope! };
        Assert.False(src.isPlaying);
        rig.Axes[axis] = -1f;
        rig.Frames(1);
        Assert.True(src.isPlaying);
        rig.Axes[axis] = 0f;
        // The clip has already played for one frame of about 0.017 s, so roughly 0.083 s remain
        // after this wait. The next 0.2 s go past its end and would reveal a clip that loops.
        rig.Host.Seconds(src.clip!.length - 0.1f);
        Assert.True(src.isPlaying, "still playing after the control is released");
        rig.Host.Seconds(0.2);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Hoist_sound_follows_Vertical_not_the_hoist_axis()
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower();
        rig.Axes[CraneAxes.TowerHoist] = 1f;
        rig.Frames(5);
        Assert.True(c.m_fRopeExtension > 0f);
        Assert.False(c.srcRope!.isPlaying);
        rig.Axes[CraneAxes.HoistSound] = 0.5f;
        rig.Frames(1);
        Assert.False(c.srcRope.isPlaying);
        rig.Axes[CraneAxes.HoistSound] = 1f;
        rig.Frames(1);
        Assert.True(c.srcRope.isPlaying);
    }

    [Fact]
    public void Missing_trolley_stop_is_logged_once_and_slewing_still_works()
    {
        using var rig = new CraneRig(Frame);
        var c = rig.Tower();
        c.trollyOutStop = null;
        c.Rope = null;
        // Slewing may not depend on the trolley stop or the rope, both of which are gone. Over 30
        // frames the crane must still turn, and the message about the stop must come once and not
        // 30 times.
        rig.Axes[CraneAxes.TowerSlew] = -1f;
        rig.Axes[CraneAxes.TowerTrolley] = -1f;
        rig.Frames(30);
        Assert.True(Yaw(c) > 0f);
        Assert.Single(rig.Host.LogLines, l => l.Contains("'trollyOutStop' is not set"));
    }
}

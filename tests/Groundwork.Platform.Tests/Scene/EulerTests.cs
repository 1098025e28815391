/*
 * Checks how a node stores Euler angles and how they convert to and from quaternions. Angles
 * written directly must read back exactly, folded into 0 up to but not including 360, while angles
 * recovered from a quaternion are compared to two decimals. The rest pins the axis order, the
 * signed fold and the absence of drift over repeated writes.
 */
using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Scene;

public class EulerTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(360f, 0f)]
    [InlineData(-5f, 355f)]
    [InlineData(365f, 5f)]
    [InlineData(720.25f, 0.25f)]
    [InlineData(-360f, 0f)]
    [InlineData(-0.0001f, 359.9999f)]
    public void Written_local_angles_read_back_folded_and_unchanged(float written, float expected)
    {
        var n = new Node();
        n.LocalEulerAngles = new Vector3(written, written, written);
        var back = n.LocalEulerAngles;
        Assert.Equal(expected, back.X);
        Assert.Equal(expected, back.Y);
        Assert.Equal(expected, back.Z);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(300f, 45f, 0f)]
    [InlineData(0f, 270f, 90f)]
    public void Rotation_set_by_quaternion_reads_back_as_matching_angles(float x, float y, float z)
    {
        var n = new Node();
        n.LocalRotation = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = n.LocalEulerAngles;
        // These angles come out of trigonometry, so they match to two decimals. Pitch stays within
        // 90 degrees of level (300 is -60), which keeps the recovered triple unique.
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Roll 90 about Z takes +X to +Y; pitch 90 about X then takes +Y to +Z; yaw 90 about Y takes +Z to +X.
        var q = Euler.ToQuaternion(new Vector3(90, 90, 90));
        // Order matters here: pitch, yaw, roll would send +X to -Z instead of back to +X.
        var v = Vector3.Transform(Vector3.UnitX, q);
        Assert.True(Vector3.Distance(v, Vector3.UnitX) < 1e-5f, v.ToString());
    }

    [Fact]
    public void Single_axis_drive_keeps_exact_values_step_after_step()
    {
        var n = new Node();
        var angle = 0f;
        for (var i = 0; i < 500; i++)
        {
            var e = n.LocalEulerAngles;
            // Folding the expected value at each step mirrors the node: 0 becomes 359.5, and 500
            // steps end at 110.
            angle = Euler.Fold(angle - 0.5f);
            n.LocalEulerAngles = new Vector3(e.X - 0.5f, e.Y, e.Z);
            Assert.Equal(angle, n.LocalEulerAngles.X);
        }
    }

    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(-190f, 170f)]
    public void Signed_angle_folds_into_half_open_range(float angle, float expected) =>
        Assert.Equal(expected, Euler.Signed(angle), 4);
}

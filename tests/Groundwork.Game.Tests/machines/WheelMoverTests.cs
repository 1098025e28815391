/*
 * Checks that WheelMover turns its node in each step by direction × turnSpeed degrees about every
 * enabled axis, in the order x, y, z. The main test builds the same product of quaternions for two
 * steps and compares it with the node's rotation. A second test shows that this comparison can
 * tell one order from another, and a third pins the default values.
 */
using System.Numerics;
using Groundwork.Game.Machines;

namespace Groundwork.Game.Tests.Machines;

public class WheelMoverTests
{
    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    [Theory]
    [InlineData(true, false, false, 10f, 1f)]
    [InlineData(false, true, false, 10f, -1f)]
    [InlineData(false, false, true, 4f, 2.5f)]
    [InlineData(true, true, true, 10f, 1f)] // x, then y, then z about the node's own axes
    [InlineData(true, false, true, 30f, -1f)]
    public void Each_frame_turns_about_own_x_then_y_then_z(bool x, bool y, bool z, float turnSpeed, float direction)
    {
        var rig = new MachineRig();
        // Starting 20 degrees off makes turns about the node's own x and z axes differ from turns
        // about its parent's.
        var start = About(Vector3.UnitY, 20f);
        var node = rig.Joint("Drum");
        node.LocalRotation = start;
        node.AddComponent(new WheelMover { X = x, Y = y, Z = z, turnSpeed = turnSpeed, direction = direction });
        rig.Steps(2);
        var expected = start;
        var step = direction * turnSpeed;
        for (var frame = 0; frame < 2; frame++)
        {
            // Multiplying on the right turns about the node's own axes as the earlier turns left
            // them; on the left it would use the parent's.
            if (x) expected *= About(Vector3.UnitX, step);
            if (y) expected *= About(Vector3.UnitY, step);
            if (z) expected *= About(Vector3.UnitZ, step);
        }
        var got = node.LocalRotation;
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // used, with 1 meaning equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, got)) > 1 - 1e-5f, $"expected {expected}, got {got}");
    }

    [Fact]
    public void Order_matters_and_z_then_x_would_differ()
    {
        // Guards the table above: with all three set, another order lands elsewhere.
        var xyz = About(Vector3.UnitX, 10) * About(Vector3.UnitY, 10) * About(Vector3.UnitZ, 10);
        var zyx = About(Vector3.UnitZ, 10) * About(Vector3.UnitY, 10) * About(Vector3.UnitX, 10);
        Assert.True(MathF.Abs(Quaternion.Dot(xyz, zyx)) < 1 - 1e-5f);
    }

    [Fact]
    public void Defaults_turn_ten_degrees_per_frame_forward()
    {
        var mover = new WheelMover();
        Assert.Equal((10f, 1f, false, false, false), (mover.turnSpeed, mover.direction, mover.X, mover.Y, mover.Z));
    }
}

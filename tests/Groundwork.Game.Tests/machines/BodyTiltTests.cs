using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Tests.Machines;

public class BodyTiltTests
{
    // (state, start angle, limits, steps) → angle after; the test is made before the move, so a
    // body may pass its limit by up to one step of 0.4 degrees.
    [Theory]
    [InlineData(0, -20f, -40f, 10f, 1, -19.6f)]   // below maxBody: rises from the first step
    [InlineData(0, 9.9f, -40f, 10f, 5, 10.3f)]    // overshoot of 0.3
    [InlineData(0, 10f, -40f, 10f, 5, 10f)]       // at the limit: holds
    [InlineData(1, -39.8f, -40f, 10f, 5, -40.2f)] // overshoot of 0.2 going down
    [InlineData(1, -39.6f, -40f, 10f, 5, -40f)]   // lands on the limit within float error
    [InlineData(1, 0f, -40f, 10f, 3, -1.2f)]
    [InlineData(2, 5f, -40f, 10f, 5, 5f)]         // other states hold
    [InlineData(-1, 5f, -40f, 10f, 5, 5f)]
    public void Tilt_steps_toward_the_limit_of_its_state(int state, float start, float minBody, float maxBody, int steps, float expected)
    {
        var body = new Node("Body") { LocalEulerAngles = new Vector3(12f, 34f, start) };
        var angle = 0f;
        for (var i = 0; i < steps; i++) BodyTilt.Step(body, state, minBody, maxBody, BodyTilt.DefaultStep, ref angle);
        Assert.Equal(expected, JointDrive.SignedAngle(body.LocalEulerAngles.Z), 3);
        // x and y are written back as read.
        Assert.Equal((12f, 34f), (body.LocalEulerAngles.X, body.LocalEulerAngles.Y));
    }

    [Fact]
    public void Overshoot_never_exceeds_one_step()
    {
        for (var start = 9.0f; start < 10.01f; start += 0.05f)
        {
            var body = new Node("Body") { LocalEulerAngles = new Vector3(0f, 0f, start) };
            var angle = 0f;
            for (var i = 0; i < 10; i++) BodyTilt.Step(body, 0, -40f, 10f, BodyTilt.DefaultStep, ref angle);
            Assert.InRange(JointDrive.SignedAngle(body.LocalEulerAngles.Z), 10f - 1e-3f, 10.4f + 1e-3f);
        }
    }
}

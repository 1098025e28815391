using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// The joint rules every machine linkage uses. Joints keep their position in their node's local
/// Euler angles, read back every step (written angles read back unchanged, folded into [0, 360)).
/// </summary>
public static class JointDrive
{
    /// <summary>An Euler component folded into (-180, 180]; 350 reads as -10, 180 stays 180.</summary>
    public static float SignedAngle(float degrees) => Euler.Signed(degrees);

    /// <summary>
    /// An axis value truncated toward zero: ±1 only at full deflection, 0 for any partial one.
    /// </summary>
    public static int DigitalState(float axisValue) => (int)axisValue;

    /// <summary>The watched component as read (0 to 360).</summary>
    public static float Read(Node joint, EulerAxis axis) => axis.Of(joint.LocalEulerAngles);

    /// <summary>
    /// Adds <paramref name="increment"/> to all three angles as read when the signed watched
    /// angle is strictly below <paramref name="upper"/>. The test is made before the move, so a
    /// joint may end up to one increment beyond its limit.
    /// </summary>
    /// <param name="angle">Receives the signed angle tested.</param>
    public static bool TryRaise(Node joint, EulerAxis axis, float upper, Vector3 increment, ref float angle)
    {
        var angles = joint.LocalEulerAngles;
        angle = SignedAngle(axis.Of(angles));
        if (!(angle < upper)) return false;
        joint.LocalEulerAngles = angles + increment;
        return true;
    }

    /// <summary>Subtracts <paramref name="increment"/> when the signed watched angle is strictly above <paramref name="lower"/>.</summary>
    /// <param name="angle">Receives the signed angle tested.</param>
    public static bool TryLower(Node joint, EulerAxis axis, float lower, Vector3 increment, ref float angle)
    {
        var angles = joint.LocalEulerAngles;
        angle = SignedAngle(axis.Of(angles));
        if (!(angle > lower)) return false;
        joint.LocalEulerAngles = angles - increment;
        return true;
    }

    /// <summary>
    /// Stepped joint drive, digital form: the state <paramref name="raiseOn"/> raises, its
    /// opposite lowers, anything else holds. Limits are signed degrees; there is no clamp.
    /// </summary>
    public static bool Stepped(Node joint, EulerAxis axis, float lower, float upper, Vector3 increment, int state, ref float angle, int raiseOn = 1)
    {
        if (state == raiseOn) return TryRaise(joint, axis, upper, increment, ref angle);
        if (state == -raiseOn) return TryLower(joint, axis, lower, increment, ref angle);
        return false;
    }

    /// <summary>
    /// Stepped joint drive, proportional form: a positive value raises and a negative one lowers,
    /// by the increment scaled with the value's magnitude.
    /// </summary>
    public static bool SteppedProportional(Node joint, EulerAxis axis, float lower, float upper, Vector3 increment, float value, ref float angle)
    {
        if (value > 0f) return TryRaise(joint, axis, upper, increment * value, ref angle);
        if (value < 0f) return TryLower(joint, axis, lower, increment * -value, ref angle);
        return false;
    }

    /// <summary>
    /// Rate joint drive: moves the watched component by input × speed × step and clamps it to
    /// the limits as read (0 to 360). The clamp runs with no input too, so a joint standing
    /// outside its limits is put on the nearer limit at once.
    /// </summary>
    public static void Rate(Node joint, EulerAxis axis, float lower, float upper, float degreesPerSecond, float input, float step)
    {
        var angles = joint.LocalEulerAngles;
        var current = axis.Of(angles);
        var next = Clamp(current + input * degreesPerSecond * step, lower, upper);
        // Rewriting an unchanged angle would only mark the pose moved.
        if (next == current) return;
        joint.LocalEulerAngles = axis.With(angles, next);
    }

    /// <summary>
    /// Lower limit when below it, else upper limit when above it, else the value. Unlike
    /// Math.Clamp it accepts crossed limits from level data (the lower one wins below it).
    /// </summary>
    public static float Clamp(float value, float lower, float upper) =>
        value < lower ? lower : value > upper ? upper : value;

    /// <summary>Upper cascade test: the angle as read is at or above the limit (no tolerance).</summary>
    public static bool AtOrAbove(Node joint, EulerAxis axis, float upper) => Read(joint, axis) >= upper;

    /// <summary>
    /// Lower cascade test: the floor of the angle as read is at or below the limit, so with a
    /// limit of 10 a joint at 10.7 already passes.
    /// </summary>
    public static bool FloorAtOrBelow(Node joint, EulerAxis axis, float lower) => MathF.Floor(Read(joint, axis)) <= lower;
}

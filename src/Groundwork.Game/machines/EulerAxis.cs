/*
 * Reads or replaces one component of an Euler-angle vector, with any axis value other than X or Y
 * treated as Z.
 */
using System.Numerics;

namespace Groundwork.Game.Machines;

/// <summary>The Euler component a joint drive watches.</summary>
public enum EulerAxis
{
    X,
    Y,
    Z,
}

public static class EulerAxisExtensions
{
    public static float Of(this EulerAxis axis, Vector3 angles) => axis switch
    {
        EulerAxis.X => angles.X,
        EulerAxis.Y => angles.Y,
        _ => angles.Z,
    };

    /// <summary>
    /// The vector is passed by value, so the caller's own stays unchanged and the result must be
    /// used.
    /// </summary>
    public static Vector3 With(this EulerAxis axis, Vector3 angles, float value)
    {
        switch (axis)
        {
            case EulerAxis.X: angles.X = value; break;
            case EulerAxis.Y: angles.Y = value; break;
            default: angles.Z = value; break;
        }
        return angles;
    }
}

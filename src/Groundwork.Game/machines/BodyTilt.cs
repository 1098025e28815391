using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// The tilt of a tipping body (the mixer's, the trailer's), one physics step at a time: state 1
/// tips toward the lower limit, state 0 returns toward the upper one, any other state holds. The
/// body's local Euler z is watched, read as a signed angle; x and y are written back as read.
/// </summary>
public static class BodyTilt
{
    /// <summary>The tilt step both machines start with, degrees about local z.</summary>
    public static readonly Vector3 DefaultStep = new(0f, 0f, 0.4f);

    /// <summary>
    /// Moves <paramref name="body"/> one <paramref name="step"/> toward the limit of
    /// <paramref name="state"/> unless the angle read before the move has reached it, so the body
    /// may pass a limit by up to one step. Returns whether it moved; <paramref name="angle"/>
    /// receives the signed angle read (left as it was when the state holds).
    /// </summary>
    public static bool Step(Node body, int state, float minBody, float maxBody, Vector3 step, ref float angle) => state switch
    {
        1 => JointDrive.TryLower(body, EulerAxis.Z, minBody, step, ref angle),
        0 => JointDrive.TryRaise(body, EulerAxis.Z, maxBody, step, ref angle),
        _ => false,
    };

    /// <summary>Turns a part that goes with the body (a tailgate) by <paramref name="step"/> in the direction the body moved for <paramref name="state"/>.</summary>
    public static void Follow(Node part, int state, Vector3 step) =>
        part.LocalEulerAngles = state == 1 ? part.LocalEulerAngles - step : part.LocalEulerAngles + step;
}

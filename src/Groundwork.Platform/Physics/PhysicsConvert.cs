/*
 * Translates constraint flags, drag and rotations into values Jitter's bodies work with, and
 * multiplies vectors by a body's world inertia or its inverse. The methods hold no state and do
 * not depend on one another; angles are in radians.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Groundwork.Platform.Physics;

/// <summary>Small conversions between our component values and Jitter's.</summary>
internal static class PhysicsConvert
{
    public static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        // Starts with every axis free and removes one per set flag, so FreezePositionY with
        // FreezeRotationX leaves all but LinearY and AngularX.
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Jitter damps by a factor per step; drag per second d gives 1 - 1 / (1 + d × step).</summary>
    public static float DragToDamping(float drag, float step)
    {
        if (drag <= 0f || step <= 0f) return 0f;
        // With drag 2 and a step of 0.02 s this is 1 - 1 / 1.04, about 0.038 of the velocity lost
        // per step. Large drag approaches 1 without reversing the motion.
        return Math.Clamp(1f - 1f / (1f + drag * step), 0f, 1f);
    }

    public static Vector3 InverseInertiaWorld(JBody b, Vector3 v)
    {
        JVector jv = v;
        return JVector.Transform(jv, b.Data.InverseInertiaWorld);
    }

    public static Vector3 InertiaWorld(JBody b, Vector3 v)
    {
        var inv = b.Data.InverseInertiaWorld;
        // Inertia is recovered by inverting the inverse; a matrix that cannot be inverted, such as
        // an all-zero one, yields a zero vector.
        if (!JSymmetricMatrix.Inverse(inv, out var inertia)) return Vector3.Zero;
        JVector jv = v;
        return JVector.Transform(jv, inertia);
    }

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> (shortest way).</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // A quaternion and its negation are the same rotation; a negative W would describe the
        // long way round, over 180 degrees.
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // Almost no turn leaves no usable axis, and the division below would blow up.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        // Unit axis times angular speed: a quarter turn about Y in 0.5 s gives (0, 3.14, 0). dt
        // must not be zero.
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // Abs treats a quaternion and its negation as equal, and Min stops rounding just above 1
        // from making Acos return NaN.
        var d = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(d);
    }
}

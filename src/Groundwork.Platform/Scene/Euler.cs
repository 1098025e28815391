using System.Numerics;

namespace Groundwork.Platform.Scene;

/// <summary>
/// Euler angles in degrees, applied Z, then X, then Y (about the parent's axes), on the
/// left-handed level-data axes (+X right, +Y up, +Z forward).
/// </summary>
public static class Euler
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>The Euler angles of a rotation, each folded into [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var sinPitch = Math.Clamp(2f * (w * x - y * z), -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: roll and yaw share one axis; put it all in yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            roll = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        return new Vector3(Fold(pitch * Rad2Deg), Fold(yaw * Rad2Deg), Fold(roll * Rad2Deg));
    }

    /// <summary>Folds an angle in degrees into [0, 360).</summary>
    public static float Fold(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0f;
        var r = degrees % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f ? 0f : r;
    }

    public static Vector3 Fold(Vector3 degrees) => new(Fold(degrees.X), Fold(degrees.Y), Fold(degrees.Z));

    /// <summary>An angle folded into (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        var f = Fold(degrees);
        return f > 180f ? f - 360f : f;
    }
}

using System.Numerics;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// View and projection matrices (System.Numerics row vectors: clip = p * View * Projection) in
/// OpenGL clip conventions. Level data is left-handed (+Z forward); the view mirrors Z once, so
/// the eye space handed to OpenGL is right-handed and looks down -Z.
/// </summary>
public static class ViewMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World-to-eye matrix of an eye at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var eye = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(eye, out var inv);
        return inv * MirrorZ;
    }

    /// <summary>Perspective projection, vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Orthographic projection of a box [-halfWidth, halfWidth] x [-halfHeight, halfHeight] x [near, far] in front of the eye.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        new(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// Screen position in pixels (origin top left) of a world point, and its depth along the
    /// view direction (negative behind the eye).
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 world, Matrix4x4 viewProjection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = w < 0 ? -1e-6f : 1e-6f;
        var x = clip.X / w;
        var y = clip.Y / w;
        return new Vector3((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height, clip.W);
    }
}

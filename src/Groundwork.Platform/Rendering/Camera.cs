using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its node's forward axis. The scene is drawn through the
/// main camera: the enabled one tagged "MainCamera" with the highest depth, else any enabled one.
/// </summary>
public sealed class Camera : Component, ISlotted
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public float depth;

    int ISlotted.Slot { get; set; } = -1;

    public Matrix4x4 ViewMatrix => ViewMath.View(Node.Position, Node.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => ProjectionMatrix(aspect, float.PositiveInfinity);

    /// <summary>The projection with the far plane brought in to <paramref name="drawDistance"/> where that is nearer.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect, float drawDistance) =>
        ViewMath.Perspective(Math.Clamp(fieldOfView, 1f, 179f), aspect, MathF.Max(nearClipPlane, 1e-4f), MathF.Max(MathF.Min(farClipPlane, drawDistance), nearClipPlane + 1e-3f));

    public Matrix4x4 ViewProjection(int width, int height) => ViewMatrix * ProjectionMatrix(Aspect(width, height));

    /// <summary>Pixel position (origin top left) of a world point on a screen of the given size; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height) =>
        ViewMath.WorldToScreen(world, ViewProjection(width, height), width, height);

    /// <summary>The ray from the camera through a pixel (origin top left), as origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int width, int height)
    {
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var nx = pixel.X / width * 2f - 1f;
        var ny = 1f - pixel.Y / height * 2f;
        var local = Vector3.Normalize(new Vector3(nx * tan * Aspect(width, height), ny * tan, 1f));
        return (Node.Position, Vector3.Normalize(Vector3.Transform(local, Node.Rotation)));
    }

    private static float Aspect(int width, int height) => height > 0 ? (float)width / height : 1f;

    protected internal override void OnEnable() => Engine?.Rendering.Register(this);
    protected internal override void OnDisable() => Engine?.Rendering.Unregister(this);
}

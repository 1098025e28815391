using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// Keeps its node (a camera) on a sphere around a target: drag or right stick turns, the wheel
/// zooms. Yaw and pitch in degrees; pitch positive looks down. Runs on unscaled time, so it
/// still answers while the game is paused.
/// </summary>
public sealed class OrbitCamera : Component
{
    public Node? target;
    public Vector3 targetOffset = new(0f, 1f, 0f);
    public float distance = 12f;
    public float minDistance = 3f;
    public float maxDistance = 60f;
    public float yaw;
    public float pitch = 25f;
    public float minPitch = 5f;
    public float maxPitch = 85f;
    /// <summary>Degrees per dragged pixel.</summary>
    public float dragSpeed = 0.25f;
    /// <summary>Degrees per second at full stick.</summary>
    public float stickSpeed = 120f;
    /// <summary>Fraction of the distance one wheel notch zooms.</summary>
    public float zoomStep = 0.1f;

    public Vector3 Pivot => (target?.Position ?? Vector3.Zero) + targetOffset;

    protected internal override void Start() => Apply();

    protected internal override void LateUpdate()
    {
        var engine = Engine;
        if (engine is null) return;
        var input = engine.Rendering.CameraInput;
        var dt = engine.Clock.UnscaledDeltaTime;
        var look = input.LookDelta * dragSpeed + input.LookStick * (stickSpeed * dt);
        yaw = Euler.Fold(yaw + look.X);
        pitch = Math.Clamp(pitch + look.Y, minPitch, maxPitch);
        var zoom = input.ZoomDelta;
        if (zoom != 0f) distance *= MathF.Pow(1f - Math.Clamp(zoomStep, 0f, 0.9f), zoom);
        Apply();
    }

    /// <summary>Places the node from the current yaw, pitch and distance.</summary>
    public void Apply()
    {
        distance = Math.Clamp(distance, MathF.Min(minDistance, maxDistance), MathF.Max(minDistance, maxDistance));
        pitch = Math.Clamp(pitch, minPitch, maxPitch);
        var rotation = Euler.ToQuaternion(new Vector3(pitch, yaw, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Node.Position = Pivot - forward * distance;
        Node.Rotation = rotation;
    }
}

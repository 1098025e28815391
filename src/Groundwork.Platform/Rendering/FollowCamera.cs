using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// Follows a target from behind: <see cref="offset"/> is measured in the target's heading frame
/// (yaw only), the camera eases toward it and looks at the target. Drag or right stick swings it
/// around the target and raises or lowers it, the wheel moves it closer or further.
/// </summary>
public sealed class FollowCamera : Component
{
    public Node? target;
    public Vector3 offset = new(0f, 4f, -9f);
    public Vector3 lookOffset = new(0f, 1.2f, 0f);
    /// <summary>How fast the camera closes on its place, per second (0 snaps).</summary>
    public float smoothing = 6f;
    /// <summary>Extra turn around the target, degrees (drag and stick change it).</summary>
    public float yawOffset;
    /// <summary>Extra tilt over the target, degrees: positive raises the camera to look down more.</summary>
    public float pitchOffset;
    public float minPitchOffset = -15f;
    public float maxPitchOffset = 40f;
    public float dragSpeed = 0.25f;
    public float stickSpeed = 120f;
    public float zoom = 1f;
    public float minZoom = 0.4f;
    public float maxZoom = 3f;
    public float zoomStep = 0.1f;

    private bool _placed;

    protected internal override void LateUpdate()
    {
        var engine = Engine;
        if (engine is null || target is null) return;
        var input = engine.Rendering.CameraInput;
        var dt = engine.Clock.UnscaledDeltaTime;
        yawOffset = Euler.Signed(yawOffset + input.LookDelta.X * dragSpeed + input.LookStick.X * stickSpeed * dt);
        pitchOffset = Math.Clamp(pitchOffset + input.LookDelta.Y * dragSpeed + input.LookStick.Y * stickSpeed * dt, minPitchOffset, maxPitchOffset);
        if (input.ZoomDelta != 0f) zoom *= MathF.Pow(1f - Math.Clamp(zoomStep, 0f, 0.9f), input.ZoomDelta);
        zoom = Math.Clamp(zoom, minZoom, maxZoom);

        var desired = DesiredPosition();
        if (!_placed || smoothing <= 0f)
        {
            Node.Position = desired;
            _placed = true;
        }
        else
        {
            var k = 1f - MathF.Exp(-smoothing * dt);
            Node.Position = Vector3.Lerp(Node.Position, desired, k);
        }
        Node.LookAt(target.Position + lookOffset);
    }

    public Vector3 DesiredPosition()
    {
        if (target is null) return Node.Position;
        var f = target.Forward;
        var heading = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI + yawOffset;
        var frame = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchOffset * MathF.PI / 180f);
        return target.Position + Vector3.Transform(offset * zoom, frame);
    }
}

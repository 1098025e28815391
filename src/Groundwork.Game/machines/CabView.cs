using System.Numerics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Switches the level's camera between its orbit or follow rig and the driver's seat when
/// <see cref="Toggle"/> is called (an <see cref="AxisButton"/> on "CabView", key C, or a HUD
/// button). In the cab the camera rides
/// on <see cref="cabView"/> (a node in the cab) with a wider field of view; leaving gives the rig back.
/// From the seat the camera controls still work: drag or the look axes turn the driver's head
/// within limits, the wheel or the zoom axis narrows the view.
/// </summary>
public sealed class CabView : Component
{
    public Node? cameraNode;
    public Node? cabView;
    public float cabFieldOfView = 72f;
    public bool inCab;
    /// <summary>Head turn from the seat, degrees: yaw right of ahead, pitch down; kept within the limits.</summary>
    public float lookYaw;
    public float lookPitch;
    public float maxLookYaw = 110f;
    public float minLookPitch = -35f;
    public float maxLookPitch = 50f;
    /// <summary>Degrees per dragged pixel and per second at full stick or key.</summary>
    public float dragSpeed = 0.2f;
    public float stickSpeed = 90f;
    /// <summary>Fraction of the field of view one wheel notch takes off; never narrower than <see cref="minFieldOfView"/>.</summary>
    public float zoomStep = 0.1f;
    public float minFieldOfView = 30f;

    private float _rigFieldOfView;
    private float _zoom = 1f;
    private MissingReferences _missing;

    protected override void Start()
    {
        // Level data (or --view cab) may start a level in the cab.
        if (!inCab && !CameraViews.StartsIn(CameraView.Cab)) return;
        inCab = true;
        Apply(true);
    }

    /// <summary>Cab view on or off.</summary>
    public void Toggle()
    {
        inCab = !inCab;
        Apply(inCab);
    }

    protected override void LateUpdate()
    {
        if (!inCab || cameraNode is null || cabView is null) return;
        var engine = Engine!;
        var input = engine.Rendering.CameraInput;
        var dt = engine.Clock.UnscaledDeltaTime;
        var look = input.LookDelta * dragSpeed + input.LookStick * (stickSpeed * dt);
        lookYaw = Math.Clamp(lookYaw + look.X, -maxLookYaw, maxLookYaw);
        lookPitch = Math.Clamp(lookPitch + look.Y, minLookPitch, maxLookPitch);
        var head = Euler.ToQuaternion(new Vector3(lookPitch, lookYaw, 0f));
        cameraNode.SetPositionAndRotation(cabView.Position, Quaternion.Normalize(cabView.Rotation * head));

        if (input.ZoomDelta != 0f && cameraNode.GetComponent<Camera>() is { } camera)
        {
            var widest = MathF.Max(cabFieldOfView, minFieldOfView);
            _zoom = Math.Clamp(_zoom * MathF.Pow(1f - Math.Clamp(zoomStep, 0f, 0.9f), input.ZoomDelta), minFieldOfView / widest, 1f);
            camera.fieldOfView = widest * _zoom;
        }
    }

    private void Apply(bool cab)
    {
        if (!_missing.Has(this, cameraNode, nameof(cameraNode), "the view does not change")) return;
        if (cab && !_missing.Has(this, cabView, nameof(cabView), "the view does not change"))
        {
            inCab = false;
            return;
        }
        if (cameraNode.GetComponent<OrbitCamera>() is { } orbit) orbit.Enabled = !cab;
        if (cameraNode.GetComponent<FollowCamera>() is { } follow) follow.Enabled = !cab;
        if (cameraNode.GetComponent<Camera>() is not { } camera) return;
        if (cab)
        {
            _rigFieldOfView = camera.fieldOfView;
            camera.fieldOfView = cabFieldOfView;
            _zoom = 1f; // each time in the seat starts with the full view
        }
        else if (_rigFieldOfView > 0f)
        {
            camera.fieldOfView = _rigFieldOfView;
        }
    }
}

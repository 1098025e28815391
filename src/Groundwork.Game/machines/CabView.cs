using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Switches the level's camera between its orbit or follow rig and the driver's seat when
/// <see cref="Toggle"/> is called (an <see cref="AxisButton"/> on "CabView", key C, or a HUD
/// button). In the cab the camera rides
/// on <see cref="cabView"/> (a node in the cab) with a wider field of view; leaving gives the rig back.
/// </summary>
public sealed class CabView : Component
{
    public Node? cameraNode;
    public Node? cabView;
    public float cabFieldOfView = 72f;
    public bool inCab;

    private float _rigFieldOfView;
    private MissingReferences _missing;

    protected override void Start()
    {
        if (inCab) Apply(true);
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
        cameraNode.SetPositionAndRotation(cabView.Position, cabView.Rotation);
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
        }
        else if (_rigFieldOfView > 0f)
        {
            camera.fieldOfView = _rigFieldOfView;
        }
    }
}

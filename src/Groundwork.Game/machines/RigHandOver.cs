using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// What a machine view (hook, bucket) does to the level's camera rig when it takes the camera and
/// gives it back: the orbit and follow rigs stop and start, and the view's field of view stands in
/// for the rig's while it is on.
/// </summary>
internal struct RigHandOver
{
    private float _rigFieldOfView;

    /// <summary>Takes the camera on <paramref name="cameraNode"/> for a view, or gives it back; false when the node has no camera.</summary>
    public bool Set(Node cameraNode, bool viewOn, float fieldOfView)
    {
        if (cameraNode.GetComponent<OrbitCamera>() is { } orbit) orbit.Enabled = !viewOn;
        if (cameraNode.GetComponent<FollowCamera>() is { } follow) follow.Enabled = !viewOn;
        if (cameraNode.GetComponent<Camera>() is not { } camera) return false;
        if (viewOn)
        {
            _rigFieldOfView = camera.fieldOfView;
            camera.fieldOfView = fieldOfView;
        }
        else if (_rigFieldOfView > 0f) camera.fieldOfView = _rigFieldOfView;
        return true;
    }
}

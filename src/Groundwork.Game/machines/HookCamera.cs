using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// A view down the rope onto the hook and its load, as the camera some cranes carry at the boom
/// tip or trolley: <see cref="Toggle"/> (the "HookView" button) puts the level's camera
/// <see cref="below"/> metres under the rope's anchor looking at the hook, and gives the orbit rig
/// (or the cab, which it leaves first) back when toggled again.
/// </summary>
public sealed class HookCamera : Component
{
    public Node? cameraNode;
    public Rope? rope;
    public CabView? cab;
    public float below = 1.2f;
    public float fieldOfView = 60f;
    public bool on;

    private RigHandOver _rig;
    private MissingReferences _missing;

    protected override void Start()
    {
        // Level data (or --view hook) may start a level in the hook view.
        if (!on && !CameraViews.StartsIn(CameraView.Hook)) return;
        on = false;
        Toggle();
    }

    public void Toggle()
    {
        if (!_missing.Has(this, cameraNode, nameof(cameraNode), "the view does not change")
            || !_missing.Has(this, rope, nameof(rope), "the view does not change")) return;
        if (!on && cab is { inCab: true }) cab.Toggle();
        on = !on;
        _rig.Set(cameraNode, on, fieldOfView);
    }

    protected override void LateUpdate()
    {
        if (!on || cameraNode is null || rope is null) return;
        if (cab is { inCab: true })
        {
            // The cab took the camera: the hook view is off.
            on = false;
            return;
        }
        var anchor = rope.AnchorPoint;
        var eye = anchor - Vector3.UnitY * below;
        var hook = rope.HookPoint;
        // Looking nearly straight down: the crane's forward (the rope's node) keeps the picture upright.
        var up = rope.Node.Forward;
        up.Y = 0f;
        if (up.LengthSquared() < 1e-6f) up = Vector3.UnitZ;
        cameraNode.Position = eye;
        if (Vector3.DistanceSquared(eye, hook) > 1e-4f) cameraNode.LookAt(hook - Vector3.UnitY * 0.5f, Vector3.Normalize(up));
    }
}

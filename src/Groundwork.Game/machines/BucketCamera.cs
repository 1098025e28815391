using System.Numerics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// A close view of an excavator's bucket from beside and above it, so the teeth cutting the soil
/// and the fill inside the bucket can be seen: <see cref="Toggle"/> (the "BucketView" button and
/// key) puts the level's camera <see cref="side"/> metres to the right of <see cref="target"/> (a
/// point in the bucket) across the arm, <see cref="ahead"/> metres out past it and
/// <see cref="above"/> metres over it, looking back at the teeth and into the mouth; it rides
/// with the bucket wherever the linkage takes it, and never drops below <see cref="overSwing"/>
/// metres over <see cref="swing"/> (the part that swings with the arm), so a bucket deep in a
/// trench is seen from above the trench's edge. Toggled again it gives the orbit rig back; the cab
/// view and this one leave each other.
/// </summary>
public sealed class BucketCamera : Component
{
    public Node? cameraNode;
    public Node? target;
    public Node? swing;
    public CabView? cab;
    public float side = 3.5f;
    public float ahead = 0.5f;
    public float above = 3.5f;
    public float overSwing = 2f;
    public float fieldOfView = 45f;
    public bool on;

    private RigHandOver _rig;
    private MissingReferences _missing;

    protected override void Start()
    {
        // Level data (or --view bucket) may start a level in the bucket view.
        if (!on && !CameraViews.StartsIn(CameraView.Bucket)) return;
        on = false;
        Toggle();
    }

    public void Toggle()
    {
        if (!_missing.Has(this, cameraNode, nameof(cameraNode), "the view does not change")
            || !_missing.Has(this, target, nameof(target), "the view does not change")
            || !_missing.Has(this, swing, nameof(swing), "the view does not change")) return;
        if (!on && cab is { inCab: true }) cab.Toggle();
        on = !on;
        if (_rig.Set(cameraNode, on, fieldOfView) && on) Place();
    }

    protected override void LateUpdate()
    {
        if (!on) return;
        if (cab is { inCab: true })
        {
            // The cab took the camera: the bucket view is off.
            on = false;
            return;
        }
        Place();
    }

    private void Place()
    {
        if (cameraNode is null || target is null || swing is null) return;
        var point = target.Position;
        // Across the arm, level: the swing's right, whatever the boom's and the bucket's angles.
        var across = Level(swing.Right, Vector3.UnitX);
        // Out from the machine past the bucket, so the view looks back at the teeth and into the mouth.
        var outward = Level(point - swing.Position, Level(swing.Forward, Vector3.UnitZ));
        var eye = point + across * side + outward * ahead + Vector3.UnitY * above;
        eye.Y = MathF.Max(eye.Y, swing.Position.Y + overSwing);
        cameraNode.Position = eye;
        cameraNode.LookAt(point, Vector3.UnitY);
    }

    private static Vector3 Level(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }
}

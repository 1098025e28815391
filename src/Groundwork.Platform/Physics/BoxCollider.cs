/*
 * Stores the box size unscaled and reports real changes through ShapeChanged; scale is multiplied
 * in when the physics shape is created.
 */
using System.Numerics;
using Groundwork.Platform.Content;
using Jitter2.Collision.Shapes;

namespace Groundwork.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/> in the node's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [Measured(Measure.Size)]
    public Vector3 size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        // Negative sizes or scales lose their sign and flat axes keep a minimum thickness: size
        // (2, 0, 1) at scale (1, 1, -3) gives (2, 0.0001, 3).
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));
        return new BoxColliderShape(this, s);
    }

    internal override void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba) =>
        DebugLines.Box(drawer, world, center, _size, rgba);
}

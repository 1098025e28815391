/*
 * Builds the solver's cylinder and the debug outline from the same collider, with ScaledSize
 * turning the node's scale into a radius and height for the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Groundwork.Platform.Physics;

/// <summary>A flat-ended cylinder along its axis, centred on <see cref="Collider.center"/>.</summary>
public sealed class CylinderCollider : AxisCollider
{
    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        ScaledSize(scale, out var r, out var h);
        // The shape takes height before radius, the reverse of ScaledSize's out order, and a swap
        // would still compile.
        return new CylinderColliderShape(this, h, r);
    }

    internal override void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba) => DrawTube(drawer, world, false, rgba);
}

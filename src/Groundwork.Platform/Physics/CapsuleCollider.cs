using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Groundwork.Platform.Physics;

/// <summary>A capsule: <see cref="AxisCollider.height"/> includes both caps; shorter than its diameter it is a sphere.</summary>
public sealed class CapsuleCollider : AxisCollider
{
    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        ScaledSize(scale, out var r, out var h);
        return new CapsuleColliderShape(this, r, MathF.Max(0f, h - 2f * r));
    }

    internal override void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba) => DrawTube(drawer, world, true, rgba);
}

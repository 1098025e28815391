using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

// Jitter shapes that know the collider they were built for, so filters, queries and contact
// events map a proxy back to our component without a lookup table.

internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxColliderShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereColliderShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleColliderShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CylinderColliderShape(Collider owner, float height, float radius) : CylinderShape(height, radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class HullColliderShape(Collider owner, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TriangleColliderShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A convex collider placed off the body origin or turned against it (compound parts, centres, capsule axes).</summary>
internal sealed class OffsetColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/*
 * Gives the physics world a convex sphere and draws its debug outline, both sized by the absolute
 * radius times the node's largest scale component.
 */
using System.Numerics;
using Groundwork.Platform.Content;
using Jitter2.Collision.Shapes;

namespace Groundwork.Platform.Physics;

/// <summary>A sphere; a non-uniform node scale uses its largest component.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [Measured(Measure.Size)]
    public float radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the 1e-4 floor keeps the sphere's size above
        // zero when radius or scale is 0.
        return new SphereColliderShape(this, MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), 1e-4f));
    }

    internal override void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba)
    {
        var c = Vector3.Transform(center, world);
        DebugLines.Sphere(drawer, c, world, MathF.Abs(_radius) * MaxAbs(DebugLines.Scale(world)), rgba);
    }
}

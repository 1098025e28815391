using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;
using Jitter2.Collision.Shapes;

namespace Groundwork.Platform.Physics;

/// <summary>
/// A collision volume on a node, scaled by the node's world scale. It belongs to the nearest
/// <see cref="RigidBody"/> at or above its node; without one it is a static body when its node
/// is marked static, otherwise a kinematic body that follows the node every physics step.
/// Switching the component off (or its node) takes it out of the simulation at the next step.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps and takes no part in contacts.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            FilterTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the volume in the node's local space.</summary>
    [Measured(Measure.Position)]
    public Vector3 center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null.</summary>
    public RigidBody? attachedRigidbody => Binding?.Component is { Registered: true } rb ? rb : null;

    /// <summary>True while the collider is part of the simulation (its shapes are built at the next physics step).</summary>
    public bool IsInSimulation => Registered;

    /// <summary>The node's layer, read by the solver's filter threads (a layer change takes effect for new contacts).</summary>
    internal int Layer => Node.Layer;

    // Bridge state, owned by the physics world (main thread only, except the filter's trigger mirror).
    internal PhysicsWorld? World;
    internal bool Registered;
    internal bool DirtyQueued;
    internal int RegisteredIndex = -1;
    internal int Id;
    internal BodyBinding? Binding;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal Vector3 BuiltScale;
    internal ShapePose BodyPose;
    internal bool FilterTrigger;

    protected internal override void OnEnable()
    {
        FilterTrigger = _isTrigger;
        Engine?.Physics.Register(this);
    }

    protected internal override void OnDisable() => World?.Unregister(this);

    /// <summary>Rebuilds this collider's shapes at the next physics step.</summary>
    protected void ShapeChanged() => World?.MarkDirty(this);

    /// <summary>The convex shape, already scaled, before placement. Null for colliders made of triangles.</summary>
    internal abstract RigidBodyShape? CreateConvexShape(Vector3 scale);

    /// <summary>Where the convex shape sits in the node's frame: the scaled centre, and a turn for axis-aligned shapes.</summary>
    internal virtual void Placement(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
    }

    /// <summary>Triangle colliders (terrain, non-convex meshes) add their triangles, transformed into body space.</summary>
    internal virtual void CreateTriangleShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes) { }

    /// <summary>Outline for the debug view, in world space.</summary>
    internal abstract void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

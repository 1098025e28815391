using System.Numerics;
using Groundwork.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

// Structure: which Jitter body each collider belongs to, and rebuilding exactly the bodies whose
// colliders, rigid body or hierarchy changed.
public sealed partial class PhysicsWorld
{
    private readonly List<BodyBinding> _bindings = [];
    private readonly Dictionary<Node, BodyBinding> _byNode = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<Collider> _dirtyColliders = [];
    private readonly List<RigidBody> _rigidBodyChanges = [];
    private readonly List<Node> _dirtyNodes = [];
    private readonly List<BodyBinding> _dirtyBindings = [];
    private readonly List<Collider> _registered = [];
    private readonly List<RigidBodyShape> _scratchShapes = [];
    private readonly List<PendingShape> _pendingShapes = [];
    private bool _structureDirty;
    private bool _orderDirty;
    private bool _triggerListDirty;
    private bool _flushing;
    private bool _inSolve;
    private bool _dispatching;
    private int _nextColliderId = 1;
    private int _nextSequence;

    private struct PendingShape
    {
        public Collider Collider;
        public RigidBodyShape Inner;
        public Vector3 Position;
        public Quaternion Rotation;
        public bool Solid;
    }

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.World = this;
        c.Registered = true;
        if (c.Id == 0) c.Id = _nextColliderId++;
        _registered.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _registered.Remove(c);
        DropTriggerPairs(c);
        DropCollisionPairs(c);
        MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Registered && c.Binding is null) return;
        if (!c.DirtyQueued)
        {
            c.DirtyQueued = true;
            _dirtyColliders.Add(c);
        }
        _structureDirty = true;
    }

    internal void Register(RigidBody rb)
    {
        if (rb.Registered) return;
        rb.World = this;
        rb.Registered = true;
        _rigidBodyChanges.Add(rb);
        _structureDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _rigidBodyChanges.Add(rb);
        _structureDirty = true;
    }

    internal void MassChanged(RigidBody rb) => MotionChanged(rb);

    internal void MotionChanged(RigidBody rb)
    {
        if (rb.Binding is { } b) MarkBindingDirty(b);
    }

    private void OnHierarchyChanged(Node node)
    {
        _dirtyNodes.Add(node);
        _structureDirty = true;
    }

    private void MarkBindingDirty(BodyBinding b)
    {
        if (b.Removed) return;
        if (!b.Dirty)
        {
            b.Dirty = true;
            _dirtyBindings.Add(b);
        }
        _structureDirty = true;
    }

    /// <summary>Applies queued structure changes now (not during the solve or a flush).</summary>
    internal void FlushStructure()
    {
        if (!_structureDirty || _flushing || _inSolve || _disposed) return;
        _flushing = true;
        try
        {
            // Changes made by the rebuild itself (none expected) wait for the next flush.
            _structureDirty = false;
            for (var i = 0; i < _rigidBodyChanges.Count; i++) ApplyRigidBodyChange(_rigidBodyChanges[i]);
            _rigidBodyChanges.Clear();
            for (var i = 0; i < _dirtyNodes.Count; i++) MarkSubtree(_dirtyNodes[i]);
            _dirtyNodes.Clear();
            for (var i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.DirtyQueued = false;
                Reassign(c);
            }
            _dirtyColliders.Clear();
            for (var i = 0; i < _dirtyBindings.Count; i++)
            {
                var b = _dirtyBindings[i];
                b.Dirty = false;
                if (!b.Removed) Rebuild(b);
            }
            _dirtyBindings.Clear();
            if (_orderDirty) SortBindings();
            if (_triggerListDirty) RebuildTriggerList();
            AttachPendingRopes();
        }
        finally
        {
            _flushing = false;
        }
    }

    private void ApplyRigidBodyChange(RigidBody rb)
    {
        var live = rb.Registered && !rb.IsDestroyed;
        if (live)
        {
            var b = GetOrCreateBinding(rb.Node);
            if (b.Component is null || !b.Component.Registered)
            {
                if (b.Component is { } old && old != rb) old.Binding = null;
                b.Component = rb;
            }
            else if (b.Component != rb)
            {
                Warn($"physics: '{rb.Node.Path}' has two rigid bodies; the second one is ignored");
            }
            if (b.Component == rb) rb.Binding = b;
            MarkBindingDirty(b);
        }
        else if (rb.Binding is { } b)
        {
            if (b.Component == rb)
            {
                b.Component = null;
                MarkBindingDirty(b);
            }
            rb.Binding = null;
        }
        // Colliders below may now belong to this body, an ancestor's, or none.
        MarkSubtree(rb.Node);
    }

    private void MarkSubtree(Node node)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && (c.Registered || c.Binding is not null)) MarkDirty(c);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) MarkSubtree(children[i]);
    }

    private void Reassign(Collider c)
    {
        var old = c.Binding;
        if (c.Registered && !c.IsDestroyed && c.Node.ActiveInHierarchy)
        {
            var owner = GetOrCreateBinding(FindOwnerNode(c.Node));
            if (old != owner)
            {
                if (old is not null)
                {
                    old.Colliders.Remove(c);
                    MarkBindingDirty(old);
                }
                owner.Colliders.Add(c);
                c.Binding = owner;
            }
            MarkBindingDirty(owner);
        }
        else if (old is not null)
        {
            old.Colliders.Remove(c);
            MarkBindingDirty(old);
            c.Binding = null;
            ForgetShapes(c);
        }
        _triggerListDirty = true;
    }

    /// <summary>The node of the nearest live rigid body at or above <paramref name="node"/>, else the node itself.</summary>
    private static Node FindOwnerNode(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (LiveRigidBody(n) is not null) return n;
        return node;
    }

    private static RigidBody? LiveRigidBody(Node n)
    {
        var comps = n.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody { Registered: true, IsDestroyed: false } rb) return rb;
        return null;
    }

    private BodyBinding GetOrCreateBinding(Node node)
    {
        if (_byNode.TryGetValue(node, out var b)) return b;
        b = new BodyBinding(this, node, _world.CreateRigidBody(), _nextSequence++);
        b.Body.Friction = DefaultFriction;
        _byNode.Add(node, b);
        _bindings.Add(b);
        _orderDirty = true;
        return b;
    }

    private void RemoveBinding(BodyBinding b)
    {
        if (b.Body.IsValid) _world.Remove(b.Body);
        b.Detach();
        _byNode.Remove(b.Node);
        _bindings.Remove(b);
        if (b.Component is { } rb && rb.Binding == b) rb.Binding = null;
    }

    /// <summary>Parents before children (a parent's write-back moves its children), then creation order.</summary>
    private void SortBindings()
    {
        _orderDirty = false;
        foreach (var b in _bindings) b.Depth = DepthOf(b.Node);
        _bindings.Sort(static (x, y) => x.Depth != y.Depth ? x.Depth.CompareTo(y.Depth) : x.Sequence.CompareTo(y.Sequence));
    }

    private static int DepthOf(Node n)
    {
        var d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        c.Shapes.Clear();
    }

    private void Rebuild(BodyBinding b)
    {
        var body = b.Body;
        if (body.Shapes.Count > 0)
        {
            _scratchShapes.Clear();
            for (var i = 0; i < body.Shapes.Count; i++) _scratchShapes.Add(body.Shapes[i]);
            body.RemoveShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
            _scratchShapes.Clear();
        }
        foreach (var c in b.Colliders)
        {
            ForgetShapes(c);
            DropCollisionPairs(c);
        }

        var rb = b.Component is { Registered: true } live ? live : null;
        if (b.Colliders.Count == 0 && rb is null)
        {
            RemoveBinding(b);
            return;
        }
        b.Kind = rb is not null ? (rb.isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic) : b.Node.IsStatic ? BodyKind.Static : BodyKind.Follower;
        var node = b.Node;
        var rootScale = node.LossyScale;
        b.HasChildColliders = false;
        _pendingShapes.Clear();
        var com = Vector3.Zero;
        var unitMass = 0f;
        foreach (var c in b.Colliders)
        {
            c.BodyPose = RelativePose(c.Node, node, rootScale);
            c.BuiltScale = c.Node.LossyScale;
            if (c.Node != node) b.HasChildColliders = true;
            var inner = c.CreateConvexShape(c.BodyPose.Scale);
            c.Placement(c.BodyPose.Scale, out var offset, out var turn);
            if (inner is null)
            {
                if (b.Kind is BodyKind.Dynamic or BodyKind.Kinematic && c is MeshCollider or TerrainCollider)
                {
                    Warn($"physics: {c.GetType().Name} on '{c.Node.Path}' is not convex and cannot move with the rigid body on '{node.Path}'; it is ignored");
                    continue;
                }
                if (c is TerrainCollider { IsValidField: false })
                    Warn($"physics: TerrainCollider on '{c.Node.Path}' needs resolutionX × resolutionZ heights (at least 2 × 2); it is ignored");
                c.CreateTriangleShapes(ToBodyMatrix(c.BodyPose), c.Shapes);
                continue;
            }
            var p = new PendingShape
            {
                Collider = c,
                Inner = inner,
                Position = c.BodyPose.Position + Vector3.Transform(offset, c.BodyPose.Rotation),
                Rotation = Quaternion.Normalize(c.BodyPose.Rotation * turn),
                Solid = !c.isTrigger,
            };
            if (b.Kind == BodyKind.Dynamic && p.Solid)
            {
                inner.CalculateMassInertia(out _, out var innerCom, out var m);
                com += (p.Position + Vector3.Transform(innerCom, p.Rotation)) * m;
                unitMass += m;
            }
            _pendingShapes.Add(p);
        }
        com = unitMass > 0f ? com / unitMass : Vector3.Zero;
        b.CenterOfMass = com;
        foreach (var p in _pendingShapes)
        {
            var t = p.Position - com;
            var needsOffset = p.Collider.Node != node || t.LengthSquared() > 1e-12f || MathF.Abs(p.Rotation.W) < 1f - 1e-7f;
            p.Collider.Shapes.Add(needsOffset
                ? new OffsetColliderShape(p.Collider, p.Inner, t, JMatrix.CreateFromQuaternion(p.Rotation))
                : p.Inner);
        }
        _pendingShapes.Clear();

        body.MotionType = b.Kind switch
        {
            BodyKind.Dynamic => MotionType.Dynamic,
            BodyKind.Static => MotionType.Static,
            _ => MotionType.Kinematic,
        };
        _scratchShapes.Clear();
        foreach (var c in b.Colliders)
            foreach (var s in c.Shapes)
            {
                _scratchShapes.Add(s);
                _shapeOwners[s.ShapeId] = c;
            }
        if (_scratchShapes.Count > 0) body.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
        _scratchShapes.Clear();

        var rot = node.Rotation;
        var pos = node.Position;
        body.Orientation = rot;
        body.Position = pos + Vector3.Transform(com, rot);
        b.NoteWritten();
        b.PreviousPosition = b.CurrentPosition = pos;
        b.PreviousRotation = b.CurrentRotation = rot;
        if (b.Kind == BodyKind.Dynamic)
        {
            SetMass(b, rb!.mass);
            body.SetActivationState(true);
        }
        else if (b.Kind != BodyKind.Static)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (rb is not null)
        {
            // Values set on the component before it had a body (velocity included) apply once.
            rb.ApplyTo(body, b.AppliedComponent != rb);
            b.AppliedComponent = rb;
        }
        _triggerListDirty = true;
    }

    private void Warn(string line) => Engine.Log.Once(line, Logging.LogLevel.Warning, line);

    /// <summary>Mass from the rigid body, inertia from the solid shapes (unit density, scaled), about the centre of mass.</summary>
    private static void SetMass(BodyBinding b, float mass)
    {
        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, i);
                unitMass += m;
            }
        }
        inertia = unitMass > 0f
            ? JSymmetricMatrix.Multiply(inertia, mass / unitMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        b.Body.SetMassInertia(inertia, mass, false);
    }

    /// <summary>A collider node's pose in the body node's unscaled frame (scale accumulated from the body node down).</summary>
    internal static ShapePose RelativePose(Node node, Node root, Vector3 rootScale)
    {
        if (node == root || node.Parent is null) return ShapePose.Root(rootScale);
        return RelativePose(node.Parent, root, rootScale).Child(node.LocalPosition, node.LocalRotation, node.LocalScale);
    }

    private static Matrix4x4 ToBodyMatrix(in ShapePose pose) =>
        Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position);
}

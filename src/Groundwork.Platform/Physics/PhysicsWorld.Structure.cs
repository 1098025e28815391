/*
 * Keeps the mapping from nodes to Jitter bodies current as colliders, rigid bodies and the node
 * hierarchy change. Register, unregister and change calls only queue work and set a dirty flag;
 * FlushStructure later drains the queues in a fixed order, from rigid bodies to nodes to colliders
 * to bindings. A collider belongs to the binding of the nearest live rigid body at or above its
 * node, or else to a binding on its own node. The bindings list is then sorted parents first,
 * which the write-back of nested dynamic bodies relies on.
 */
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
    /// <summary>
    /// Keyed by ShapeId; ForgetShapes takes a collider's entries out before its shape list is
    /// cleared.
    /// </summary>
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
    /// <summary>
    /// Starts at 1 because an Id of 0 marks a collider that has not been given one yet.
    /// </summary>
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
        // The Id survives unregistering, so a collider that returns keeps the same trigger pair
        // keys.
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.RegisteredIndex = _registered.Count;
        _registered.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        SwapRemove(_registered, c.RegisteredIndex, static (x, i) => x.RegisteredIndex = i);
        DropTriggerPairs(c);
        DropCollisionPairs(c);
        // The binding is still set here, which is what lets MarkDirty queue a collider that is no
        // longer registered; the next flush then detaches it.
        MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        // A collider with neither a registration nor a binding has nothing to build or to take
        // down.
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

    /// <summary>A built dynamic body takes the new mass at once: no rebuild, so its contacts go on (no second collision enter).</summary>
    internal void MassChanged(RigidBody rb)
    {
        // The mass is set in place only on a clean, built dynamic body outside the solve. In other
        // cases the change goes through a rebuild, which does nothing if the body has no binding
        // yet.
        if (rb.Binding is { Kind: BodyKind.Dynamic, Dirty: false, Removed: false } b && b.Component == rb && !_inSolve)
        {
            SetMass(b, rb.mass);
            return;
        }
        MotionChanged(rb);
    }

    internal void MotionChanged(RigidBody rb)
    {
        if (rb.Binding is { } b) MarkBindingDirty(b);
    }

    /// <summary>A node was re-parented, switched on or off or destroyed (the engine passes on every change).</summary>
    internal void OnHierarchyChanged(Node node)
    {
        if (_disposed) return;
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
        // An early return leaves the queues and the dirty flag as they are, so a later call still
        // applies the changes.
        if (!_structureDirty || _flushing || _inSolve || _disposed) return;
        _flushing = true;
        try
        {
            // Changes made by the rebuild itself (none expected) wait for the next flush.
            _structureDirty = false;
            // The order matters: each stage feeds the next. Rigid body changes and moved nodes
            // mark colliders, reassigned colliders mark bindings, and bindings are rebuilt once
            // all their colliders are known.
            for (var i = 0; i < _rigidBodyChanges.Count; i++) ApplyRigidBodyChange(_rigidBodyChanges[i]);
            _rigidBodyChanges.Clear();
            for (var i = 0; i < _dirtyNodes.Count; i++) MarkSubtree(_dirtyNodes[i]);
            _dirtyNodes.Clear();
            for (var i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                // Cleared before the work, so that a new mark made from here on is queued again
                // and not lost.
                c.DirtyQueued = false;
                Reassign(c);
            }
            _dirtyColliders.Clear();
            for (var i = 0; i < _dirtyBindings.Count; i++)
            {
                var b = _dirtyBindings[i];
                b.Dirty = false;
                if (!b.Removed) RebuildOrLeaveOut(b);
            }
            _dirtyBindings.Clear();
            if (_orderDirty) SortBindings();
            // Comes after the rebuilds because a trigger is listed only if it has shapes. Ropes
            // follow last, since they compare the hook's current body and centre version.
            if (_triggerListDirty) RebuildTriggerList();
            AttachPendingRopes();
        }
        finally
        {
            // Reset even when a rebuild throws; otherwise each later flush would return at once.
            _flushing = false;
        }
    }

    private void ApplyRigidBodyChange(RigidBody rb)
    {
        // The queue does not say whether a body was added or removed; its state now decides. A
        // body added and removed before the flush appears twice, and both entries take the removal
        // path.
        var live = rb.Registered && !rb.IsDestroyed;
        if (live)
        {
            var b = GetOrCreateBinding(rb.Node);
            if (b.Component is null || !b.Component.Registered)
            {
                // Cutting the old component's link keeps its own queued removal, if handled later,
                // from clearing the new component.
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

    /// <summary>
    /// Walks the whole subtree, including unregistered colliders that still hold a binding and must
    /// be detached.
    /// </summary>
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
        // A registered collider on an inactive node counts as gone and loses its binding and
        // shapes.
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
            // Marked even when the owner is unchanged, because the collider itself may have
            // changed and needs new shapes.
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
        // The body starts without shapes; callers mark the binding dirty so that the flush builds
        // it.
        b = new BodyBinding(this, node, _world.CreateRigidBody(), _nextSequence++);
        b.Body.Friction = DefaultFriction;
        _byNode.Add(node, b);
        b.Index = _bindings.Count;
        _bindings.Add(b);
        _orderDirty = true;
        _tableDirty = true;
        return b;
    }

    private void RemoveBinding(BodyBinding b)
    {
        if (b.Body.IsValid) _world.Remove(b.Body);
        b.Detach();
        _byNode.Remove(b.Node);
        // The swap breaks the parents-first order, hence the request to sort again.
        SwapRemove(_bindings, b.Index, static (x, i) => x.Index = i);
        _orderDirty = true;
        _tableDirty = true;
        if (b.Component is { } rb && rb.Binding == b) rb.Binding = null;
    }

    /// <summary>Parents before children (a parent's write-back moves its children), then creation order.</summary>
    private void SortBindings()
    {
        _orderDirty = false;
        _tableDirty = true;
        foreach (var b in _bindings) b.Depth = DepthOf(b.Node);
        // List.Sort is not stable, so Sequence settles ties and gives the same order each time.
        _bindings.Sort(static (x, y) => x.Depth != y.Depth ? x.Depth.CompareTo(y.Depth) : x.Sequence.CompareTo(y.Sequence));
        // RemoveBinding finds its entry by Index, so it must match the sorted position.
        for (var i = 0; i < _bindings.Count; i++) _bindings[i].Index = i;
        _nestedDynamics = false;
        foreach (var b in _bindings)
        {
            if (b.Kind != BodyKind.Dynamic) continue;
            // Checks all ancestors, not just the parent: a dynamic body two levels below another
            // still counts as nested.
            for (var p = b.Node.Parent; p is not null && !_nestedDynamics; p = p.Parent)
                if (_byNode.TryGetValue(p, out var above) && above.Kind == BodyKind.Dynamic) _nestedDynamics = true;
            if (_nestedDynamics) break;
        }
    }

    /// <summary>Removes the item at <paramref name="index"/> by moving the last one into its place (order is restored by sorting).</summary>
    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        // Removing index 1 from [a, b, c, d] moves d into slot 1, tells it its new index and
        // leaves [a, d, c]. Removing the last item moves nothing.
        var last = list.Count - 1;
        if (index < last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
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
}

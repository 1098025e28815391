using Groundwork.Platform.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

// Triggers: after each solve, every trigger shape queries the tree for overlapping shapes (this
// also sees sleeping and kinematic bodies, which Jitter's own filters miss). The set of pairs is
// compared with the previous step's for enter, stay and exit.
//
// Rules: a pair counts when one side is a trigger, the two belong to different bodies, not both
// are static, and their layers are not ignored. A collider switched off, made inactive or
// destroyed drops its pairs without an exit call; switched on again inside a trigger it enters anew.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _triggers = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _previousPairs = [];
    private HashSet<long> _pairKeys = [];
    private HashSet<long> _previousKeys = [];
    private readonly List<TriggerPair> _exits = [];
    private readonly List<Collider> _lateDrops = [];
    private static readonly Comparison<TriggerPair> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    private readonly record struct TriggerPair(long Key, Collider A, Collider B);

    internal static long PairKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    private void RebuildTriggerList()
    {
        _triggerListDirty = false;
        _triggers.Clear();
        foreach (var c in _registered)
            if (c.isTrigger && c.Shapes.Count > 0) _triggers.Add(c);
        _triggers.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    private void DetectTriggers()
    {
        (_pairs, _previousPairs) = (_previousPairs, _pairs);
        (_pairKeys, _previousKeys) = (_previousKeys, _pairKeys);
        _pairs.Clear();
        _pairKeys.Clear();
        var tree = _world.DynamicTree;
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (!trigger.Registered || trigger.Binding is null) continue;
            var shapes = trigger.Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(_candidates, box);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not IColliderShape { Owner: var other } otherShape) continue;
                    if (other == trigger || !other.Registered || other.Binding is null || other.Binding == trigger.Binding) continue;
                    if (trigger.Binding.IsStatic && other.Binding.IsStatic) continue;
                    if (_matrix.IsIgnored(trigger.Layer, other.Layer)) continue;
                    var key = PairKey(trigger.Id, other.Id);
                    if (_pairKeys.Contains(key)) continue;
                    if (!Overlaps(shape, (RigidBodyShape)otherShape)) continue;
                    _pairKeys.Add(key);
                    _pairs.Add(trigger.Id < other.Id ? new TriggerPair(key, trigger, other) : new TriggerPair(key, other, trigger));
                }
            }
        }
        _candidates.Clear();
        _pairs.Sort(ByKey);
    }

    internal static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA is null || bodyB is null) return false;
        JQuaternion oa = bodyA.Orientation, ob = bodyB.Orientation;
        JVector pa = bodyA.Position, pb = bodyB.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private void DispatchTriggers()
    {
        _exits.Clear();
        foreach (var p in _previousPairs)
            if (!_pairKeys.Contains(p.Key)) _exits.Add(p);
        foreach (var p in _exits)
        {
            if (!p.A.Registered || !p.B.Registered) continue;
            DispatchTriggerPair(TriggerPhase.Exit, p.A, p.B);
        }
        _exits.Clear();
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (!p.A.Registered || !p.B.Registered) continue;
            DispatchTriggerPair(_previousKeys.Contains(p.Key) ? TriggerPhase.Stay : TriggerPhase.Enter, p.A, p.B);
        }
    }

    private enum TriggerPhase { Enter, Stay, Exit }

    private void DispatchTriggerPair(TriggerPhase phase, Collider a, Collider b)
    {
        DispatchTrigger(phase, a, b);
        // A callback that took either collider out of the simulation ends the pair here.
        if (a.Registered && b.Registered) DispatchTrigger(phase, b, a);
    }

    /// <summary>Calls the handlers on the collider's node and, if different, its rigid body's node.</summary>
    private void DispatchTrigger(TriggerPhase phase, Collider self, Collider other)
    {
        var bodyNode = self.Binding?.Component?.Node;
        CallTriggerHandlers(phase, self.Node, other);
        if (bodyNode is not null && bodyNode != self.Node) CallTriggerHandlers(phase, bodyNode, other);
    }

    private void CallTriggerHandlers(TriggerPhase phase, Node node, Collider other)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count && node.ActiveInHierarchy; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (phase)
            {
                case TriggerPhase.Enter when c is ITriggerEnterHandler:
                    Guard(c, "OnTriggerEnter", static (x, o) => ((ITriggerEnterHandler)x).OnTriggerEnter(o), other);
                    break;
                case TriggerPhase.Stay when c is ITriggerStayHandler:
                    Guard(c, "OnTriggerStay", static (x, o) => ((ITriggerStayHandler)x).OnTriggerStay(o), other);
                    break;
                case TriggerPhase.Exit when c is ITriggerExitHandler:
                    Guard(c, "OnTriggerExit", static (x, o) => ((ITriggerExitHandler)x).OnTriggerExit(o), other);
                    break;
            }
        }
    }

    /// <summary>The collider left the simulation: forget its pairs so no exit is reported and a return enters anew.</summary>
    private void DropTriggerPairs(Collider c)
    {
        if (_pairs.Count == 0) return;
        if (_dispatching)
        {
            // The pair lists are being walked; drop after the callbacks.
            _lateDrops.Add(c);
            return;
        }
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            _pairKeys.Remove(p.Key);
            _pairs.RemoveAt(i);
        }
    }

    private void ApplyLateDrops()
    {
        for (var i = 0; i < _lateDrops.Count; i++)
            if (!_lateDrops[i].Registered) DropTriggerPairs(_lateDrops[i]);
        _lateDrops.Clear();
    }

    /// <summary>Whether two colliders overlapped a trigger at the last step (for tests and tools).</summary>
    public bool AreOverlapping(Collider a, Collider b) => _pairKeys.Contains(PairKey(a.Id, b.Id));
}

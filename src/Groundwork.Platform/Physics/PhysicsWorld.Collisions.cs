using System.Numerics;
using Groundwork.Platform.Scene;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Groundwork.Platform.Physics;

// Collisions of solid pairs, from Jitter's contact begin/end events (raised on the stepping
// thread, while the contact is new, so velocities are those before the impact is resolved).
// Jitter raises them in the order its solver threads finished, so a step's events are handed
// out by collider pair (and, within a pair, as raised): handlers run in the same order every run.
// Only pairs with a handler on either side are tracked. A pair is one collider pair: a box
// rolling over several terrain triangles enters once. Rebuilt or removed colliders drop their
// pairs without an exit call (a rebuilt body reports its touching colliders again).
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, int> _collisionCounts = [];
    private readonly List<CollisionEvent> _collisionEvents = [];
    private readonly List<long> _scratchKeys = [];
    private readonly Collision _collision = new();

    private static readonly Comparison<CollisionEvent> ByPairThenRaised = static (x, y) =>
    {
        var byPair = x.Key.CompareTo(y.Key);
        return byPair != 0 ? byPair : x.Raised.CompareTo(y.Raised);
    };

    private struct CollisionEvent
    {
        public long Key;
        public int Raised;
        public UInt128 Shapes;
        public bool Enter;
        public Collider A;
        public Collider B;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        public int Count;
        public ContactPoint C0, C1, C2, C3;

        public readonly ContactPoint Get(int i) => i switch { 0 => C0, 1 => C1, 2 => C2, _ => C3 };

        public void Set(int i, ContactPoint p)
        {
            switch (i)
            {
                case 0: C0 = p; break;
                case 1: C1 = p; break;
                case 2: C2 = p; break;
                default: C3 = p; break;
            }
        }
    }

    internal void OnBeginCollide(BodyBinding binding, Arbiter arbiter)
    {
        // Raised on both bodies; handle it once.
        if (!_inSolve || arbiter.Body1 != binding.Body) return;
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        if (a == b || !WantsCollisionEvents(a) && !WantsCollisionEvents(b)) return;
        var key = PairKey(a.Id, b.Id);
        var shapes = ShapePair(data.Key.Key1, data.Key.Key2);
        if (_collisionCounts.TryGetValue(key, out var n))
        {
            _collisionCounts[key] = n + 1;
            // Another shape of the pair (a terrain triangle) began touching in the same step: the
            // enter reports the contact of the lowest shape pair, not whichever thread came first.
            var pending = PendingEnter(key);
            if (pending >= 0 && shapes.CompareTo(_collisionEvents[pending].Shapes) < 0)
                _collisionEvents[pending] = EnterEvent(key, _collisionEvents[pending].Raised, shapes, a, b, arbiter);
            return;
        }
        _collisionCounts.Add(key, 1);
        _collisionEvents.Add(EnterEvent(key, _collisionEvents.Count, shapes, a, b, arbiter));
    }

    private static UInt128 ShapePair(ulong x, ulong y) => x < y ? new UInt128(x, y) : new UInt128(y, x);

    private int PendingEnter(long key)
    {
        for (var i = _collisionEvents.Count - 1; i >= 0; i--)
            if (_collisionEvents[i].Key == key) return _collisionEvents[i].Enter ? i : -1;
        return -1;
    }

    private static CollisionEvent EnterEvent(long key, int raised, UInt128 shapes, Collider a, Collider b, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var e = new CollisionEvent { Key = key, Raised = raised, Shapes = shapes, Enter = true, A = a, B = b };
        JBody body1 = arbiter.Body1, body2 = arbiter.Body2;
        var first = Vector3.Zero;
        var mask = data.UsageMask;
        // Key1 belongs to the first body for contacts Jitter creates; keep the sides straight if not.
        var aFirst = a.Binding?.Body == body1;
        for (var i = 0; i < Collision.MaxContacts; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            var contact = i switch { 0 => data.Contact0, 1 => data.Contact1, 2 => data.Contact2, _ => data.Contact3 };
            var point = (Vector3)body1.Position + (Vector3)contact.RelativePosition1;
            if (e.Count == 0) first = point;
            // Jitter's normal points from the first body towards the second; stored as seen by A.
            Vector3 normal = contact.Normal;
            e.Set(e.Count++, new ContactPoint(point, aFirst ? -normal : normal));
        }
        if (e.Count == 0) first = ((Vector3)body1.Position + (Vector3)body2.Position) * 0.5f;
        e.VelocityA = PointVelocity(body1, first);
        e.VelocityB = PointVelocity(body2, first);
        if (!aFirst) (e.VelocityA, e.VelocityB) = (e.VelocityB, e.VelocityA);
        return e;
    }

    internal void OnEndCollide(BodyBinding binding, Arbiter arbiter)
    {
        if (!_inSolve || arbiter.Body1 != binding.Body || _collisionCounts.Count == 0) return;
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        var key = PairKey(a.Id, b.Id);
        if (!_collisionCounts.TryGetValue(key, out var n)) return;
        if (n > 1)
        {
            _collisionCounts[key] = n - 1;
            return;
        }
        _collisionCounts.Remove(key);
        _collisionEvents.Add(new CollisionEvent { Key = key, Raised = _collisionEvents.Count, Enter = false, A = a, B = b });
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        body.MotionType == MotionType.Static
            ? Vector3.Zero
            : (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);

    private static bool WantsCollisionEvents(Collider c)
    {
        if (HasCollisionHandler(c.Node)) return true;
        var bodyNode = c.Binding?.Component?.Node;
        return bodyNode is not null && bodyNode != c.Node && HasCollisionHandler(bodyNode);
    }

    private static bool HasCollisionHandler(Node node)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ICollisionEnterHandler or ICollisionExitHandler) return true;
        return false;
    }

    private void DropCollisionPairs(Collider c)
    {
        if (_collisionCounts.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var key in _collisionCounts.Keys)
            if ((int)(key >> 32) == c.Id || (int)key == c.Id) _scratchKeys.Add(key);
        foreach (var key in _scratchKeys) _collisionCounts.Remove(key);
        _scratchKeys.Clear();
    }

    private void DispatchCollisions()
    {
        if (_collisionEvents.Count > 1) _collisionEvents.Sort(ByPairThenRaised);
        for (var i = 0; i < _collisionEvents.Count; i++)
        {
            var e = _collisionEvents[i];
            if (!e.A.Registered || !e.B.Registered) continue;
            Fill(e, forA: true);
            DispatchCollision(e.Enter, e.A, _collision);
            if (!e.A.Registered || !e.B.Registered) continue;
            Fill(e, forA: false);
            DispatchCollision(e.Enter, e.B, _collision);
        }
        _collisionEvents.Clear();
    }

    private void Fill(in CollisionEvent e, bool forA)
    {
        _collision.Collider = forA ? e.B : e.A;
        _collision.RelativeVelocity = forA ? e.VelocityB - e.VelocityA : e.VelocityA - e.VelocityB;
        _collision.ContactCount = e.Count;
        for (var i = 0; i < e.Count; i++)
        {
            var p = e.Get(i);
            _collision.SetContact(i, forA ? p : new ContactPoint(p.Point, -p.Normal));
        }
    }

    private void DispatchCollision(bool enter, Collider self, Collision collision)
    {
        var bodyNode = self.Binding?.Component?.Node;
        CallCollisionHandlers(enter, self.Node, collision);
        if (bodyNode is not null && bodyNode != self.Node) CallCollisionHandlers(enter, bodyNode, collision);
    }

    private void CallCollisionHandlers(bool enter, Node node, Collision collision)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count && node.ActiveInHierarchy; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (enter && c is ICollisionEnterHandler)
                Guard(c, "OnCollisionEnter", static (x, o) => ((ICollisionEnterHandler)x).OnCollisionEnter(o), collision);
            else if (!enter && c is ICollisionExitHandler)
                Guard(c, "OnCollisionExit", static (x, o) => ((ICollisionExitHandler)x).OnCollisionExit(o), collision);
        }
    }
}

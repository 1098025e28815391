/*
 * Answers spatial questions about the colliders: rays, swept spheres and capsules, and sphere
 * overlaps. Each query checks its input, calls BeginQuery to set the filter fields, and then
 * searches Jitter's dynamic tree, where Accepts applies that filter to each proxy. Single-hit
 * casts let the tree find the nearest hit through the cached delegates, while RaycastAll and
 * OverlapSphere gather candidates and test each shape themselves. The filter and the candidate
 * list are shared fields, so one query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

// Ray casts, sweeps and overlaps against the colliders, by layer mask. A ray or sweep that starts
// inside a collider does not see that collider (so a machine probing the ground from inside its
// own body finds the ground). Triggers are left out unless asked for.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Created once by InitQueries and reused, so a cast allocates no delegate. InitQueries has to
    /// run before the first cast.
    /// </summary>
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// The filter of the running query, written by BeginQuery and read by Accepts. It lives in
    /// fields because the cached delegates take only the proxy.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private BodyBinding? _queryIgnore;
    private readonly List<IDynamicTreeProxy> _queryCandidates = [];

    private void InitQueries()
    {
        _rayPre = proxy => Accepts(proxy);
        // A hit at distance 0 with a zero normal means the ray began inside the shape, so it is
        // dropped. Distance 0 with a real normal is kept.
        _rayPost = static result => result.Lambda > 0f || result.Normal != JVector.Zero;
        _sweepPre = proxy => Accepts(proxy);
        // Stricter than the ray filter: a shape already touched at the start of the sweep is
        // dropped whatever its normal.
        _sweepPost = static result => result.Lambda > 0f;
    }

    /// <summary>
    /// Decides whether a proxy takes part in the current query. It relies on BeginQuery having set
    /// the filter, and also serves the capsule push-out.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var c }) return false;
        // The mask has one bit per layer: layer 3 is tested with 1 << 3 = 8, so a mask of 8 admits
        // that layer alone.
        if ((_queryMask & (1 << c.Layer)) == 0) return false;
        if (c.FilterTrigger && !_queryTriggers) return false;
        return c.Binding is not null && c.Binding != _queryIgnore && c.Registered;
    }

    /// <summary>
    /// Has to precede any use of Accepts. Structure changes are flushed first, so that the tree is
    /// searched after they have been handled.
    /// </summary>
    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers, BodyBinding? ignore)
    {
        FlushStructure();
        _queryMask = layerMask;
        // An explicit choice wins; UseGlobal falls through to the world's QueriesHitTriggers
        // setting.
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
        _queryIgnore = ignore;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> (a distance of 0 or less finds nothing).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastIgnoring(null, origin, direction, out hit, maxDistance, layerMask, triggers);

    internal bool RaycastIgnoring(BodyBinding? ignore, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // The negated comparison also rejects a NaN distance, while positive infinity passes and
        // selects the unlimited cast below.
        if (!Normalize(ref direction) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        BeginQuery(layerMask, triggers, ignore);
        JVector o = origin, d = direction;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _queryIgnore = null;
        if (!found || proxy is not IColliderShape shape) return false;
        hit.Collider = shape.Owner;
        hit.Distance = lambda;
        // The direction has unit length by now, so lambda is a distance in world units whatever
        // length the caller passed.
        hit.Point = origin + direction * lambda;
        hit.Normal = normal;
        return true;
    }

    /// <summary>Every collider the ray meets (nearest point of each), sorted by distance, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!Normalize(ref direction) || !(maxDistance > 0f) || !IsFinite(origin)) return 0;
        BeginQuery(layerMask, triggers, null);
        JVector o = origin, d = direction;
        _queryCandidates.Clear();
        // The tree yields candidates only; the exact test is the shape's own RayCast below.
        _world.DynamicTree.Query(_queryCandidates, o, d);
        foreach (var proxy in _queryCandidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda)) continue;
            // Applies the same starting-inside rule as the ray filter, plus the distance limit,
            // because this path bypasses the tree's filters.
            if (lambda <= 0f && normal == JVector.Zero || lambda > maxDistance) continue;
            var owner = ((IColliderShape)shape).Owner;
            var index = -1;
            // A collider can own many shapes, such as terrain triangles, but gets one entry. If
            // its shapes are met at 7 and then at 4, the entry at 7 is replaced by the one at 4.
            for (var i = 0; i < results.Count; i++)
                if (results[i].Collider == owner) { index = i; break; }
            var hit = new RaycastHit { Collider = owner, Distance = lambda, Point = origin + direction * lambda, Normal = normal };
            if (index < 0) results.Add(hit);
            else if (results[index].Distance > lambda) results[index] = hit;
        }
        _queryCandidates.Clear();
        // The tree returns candidates in no useful order. The sort is not stable, so hits at equal
        // distance may come in either order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>A sphere swept along a direction: the first collider it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Normalize(ref direction) || !(radius > 0f) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, triggers, null);
        JVector p = origin, d = direction;
        // Both branches fill the same out variables; the first declares them and the second reuses
        // them.
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, p, d, _sweepPre, _sweepPost, out var proxy, out var pointA, out var pointB, out var normal, out var lambda)
            : _world.DynamicTree.SweepCastSphere(radius, p, d, maxDistance, _sweepPre, _sweepPost, out proxy, out pointA, out pointB, out normal, out lambda);
        return FinishSweep(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>A capsule (segment from point1 to point2, radius) swept along a direction, ignoring one body.</summary>
    internal bool CapsuleCastIgnoring(BodyBinding? ignore, Vector3 center, Quaternion rotation, float radius, float halfLength,
        Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, QueryTriggerInteraction.Ignore, ignore);
        JVector p = center, d = direction;
        JQuaternion q = rotation;
        var found = _world.DynamicTree.SweepCastCapsule(radius, halfLength, q, p, d, maxDistance, _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        return FinishSweep(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>
    /// Shared ending of the sweeps: drops the ignored body and turns Jitter's result into a
    /// RaycastHit, which stays at its default when nothing was found.
    /// </summary>
    private bool FinishSweep(bool found, IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, out RaycastHit hit)
    {
        _queryIgnore = null;
        hit = default;
        if (!found || proxy is not IColliderShape shape) return false;
        hit.Collider = shape.Owner;
        hit.Distance = lambda;
        // The contact point on the obstacle, not the centre of the swept shape at impact.
        hit.Point = pointB;
        // Jitter's sweep normal points from the swept shape into the obstacle; ours points back out.
        hit.Normal = -(Vector3)normal;
        return true;
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/> (cleared first), in collider order.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius > 0f) || !IsFinite(center)) return 0;
        BeginQuery(layerMask, triggers, null);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        // The box only narrows the candidates: a collider near one of its corners can lie outside
        // the sphere, which the narrow phase then settles.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, box);
        var identity = JQuaternion.Identity;
        foreach (var proxy in _queryCandidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var owner = ((IColliderShape)shape).Owner;
            // Once one shape of a collider overlaps, its other shapes need no narrow-phase test.
            if (results.Contains(owner)) continue;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, ob, c, pb)) results.Add(owner);
        }
        _queryCandidates.Clear();
        // Sorting by Id makes the result independent of the order in which the tree returned its
        // candidates.
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    /// <summary>
    /// Runs the full overlap query and needs only the count, so it costs as much as OverlapSphere.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(center, radius, _checkResults, layerMask, triggers) > 0;

    /// <summary>
    /// Separate from the lists callers pass in. It keeps the last result until the next check
    /// clears it.
    /// </summary>
    private readonly List<Collider> _checkResults = [];

    /// <summary>
    /// Scales the vector to length 1, for example (0, 3, 4) to (0, 0.6, 0.8). A near-zero, infinite
    /// or NaN length returns false and leaves it unchanged, so callers report no hit instead of
    /// dividing by it.
    /// </summary>
    private static bool Normalize(ref Vector3 v)
    {
        var len = v.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        v /= len;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

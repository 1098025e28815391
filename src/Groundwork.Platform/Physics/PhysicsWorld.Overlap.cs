/*
 * Moves a capsule's centre out of the solid colliders it overlaps, using the shared query filter
 * and candidate list. Each pass collects candidates from the tree, tests them one by one and
 * shifts the centre by the depth found. It stops at the first pass that pushes nothing, or after
 * the iteration limit, so some overlap can remain.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

// Depenetration of an upright capsule (character controller) from the colliders it overlaps.
public sealed partial class PhysicsWorld
{
    private const int PushOutIterations = 4;

    internal void PushOutOfOverlaps(BodyBinding? ignore, ref Vector3 center, float radius, float halfLength, int layerMask)
    {
        BeginQuery(layerMask, QueryTriggerInteraction.Ignore, ignore);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        for (var iteration = 0; iteration < PushOutIterations; iteration++)
        {
            JVector c = center;
            // The capsule stands along Y, so radius 0.3 and half length 0.6 give half extents of
            // 0.3, 0.9 and 0.3.
            var extent = new JVector(radius, radius + halfLength, radius);
            var box = new JBoundingBox(c - extent, c + extent);
            _queryCandidates.Clear();
            _world.DynamicTree.Query(_queryCandidates, box);
            var pushed = false;
            foreach (var proxy in _queryCandidates)
            {
                if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
                JQuaternion ob = body.Orientation;
                JVector pb = body.Position;
                // Read again for each candidate, because an earlier push in this pass has already
                // moved the centre.
                JVector pa = center;
                if (!NarrowPhase.Collision(capsule, shape, identity, ob, pa, pb, out _, out _, out var normal, out var depth)) continue;
                if (!(depth > 1e-5f)) continue;
                // Jitter's normal points from the capsule into the other shape: move against it.
                center -= (Vector3)normal * depth;
                pushed = true;
            }
            if (!pushed) break;
        }
        _queryCandidates.Clear();
        _queryIgnore = null;
    }
}

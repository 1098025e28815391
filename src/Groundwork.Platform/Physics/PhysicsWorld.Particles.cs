/*
 * Tests the particles of registered sources against the colliders and tells the nodes on both
 * sides about the hits. For each active source, StepParticles casts the rays, passes each hit to
 * the source, then kills the marked particles and only afterwards calls the handlers. The killed
 * and hit lists are scratch space, reused from source to source.
 */
using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

// Particle collisions: one ray per particle along its last step. Hits are reported once per
// system, collider and step, to both sides; particles of systems that kill on hit die after
// the test, highest index first.
public sealed partial class PhysicsWorld
{
    private readonly List<IParticleCollisionSource> _particleSources = [];
    private readonly List<int> _killed = [];
    private readonly List<Collider> _particleHits = [];

    public void AddParticleSource(IParticleCollisionSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_particleSources.Contains(source)) _particleSources.Add(source);
    }

    public void RemoveParticleSource(IParticleCollisionSource source) => _particleSources.Remove(source);

    private void StepParticles(float dt)
    {
        // Indexing instead of foreach lets a handler change the source list without invalidating
        // an enumerator.
        for (var s = 0; s < _particleSources.Count; s++)
        {
            var source = _particleSources[s];
            var emitter = source.Node;
            if (!source.CollidesWithColliders || emitter is not { ActiveInHierarchy: true }) continue;
            _killed.Clear();
            _particleHits.Clear();
            var mask = source.CollisionLayerMask;
            var count = source.ParticleCount;
            for (var i = 0; i < count; i++)
            {
                source.GetParticle(i, out var position, out var velocity);
                var travel = velocity * dt;
                var length = travel.Length();
                if (!(length > 1e-6f)) continue;
                // The position is the end of the step: at x = 5 with velocity 10 and dt 0.02, the
                // ray starts at 4.8 and is 0.2 long.
                var from = position - travel;
                if (!Raycast(from, travel, out var hit, length, mask, QueryTriggerInteraction.Ignore)) continue;
                source.ParticleHit(i, hit);
                if (!_particleHits.Contains(hit.Collider)) _particleHits.Add(hit.Collider);
                if (source.KillOnCollision) _killed.Add(i);
            }
            // Indices were added in ascending order, so going backwards keeps the remaining lower
            // ones valid even if a kill moves later particles.
            for (var k = _killed.Count - 1; k >= 0; k--) source.KillParticle(_killed[k]);
            foreach (var collider in _particleHits)
            {
                CallParticleHandlers(emitter, collider.Node);
                // The emitter's handlers ran first and may have removed the collider, so it is
                // checked again.
                if (collider.Registered) CallParticleHandlers(collider.Node, emitter);
            }
        }
        _killed.Clear();
        _particleHits.Clear();
    }

    private void CallParticleHandlers(Node node, Node other)
    {
        var comps = node.Components;
        // The active state is read before each component, so a handler that deactivates the node
        // stops the remaining calls.
        for (var i = 0; i < comps.Count && node.ActiveInHierarchy; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c is not IParticleCollisionHandler) continue;
            Guard(c, "OnParticleCollision", static (x, o) => ((IParticleCollisionHandler)x).OnParticleCollision(o), other);
        }
    }
}

/*
 * Keeps the list of breakables and, in StepBreakables, looks for kinematic or node-following
 * colliders that overlap their attached chunks. CheckMoverHits narrows the candidates from the
 * broad-phase tree and reports each real overlap to the breakable. A report may detach the chunk,
 * so the loops over its components, shapes and candidates all recheck isDetached before going on.
 * The scratch lists are shared fields, emptied before and after use.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

// Breakables: dynamic hitters arrive as collision events on the chunks; kinematic movers (which
// Jitter never lets touch static chunks) are found here by overlap after each step.
public sealed partial class PhysicsWorld
{
    private readonly List<Breakable> _breakables = [];
    private readonly List<BreakableChunk> _chunkScratch = [];

    internal void AddBreakable(Breakable b)
    {
        // Adding the same breakable twice would test its chunks, and report their hits, twice per
        // step.
        if (!_breakables.Contains(b)) _breakables.Add(b);
    }

    internal void RemoveBreakable(Breakable b) => _breakables.Remove(b);

    private void StepBreakables()
    {
        var tree = _world.DynamicTree;
        for (var i = 0; i < _breakables.Count; i++)
        {
            var breakable = _breakables[i];
            if (!breakable.IsActiveAndEnabled) continue;
            _chunkScratch.Clear();
            // By index: a foreach over the read-only list boxes its enumerator every step.
            var chunks = breakable.chunks;
            for (var k = 0; k < chunks.Count; k++)
            {
                var chunk = chunks[k];
                // Chunks are gathered before any is tested, so hits that change the breakable's
                // chunks do not disturb this walk.
                if (!chunk.isDetached && !chunk.IsDestroyed && chunk.Node.ActiveInHierarchy) _chunkScratch.Add(chunk);
            }
            foreach (var chunk in _chunkScratch)
            {
                var comps = chunk.Node.Components;
                for (var k = 0; k < comps.Count && !chunk.isDetached; k++)
                {
                    if (comps[k] is not Collider { Registered: true } collider) continue;
                    // A detach rebuilds the chunk's shapes at once: index, and stop at the detach.
                    for (var s = 0; s < collider.Shapes.Count && !chunk.isDetached; s++)
                        CheckMoverHits(tree, breakable, chunk, collider, collider.Shapes[s]);
                }
            }
        }
        _chunkScratch.Clear();
    }

    private void CheckMoverHits(DynamicTree tree, Breakable breakable, BreakableChunk chunk, Collider collider, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        // The tree compares bounding boxes only, so a candidate may still miss the shape; the
        // exact Overlaps test comes last, after the cheaper filters.
        tree.Query(_candidates, box);
        for (var c = 0; c < _candidates.Count && !chunk.isDetached; c++)
        {
            if (_candidates[c] is not IColliderShape { Owner: var other } otherShape) continue;
            var binding = other.Binding;
            // Skips shapes without a body, those on the chunk's own body, and triggers, which take
            // no part in contacts.
            if (binding is null || binding == collider.Binding || other.FilterTrigger) continue;
            // Dynamic bodies are left out because their hits already arrive as collision events;
            // counting them here would report them twice.
            if (binding.Kind is not (BodyKind.Kinematic or BodyKind.Follower)) continue;
            if (_matrix.IsIgnored(collider.Layer, other.Layer)) continue;
            if (!Overlaps(shape, (RigidBodyShape)otherShape)) continue;
            // The centre of the chunk shape's box stands in for a contact point, so a spinning
            // mover's speed is taken there and not at its own centre.
            Vector3 center = box.Center;
            var v = binding.PointVelocity(center);
            breakable.OnChunkHit(chunk, other, v, v.Length(), float.PositiveInfinity);
        }
        // Emptied so the list does not keep removed shapes alive until the next query.
        _candidates.Clear();
    }
}

using System.Numerics;
using Groundwork.Platform.Content;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>
/// An object made of chunks (child nodes with a <see cref="BreakableChunk"/> and colliders, and no
/// rigid body: static or following the object). A chunk breaks off when something hits it at a
/// relative speed of at least <see cref="breakSpeed"/> (and, if <see cref="breakImpulse"/> is set,
/// with at least that momentum), optionally only something tagged <see cref="breakTag"/>. Dynamic
/// bodies are judged by their speed just before the impact; kinematic movers (a blade on a joint)
/// by their speed while they overlap the chunk.
/// </summary>
public sealed class Breakable : Component
{
    private readonly List<BreakableChunk> _chunks = [];

    /// <summary>Relative speed (m/s) a hit needs to break a chunk off.</summary>
    [Measured(Measure.Speed)]
    public float breakSpeed { get; set; } = 2f;

    /// <summary>Momentum (N·s) a hit needs as well; 0 or less: speed alone decides. Kinematic movers always pass.</summary>
    [Measured(Measure.Force)]
    public float breakImpulse { get; set; }

    /// <summary>Only hits by a node with this tag break chunks (empty: any).</summary>
    public string breakTag { get; set; } = "";

    /// <summary>Mass of a detached chunk that does not set its own.</summary>
    [Measured(Measure.Mass)]
    public float chunkMass { get; set; } = 1f;

    /// <summary>The chunks found below this node when it woke (see <see cref="RefreshChunks"/>).</summary>
    public IReadOnlyList<BreakableChunk> chunks => _chunks;

    public int detachedCount
    {
        get
        {
            var n = 0;
            foreach (var c in _chunks) if (c.isDetached) n++;
            return n;
        }
    }

    /// <summary>Collects the chunks below this node again (after adding some in code).</summary>
    public void RefreshChunks()
    {
        _chunks.Clear();
        _chunks.AddRange(Node.GetComponentsInChildren<BreakableChunk>(includeInactive: true));
    }

    /// <summary>Destroys every chunk's node (at the end of the frame), detached or not.</summary>
    public void DeleteAllChunks()
    {
        foreach (var c in _chunks)
            if (!c.IsDestroyed) c.Node.Destroy();
        _chunks.Clear();
    }

    protected internal override void OnEnable()
    {
        RefreshChunks();
        Engine?.Physics.AddBreakable(this);
    }

    protected internal override void OnDisable() => Engine?.Physics.RemoveBreakable(this);

    /// <summary>A hit on a chunk: <paramref name="otherVelocity"/> is the hitter's velocity relative to the chunk.</summary>
    internal void OnChunkHit(BreakableChunk chunk, Collider other, Vector3 otherVelocity, float speed, float otherMass)
    {
        if (chunk.isDetached || !IsActiveAndEnabled || other.Node.IsChildOf(Node) && other.Node.GetComponentInParent<BreakableChunk>() is not null) return;
        if (speed < breakSpeed) return;
        if (breakImpulse > 0f && !(speed * otherMass >= breakImpulse)) return;
        if (!string.IsNullOrEmpty(breakTag) && !other.Node.CompareTag(breakTag) && other.attachedRigidbody?.Node.CompareTag(breakTag) != true) return;
        var chunkM = chunk.mass > 0f ? chunk.mass : chunkMass;
        // Inelastic share of the hitter's momentum (all of its speed for a kinematic mover).
        var share = float.IsPositiveInfinity(otherMass) ? 1f : otherMass / (otherMass + chunkM);
        chunk.Detach(otherVelocity * share);
    }
}

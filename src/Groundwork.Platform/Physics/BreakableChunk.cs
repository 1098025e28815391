using Groundwork.Platform.Content;
using Groundwork.Platform.Events;

namespace Groundwork.Platform.Physics;

/// <summary>
/// A piece of a <see cref="Breakable"/> (a node below it with its own colliders). It stays fixed
/// until hit hard enough, then becomes a dynamic body and runs <see cref="onDetach"/> once.
/// </summary>
public sealed class BreakableChunk : Scene.Component, ICollisionEnterHandler
{
    /// <summary>Run once when the chunk breaks off.</summary>
    public EventList onDetach { get; set; } = new();

    /// <summary>Mass once detached (0 or less: the breakable's <see cref="Breakable.chunkMass"/>).</summary>
    [Measured(Measure.Mass)]
    public float mass { get; set; }

    public bool isDetached { get; private set; }

    /// <summary>The breakable this chunk belongs to (the nearest one above it).</summary>
    public Breakable? breakable => Node.Parent?.GetComponentInParent<Breakable>();

    public void OnCollisionEnter(Collision collision)
    {
        if (isDetached) return;
        var other = collision.RigidBody;
        var otherMass = other is { isKinematic: false } ? other.mass : float.PositiveInfinity;
        var v = collision.RelativeVelocity;
        // Judge the hit by its speed into the chunk, not by sliding along it.
        var speed = collision.ContactCount > 0 ? MathF.Abs(System.Numerics.Vector3.Dot(v, collision.GetContact(0).Normal)) : v.Length();
        breakable?.OnChunkHit(this, collision.Collider, v, speed, otherMass);
    }

    /// <summary>Breaks the chunk off now (once): it gets a rigid body with <paramref name="velocity"/>, then runs <see cref="onDetach"/>.</summary>
    public void Detach(System.Numerics.Vector3 velocity = default)
    {
        if (isDetached) return;
        isDetached = true;
        var rb = Node.GetComponent<RigidBody>() ?? Node.AddComponent<RigidBody>();
        rb.mass = mass > 0f ? mass : breakable?.chunkMass ?? 1f;
        rb.isKinematic = false;
        rb.velocity = velocity;
        onDetach.Invoke();
    }
}

using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>
/// A particle system whose particles can hit colliders (the renderer's ParticleSystem is one). Register it with
/// <see cref="PhysicsWorld.AddParticleSource"/>. Each physics step, while <see cref="CollidesWithColliders"/>
/// holds, every particle's path over the step (from position − velocity × step to position, world space)
/// is tested against the colliders in <see cref="CollisionLayerMask"/> (triggers left out).
/// </summary>
public interface IParticleCollisionSource
{
    /// <summary>The emitter's node: its components get <see cref="IParticleCollisionHandler"/> calls.</summary>
    Node Node { get; }

    bool CollidesWithColliders { get; }

    int CollisionLayerMask { get; }

    /// <summary>A particle that hits something is killed (through <see cref="KillParticle"/>).</summary>
    bool KillOnCollision { get; }

    int ParticleCount { get; }

    /// <summary>World-space position and velocity (m/s) of particle <paramref name="index"/>.</summary>
    void GetParticle(int index, out Vector3 position, out Vector3 velocity);

    /// <summary>Called after all particles of the step were tested, in descending index order (swap-remove is safe).</summary>
    void KillParticle(int index);

    /// <summary>Particle <paramref name="index"/> hit <paramref name="hit"/> this step (called before any kill of the step).</summary>
    void ParticleHit(int index, in RaycastHit hit)
    {
    }
}

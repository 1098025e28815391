using Groundwork.Platform.Physics;

namespace Groundwork.Platform.Rendering;

/// <summary>
/// Hears each particle of a colliding <see cref="ParticleSystem"/> that hits a collider, with
/// where it hit: what measures poured material listens here (see
/// <see cref="ParticleSystem.AddLandingListener"/>). Called during the physics step.
/// </summary>
public interface IParticleLandingListener
{
    void OnParticleLanded(ParticleSystem system, in RaycastHit hit);
}

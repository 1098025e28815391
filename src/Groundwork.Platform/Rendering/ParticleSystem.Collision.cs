using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Rendering;

// Particle hits: with collision on, the physics world tests every particle's path against the
// colliders each physics step and calls IParticleCollisionHandler on both sides.
public sealed partial class ParticleSystem : IParticleCollisionSource
{
    private bool _collision;
    private PhysicsWorld? _physics;

    /// <summary>Particles hit colliders (tested each physics step; triggers are not hit).</summary>
    public bool collision
    {
        get => _collision;
        set
        {
            if (_collision == value) return;
            _collision = value;
            if (value && IsActiveAndEnabled) JoinPhysics();
        }
    }

    /// <summary>Layers whose colliders the particles hit.</summary>
    public int collisionLayerMask = PhysicsWorld.AllLayers;

    /// <summary>A particle that hits a collider dies at once.</summary>
    public bool killOnCollision = true;

    /// <summary>
    /// A particle that hits a collider (and is not killed) comes to rest on it and lies there
    /// until its lifetime ends, so poured material heaps up where it lands.
    /// </summary>
    public bool settleOnCollision;

    private readonly List<IParticleLandingListener> _landingListeners = [];

    /// <summary><paramref name="listener"/> hears of every particle hit from now on (once per particle).</summary>
    public void AddLandingListener(IParticleLandingListener listener)
    {
        if (!_landingListeners.Contains(listener)) _landingListeners.Add(listener);
    }

    public void RemoveLandingListener(IParticleLandingListener listener) => _landingListeners.Remove(listener);

    Node IParticleCollisionSource.Node => Node;
    bool IParticleCollisionSource.CollidesWithColliders => _collision;
    int IParticleCollisionSource.CollisionLayerMask => collisionLayerMask;
    bool IParticleCollisionSource.KillOnCollision => killOnCollision;
    int IParticleCollisionSource.ParticleCount => _count;

    void IParticleCollisionSource.GetParticle(int index, out Vector3 position, out Vector3 velocity)
    {
        ref readonly var p = ref _particles[index];
        if (worldSpace)
        {
            position = p.Position;
            velocity = p.Velocity;
            return;
        }
        position = Node.TransformPoint(p.Position);
        velocity = Node.TransformVector(p.Velocity);
    }

    void IParticleCollisionSource.ParticleHit(int index, in RaycastHit hit)
    {
        if ((uint)index >= (uint)_count) return;
        for (var i = 0; i < _landingListeners.Count; i++) _landingListeners[i].OnParticleLanded(this, hit);
        if (killOnCollision || !settleOnCollision) return;
        ref var p = ref _particles[index];
        // Resting half a particle above the surface, so it is drawn on it rather than in it.
        var rest = hit.Point + hit.Normal * (p.Size * 0.5f);
        p.Position = worldSpace ? rest : Node.InverseTransformPoint(rest);
        p.Velocity = Vector3.Zero;
        p.Settled = true;
    }

    void IParticleCollisionSource.KillParticle(int index)
    {
        if ((uint)index >= (uint)_count) return;
        _particles[index] = _particles[--_count];
    }

    /// <summary>Only systems with collision on make or use the physics world; switching it off later just stops the tests.</summary>
    private void JoinPhysics()
    {
        if (!_collision || _physics is not null || Engine is not { } engine) return;
        _physics = engine.Physics;
        _physics.AddParticleSource(this);
    }

    private void LeavePhysics()
    {
        _physics?.RemoveParticleSource(this);
        _physics = null;
    }
}

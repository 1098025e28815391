using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

// Contact callbacks: a component implements the ones it needs. They are called after each
// physics step on the components of the collider's node and, when the collider belongs to a
// rigid body on another node, on that node's components too. Disabled components are called
// as well (so a callback can switch its component on); components of inactive nodes are not.

/// <summary>A collider started to overlap a trigger (this side or the other is the trigger).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Called on every physics step while the overlap lasts, starting the step after the enter.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>The overlap ended. Not called when a collider of the pair was switched off, its node made inactive or destroyed.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Two solid colliders touched. The collision object is reused: copy what you keep.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Two solid colliders stopped touching (same rule as trigger exits for removed colliders).</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

/// <summary>Particles of a system with collisions on hit a collider. Called on the emitter's components with the hit node, and on the hit node's components with the emitter's node; once per system, collider and step.</summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(Node other);
}

using Groundwork.Platform.Physics;

namespace Groundwork.Platform.Hosting;

public sealed partial class Engine
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world, created on first use (a background scene load starting, or a collider or rigid body waking up).</summary>
    public PhysicsWorld Physics => _physics ??= CreatePhysics();

    /// <summary>True once something has used physics (tests and tools can skip it otherwise).</summary>
    public bool HasPhysics => _physics is not null;

    partial void StepPhysics(float step) => _physics?.Step(step);

    private PhysicsWorld CreatePhysics()
    {
        PhysicsWarmUp.EnsureWarm(Log);
        return new PhysicsWorld(Log, Clock, Lifecycle);
    }

    // The world is made (and Jitter's code compiled, see PhysicsWarmUp) while a level loads in the
    // background, not in the frame the level's colliders wake up.
    partial void WarmUpPhysics() => _ = Physics;
}

using Groundwork.Platform.Physics;

namespace Groundwork.Platform.Hosting;

public sealed partial class Engine
{
    private PhysicsWorld? _physics;
    private Action<PhysicsWorld>? _physicsSetup;

    /// <summary>The physics world, created on first use (a background scene load starting, or a collider or rigid body waking up).</summary>
    public PhysicsWorld Physics => _physics ??= CreatePhysics();

    /// <summary>
    /// Sets up the physics world: now if it exists, else when it is made. Settings read at boot
    /// wait for it, so the boot does not pay for the world and its warm-up before the splash.
    /// </summary>
    public void ConfigurePhysics(Action<PhysicsWorld> setup)
    {
        if (_physics is not null) setup(_physics);
        else _physicsSetup += setup;
    }

    private PhysicsWorld CreatePhysics()
    {
        var world = new PhysicsWorld(this);
        var setup = _physicsSetup;
        _physicsSetup = null;
        setup?.Invoke(world);
        return world;
    }

    /// <summary>True once something has used physics (tests and tools can skip it otherwise).</summary>
    public bool HasPhysics => _physics is not null;

    partial void StepPhysics(float step) => _physics?.Step(step);

    // The world is made (and Jitter's code compiled, see PhysicsWarmUp) while a level loads in the
    // background, not in the frame the level's colliders wake up.
    partial void WarmUpPhysics() => _ = Physics;
}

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


    /// <summary>True once something has used physics (tests and tools can skip it otherwise).</summary>
    public bool HasPhysics => _physics is not null;

    partial void StepPhysics(float step) => _physics?.Step(step);

    private PhysicsWorld CreatePhysics()
    {
        PhysicsWarmUp.EnsureWarm(Log);
        var world = new PhysicsWorld(Log, Clock, Lifecycle);
        var setup = _physicsSetup;
        _physicsSetup = null;
        setup?.Invoke(world);
        return world;
    }

    /// <summary>Compiles the physics code on a worker thread now, so the first world of the process does not wait for it (the game calls it at boot).</summary>
    public static void WarmUpPhysicsInBackground() => PhysicsWarmUp.Begin();

    // The world is made (and Jitter's code compiled, see PhysicsWarmUp) while a level loads in the
    // background, not in the frame the level's colliders wake up.
    partial void WarmUpPhysics() => _ = Physics;
}

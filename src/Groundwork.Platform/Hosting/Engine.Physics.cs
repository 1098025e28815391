using Groundwork.Platform.Physics;

namespace Groundwork.Platform.Hosting;

public sealed partial class Engine
{
    private PhysicsWorld? _physics;

    /// <summary>The physics world, created on first use (a collider or rigid body waking up).</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>True once something has used physics (tests and tools can skip it otherwise).</summary>
    public bool HasPhysics => _physics is not null;

    partial void StepPhysics(float step) => _physics?.Step(step);
}

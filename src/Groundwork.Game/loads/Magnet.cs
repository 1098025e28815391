using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Loads;

/// <summary>
/// Sits on a load with a rigid body and pulls it toward <see cref="magnet"/> like a spring while
/// it is closer than <see cref="distance"/>: force = offset × forceFactor × smoothed frame time,
/// once per frame.
/// </summary>
public sealed class Magnet : Component
{
    public Node? magnet;
    public float forceFactor = 10f;
    public float distance = 10f;
    public RigidBody? rb;
    public Node? trans;

    private SmoothedFrameTime _frameTime;
    private MissingReferences _missing;

    protected override void Start()
    {
        trans = Node;
        rb = GetComponent<RigidBody>();
    }

    protected override void Update()
    {
        var dt = _frameTime.Next(Engine!.Clock.DeltaTime);
        if (!_missing.Has(this, magnet, nameof(magnet), "the load is not pulled") || trans is null) return;
        var offset = magnet.Position - trans.Position;
        if (!(offset.Length() < distance)) return;
        if (_missing.Has(this, rb, "rigid body", "the load is not pulled"))
            rb.AddForce(offset * forceFactor * dt);
    }
}

using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

// Ropes: each has a shapeless kinematic anchor body that follows the anchor point by velocity
// (so the hook swings when the crane moves) and a maximum-distance limit to the hook's body.
// When the hook's body changes (its rigid body removed and added again) the limit is rebuilt.
public sealed partial class PhysicsWorld
{
    private readonly List<Rope> _ropes = [];

    internal void AddRope(Rope rope)
    {
        rope.World = this;
        if (!_ropes.Contains(rope)) _ropes.Add(rope);
        _structureDirty = true;
    }

    internal void RopeChanged() => _structureDirty = true;

    internal void RemoveRope(Rope rope)
    {
        _ropes.Remove(rope);
        DetachRope(rope);
        if (rope.AnchorBody is { IsValid: true } anchor) _world.Remove(anchor);
        rope.AnchorBody = null;
    }

    private void DetachRope(Rope rope)
    {
        if (rope.Constraint is { IsValid: true } c) _world.Remove(c);
        rope.Constraint = null;
        rope.HookBody = null;
    }

    private void AttachPendingRopes()
    {
        foreach (var rope in _ropes)
        {
            var binding = rope.hook is { } h && _byNode.TryGetValue(h, out var b) && b.Kind == BodyKind.Dynamic ? b : null;
            var hookBody = binding?.Body;
            // The limit's hook anchor is fixed in the body's frame: a new centre of mass (a load joined the hook) re-attaches it.
            if (rope.IsAttached && rope.HookBody == hookBody && rope.HookCenterVersion == binding?.CenterVersion) continue;
            DetachRope(rope);
            if (hookBody is null) continue;
            if (rope.AnchorBody is not { IsValid: true })
            {
                var anchor = _world.CreateRigidBody();
                anchor.MotionType = MotionType.Kinematic;
                rope.AnchorBody = anchor;
            }
            var anchorPoint = rope.AnchorPoint;
            rope.AnchorBody.Position = anchorPoint;
            var hookPoint = rope.HookPoint;
            var limit = _world.CreateConstraint<DistanceLimit>(rope.AnchorBody, hookBody);
            limit.Initialize(anchorPoint, hookPoint, new LinearLimit(float.NegativeInfinity, 0f));
            rope.MeasureRestLength(MathF.Max(Vector3.Distance(anchorPoint, hookPoint), 1e-3f));
            rope.Constraint = limit;
            rope.HookBody = hookBody;
            rope.HookCenterVersion = binding!.CenterVersion;
            rope.ApplyLength();
            hookBody.SetActivationState(true);
        }
    }

    private void StepRopes(float dt)
    {
        for (var i = 0; i < _ropes.Count; i++)
        {
            var rope = _ropes[i];
            if (!rope.IsAttached || rope.AnchorBody is not { } anchor) continue;
            Vector3 current = anchor.Position;
            var target = rope.AnchorPoint;
            var v = (target - current) / dt;
            if (Vector3.DistanceSquared(current, target) > FollowerTeleportDistance * FollowerTeleportDistance)
            {
                anchor.Position = target;
                v = Vector3.Zero;
            }
            anchor.Velocity = v;
            if (v != Vector3.Zero && rope.HookBody is { } hook) hook.SetActivationState(true);
        }
    }
}

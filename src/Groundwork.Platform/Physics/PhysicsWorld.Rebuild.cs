using System.Numerics;
using Groundwork.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Groundwork.Platform.Physics;

// Rebuilding one body: its kind, its shapes placed in the body frame (centre of mass at the body
// origin for dynamic bodies), mass and inertia from the solid shapes, and its pose from the node.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Rebuilds the body; when the engine refuses it (a shape too large for the broad phase, say),
    /// the body is left out of the simulation with a logged line naming its node, and the frame
    /// goes on. A later change of its colliders or rigid body tries again.
    /// </summary>
    private void RebuildOrLeaveOut(BodyBinding b)
    {
        try
        {
            Rebuild(b);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or ArithmeticException or NotSupportedException)
        {
            LeaveOut(b);
            var line = $"physics: the body on '{b.Node.Path}' was refused by the physics engine ({FirstLine(ex.Message)}); it is left out of the simulation";
            Log.Once(line, Logging.LogLevel.Error, line);
        }
    }

    // No shapes and static: nothing collides with it, nothing moves it, its node stays where it is.
    private void LeaveOut(BodyBinding b)
    {
        var body = b.Body;
        _scratchShapes.Clear();
        for (var i = 0; i < body.Shapes.Count; i++) _scratchShapes.Add(body.Shapes[i]);
        if (_scratchShapes.Count > 0) body.RemoveShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
        _scratchShapes.Clear();
        foreach (var c in b.Colliders) ForgetShapes(c);
        body.MotionType = MotionType.Static;
        if (b.Kind != BodyKind.Static) _orderDirty = true;
        b.Kind = BodyKind.Static;
        _triggerListDirty = true;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    private void Rebuild(BodyBinding b)
    {
        var body = b.Body;
        if (body.Shapes.Count > 0)
        {
            _scratchShapes.Clear();
            for (var i = 0; i < body.Shapes.Count; i++) _scratchShapes.Add(body.Shapes[i]);
            body.RemoveShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
            _scratchShapes.Clear();
        }
        foreach (var c in b.Colliders)
        {
            ForgetShapes(c);
            DropCollisionPairs(c);
        }

        var rb = b.Component is { Registered: true } live ? live : null;
        if (b.Colliders.Count == 0 && rb is null)
        {
            RemoveBinding(b);
            return;
        }
        var kind = rb is not null ? (rb.isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic) : b.Node.IsStatic ? BodyKind.Static : BodyKind.Follower;
        if (kind != b.Kind) _orderDirty = true; // the write-back order depends on which bodies are dynamic
        b.Kind = kind;
        var node = b.Node;
        var rootScale = node.LossyScale;
        var hadChildColliders = b.HasChildColliders;
        b.HasChildColliders = false;
        _pendingShapes.Clear();
        var com = Vector3.Zero;
        var unitMass = 0f;
        foreach (var c in b.Colliders)
        {
            c.BodyPose = RelativePose(c.Node, node, rootScale);
            c.BuiltScale = c.Node.LossyScale;
            if (c.Node != node) b.HasChildColliders = true;
            var inner = c.CreateConvexShape(c.BodyPose.Scale);
            c.Placement(c.BodyPose.Scale, out var offset, out var turn);
            if (inner is null)
            {
                if (b.Kind == BodyKind.Dynamic && c is MeshCollider or TerrainCollider or SoilCollider)
                {
                    Warn($"physics: {c.GetType().Name} on '{c.Node.Path}' is not convex and cannot move with the rigid body on '{node.Path}'; it is ignored");
                    continue;
                }
                if (c is TerrainCollider { IsValidField: false })
                    Warn($"physics: TerrainCollider on '{c.Node.Path}' needs resolutionX × resolutionZ heights (at least 2 × 2); it is ignored");
                c.CreateTriangleShapes(ToBodyMatrix(c.BodyPose), c.Shapes);
                continue;
            }
            var p = new PendingShape
            {
                Collider = c,
                Inner = inner,
                Position = c.BodyPose.Position + Vector3.Transform(offset, c.BodyPose.Rotation),
                Rotation = Quaternion.Normalize(c.BodyPose.Rotation * turn),
                Solid = !c.isTrigger,
            };
            if (b.Kind == BodyKind.Dynamic && p.Solid)
            {
                inner.CalculateMassInertia(out _, out var innerCom, out var m);
                com += (p.Position + Vector3.Transform(innerCom, p.Rotation)) * m;
                unitMass += m;
            }
            _pendingShapes.Add(p);
        }
        if (b.HasChildColliders != hadChildColliders) _tableDirty = true;
        com = unitMass > 0f ? com / unitMass : Vector3.Zero;
        if (com != b.CenterOfMass) b.CenterVersion++;
        b.CenterOfMass = com;
        foreach (var p in _pendingShapes)
        {
            var t = p.Position - com;
            var needsOffset = p.Collider.Node != node || t.LengthSquared() > 1e-12f || MathF.Abs(p.Rotation.W) < 1f - 1e-7f;
            p.Collider.Shapes.Add(needsOffset
                ? new OffsetColliderShape(p.Collider, p.Inner, t, JMatrix.CreateFromQuaternion(p.Rotation))
                : p.Inner);
        }
        _pendingShapes.Clear();

        body.MotionType = b.Kind switch
        {
            BodyKind.Dynamic => MotionType.Dynamic,
            BodyKind.Static => MotionType.Static,
            _ => MotionType.Kinematic,
        };
        _scratchShapes.Clear();
        foreach (var c in b.Colliders)
            foreach (var s in c.Shapes)
            {
                _scratchShapes.Add(s);
                _shapeOwners[s.ShapeId] = c;
            }
        if (_scratchShapes.Count > 0) body.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
        _scratchShapes.Clear();

        var rot = node.Rotation;
        var pos = node.Position;
        body.Orientation = rot;
        body.Position = pos + Vector3.Transform(com, rot);
        b.NoteWritten();
        b.PreviousPosition = b.CurrentPosition = pos;
        b.PreviousRotation = b.CurrentRotation = rot;
        if (b.Kind == BodyKind.Dynamic)
        {
            SetMass(b, rb!.mass);
            body.SetActivationState(true);
        }
        else if (b.Kind != BodyKind.Static)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (rb is not null)
        {
            // Values set on the component before it had a body (velocity included) apply once.
            rb.ApplyTo(body, b.AppliedComponent != rb);
            b.AppliedComponent = rb;
        }
        _triggerListDirty = true;
    }

    private void Warn(string line) => Log.Once(line, Logging.LogLevel.Warning, line);

    /// <summary>Mass from the rigid body, inertia from the solid shapes (unit density, scaled), about the centre of mass.</summary>
    private static void SetMass(BodyBinding b, float mass)
    {
        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.isTrigger) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, i);
                unitMass += m;
            }
        }
        inertia = unitMass > 0f
            ? JSymmetricMatrix.Multiply(inertia, mass / unitMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        b.Body.SetMassInertia(inertia, mass, false);
    }

    /// <summary>A collider node's pose in the body node's unscaled frame (scale accumulated from the body node down).</summary>
    internal static ShapePose RelativePose(Node node, Node root, Vector3 rootScale)
    {
        if (node == root || node.Parent is null) return ShapePose.Root(rootScale);
        return RelativePose(node.Parent, root, rootScale).Child(node.LocalPosition, node.LocalRotation, node.LocalScale);
    }

    private static Matrix4x4 ToBodyMatrix(in ShapePose pose) =>
        Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position);
}

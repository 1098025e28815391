using System.Numerics;
using Groundwork.Platform.Content;
using Jitter2.Collision.Shapes;

namespace Groundwork.Platform.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> with collisions: it slides along walls, climbs
/// steps up to <see cref="stepOffset"/>, walks slopes up to <see cref="slopeLimit"/> degrees and is
/// pushed out of anything it ends up inside. It is also a collider (others hit it, triggers see it,
/// and it pushes dynamic bodies as it moves).
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    [Measured(Measure.Size)]
    public float radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(1e-3f, value);
            ShapeChanged();
        }
    }

    /// <summary>Full height, caps included.</summary>
    [Measured(Measure.Size)]
    public float height
    {
        get => _height;
        set
        {
            _height = MathF.Max(1e-3f, value);
            ShapeChanged();
        }
    }

    [Measured(Measure.Size)]
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Gap kept to surfaces so the capsule does not rest inside them.</summary>
    [Measured(Measure.Size)]
    public float skinWidth { get; set; } = 0.02f;

    /// <summary>Layers the capsule collides with.</summary>
    public int collisionMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>Touching walkable ground after the last move.</summary>
    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Actual displacement of the last move divided by the frame's delta time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Moves the node by <paramref name="motion"/> (world space) as far as the colliders allow.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = Engine?.Physics;
        if (world is null || !IsActiveAndEnabled || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            collisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        var before = Node.Position;
        var result = CharacterMotion.Move(world, this, motion);
        collisionFlags = result.Flags;
        isGrounded = result.Grounded;
        var dt = Engine!.Clock.DeltaTime;
        velocity = dt > 0f ? (Node.Position - before) / dt : Vector3.Zero;
        return result.Flags;
    }

    /// <summary>Scaled capsule: radius and the half length of its straight part.</summary>
    internal void Capsule(out float r, out float halfLength)
    {
        var s = Node.LossyScale;
        r = MathF.Max(_radius * MaxAbs(s.X, s.Z), 1e-3f);
        var h = MathF.Max(_height * MathF.Abs(s.Y), 2f * r);
        halfLength = h * 0.5f - r;
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        var r = MathF.Max(_radius * MaxAbs(scale.X, scale.Z), 1e-3f);
        var h = MathF.Max(_height * MathF.Abs(scale.Y), 2f * r);
        return new CapsuleColliderShape(this, r, h - 2f * r);
    }

    internal override void DrawOutline(IPhysicsDebugDrawer drawer, in Matrix4x4 world, uint rgba)
    {
        Capsule(out var r, out var half);
        DebugLines.Tube(drawer, Vector3.Transform(center, world), Vector3.UnitY, Vector3.UnitX, half, r, true, rgba);
    }
}

using System.Numerics;

namespace Groundwork.Platform.Physics;

/// <summary>
/// Character moves: lift by the step offset, slide along what the capsule meets (steep slopes act as
/// walls), settle down onto the ground, then push out of any overlap.
/// </summary>
internal static class CharacterMotion
{
    private const int SlideIterations = 4;

    public readonly record struct Result(CollisionFlags Flags, bool Grounded);

    public static Result Move(PhysicsWorld world, CharacterController cc, Vector3 motion)
    {
        world.FlushStructure();
        cc.Capsule(out var r, out var half);
        var ignore = cc.Binding;
        var mask = cc.collisionMask & world.LayerCollisions.CollisionMask(cc.Node.Layer);
        var skin = MathF.Max(1e-4f, cc.skinWidth);
        var cosSlope = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * MathF.PI / 180f);
        var start = cc.Node.TransformPoint(cc.center);
        var pos = start;
        var flags = CollisionFlags.None;
        var grounded = false;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var lifted = 0f;
        if (horizontal.LengthSquared() > 1e-12f && cc.stepOffset > 0f && motion.Y <= 0f)
        {
            lifted = cc.stepOffset;
            if (Sweep(world, ignore, pos, r, half, Vector3.UnitY, cc.stepOffset + skin, mask, out var ceiling))
                lifted = MathF.Max(0f, ceiling.Distance - skin);
            pos += Vector3.UnitY * lifted;
        }

        var slide = horizontal + (motion.Y > 0f ? Vector3.UnitY * motion.Y : Vector3.Zero);
        for (var i = 0; i < SlideIterations; i++)
        {
            var dist = slide.Length();
            if (dist < 1e-6f) break;
            var dir = slide / dist;
            if (!Sweep(world, ignore, pos, r, half, dir, dist + skin, mask, out var hit))
            {
                pos += slide;
                break;
            }
            var travel = MathF.Max(0f, hit.Distance - skin);
            pos += dir * travel;
            var n = hit.Normal;
            if (n.Y >= cosSlope) flags |= CollisionFlags.Below;
            else if (n.Y < -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            // Too steep to walk: treat as a wall so sliding does not climb it.
            if (n.Y > 0f && n.Y < cosSlope)
            {
                n = new Vector3(n.X, 0f, n.Z);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : hit.Normal;
            }
            slide -= dir * travel;
            slide -= n * Vector3.Dot(slide, n);
        }

        var down = lifted + MathF.Max(0f, -motion.Y);
        // Probe a little further so a character standing on the ground reads as grounded.
        if (Sweep(world, ignore, pos, r, half, -Vector3.UnitY, down + 2f * skin, mask, out var ground))
        {
            pos -= Vector3.UnitY * MathF.Min(down, MathF.Max(0f, ground.Distance - skin));
            if (ground.Normal.Y >= cosSlope - 1e-4f)
            {
                grounded = true;
                flags |= CollisionFlags.Below;
            }
        }
        else
        {
            pos -= Vector3.UnitY * down;
        }

        world.PushOutOfOverlaps(ignore, ref pos, r, half, mask);
        cc.Node.Position += pos - start;
        return new Result(flags, grounded);
    }

    private static bool Sweep(PhysicsWorld world, BodyBinding? ignore, Vector3 pos, float r, float half, Vector3 dir, float distance,
        int mask, out RaycastHit hit) =>
        world.CapsuleCastIgnoring(ignore, pos, Quaternion.Identity, r, half, dir, distance, mask, out hit);
}

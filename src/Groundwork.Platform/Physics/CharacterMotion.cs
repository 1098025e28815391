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
        var m = new Mover(world, cc);
        var start = cc.Node.TransformPoint(cc.center);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var tryStep = horizontal.LengthSquared() > 1e-12f && cc.stepOffset > 0f && motion.Y <= 0f;
        var result = m.Attempt(start, motion, tryStep ? cc.stepOffset : 0f, out var end, out var landedOnWalkable, out var lifted);
        // A step counts only if it ends on walkable ground; otherwise (a steep slope, a ledge too high) move without it.
        if (lifted > 0f && !landedOnWalkable) result = m.Attempt(start, motion, 0f, out end, out _, out _);
        world.PushOutOfOverlaps(m.Ignore, ref end, m.Radius, m.HalfLength, m.Mask);
        cc.Node.Position += end - start;
        return result;
    }

    private readonly struct Mover
    {
        private readonly PhysicsWorld _world;
        private readonly float _skin;
        private readonly float _cosSlope;
        public readonly BodyBinding? Ignore;
        public readonly float Radius;
        public readonly float HalfLength;
        public readonly int Mask;

        public Mover(PhysicsWorld world, CharacterController cc)
        {
            _world = world;
            cc.Capsule(out Radius, out HalfLength);
            Ignore = cc.Binding;
            Mask = cc.collisionMask & world.LayerCollisions.CollisionMask(cc.Node.Layer);
            _skin = MathF.Max(1e-4f, cc.skinWidth);
            _cosSlope = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * MathF.PI / 180f);
        }

        /// <summary>Lift by up to <paramref name="stepUp"/>, slide, settle down; reports where it ended and on what.</summary>
        public Result Attempt(Vector3 start, Vector3 motion, float stepUp, out Vector3 pos, out bool landedOnWalkable, out float lifted)
        {
            pos = start;
            var flags = CollisionFlags.None;
            landedOnWalkable = false;
            lifted = 0f;
            if (stepUp > 0f)
            {
                lifted = stepUp;
                if (Sweep(pos, Vector3.UnitY, stepUp + _skin, out var ceiling)) lifted = MathF.Max(0f, ceiling.Distance - _skin);
                pos += Vector3.UnitY * lifted;
            }

            var slide = new Vector3(motion.X, MathF.Max(0f, motion.Y), motion.Z);
            for (var i = 0; i < SlideIterations; i++)
            {
                var dist = slide.Length();
                if (dist < 1e-6f) break;
                var dir = slide / dist;
                if (!Sweep(pos, dir, dist + _skin, out var hit))
                {
                    pos += slide;
                    break;
                }
                var travel = MathF.Max(0f, hit.Distance - _skin);
                pos += dir * travel;
                var n = hit.Normal;
                if (n.Y >= _cosSlope) flags |= CollisionFlags.Below;
                else if (n.Y < -0.5f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                // Too steep to walk: treat as a wall so sliding does not climb it.
                if (n.Y > 0f && n.Y < _cosSlope)
                {
                    var flat = new Vector3(n.X, 0f, n.Z);
                    if (flat.LengthSquared() > 1e-12f) n = Vector3.Normalize(flat);
                }
                slide -= dir * travel;
                slide -= n * Vector3.Dot(slide, n);
            }

            var down = lifted + MathF.Max(0f, -motion.Y);
            var grounded = false;
            // Probe a little further so a character standing on the ground reads as grounded.
            if (Sweep(pos, -Vector3.UnitY, down + 2f * _skin, out var ground))
            {
                pos -= Vector3.UnitY * MathF.Min(down, MathF.Max(0f, ground.Distance - _skin));
                if (ground.Normal.Y >= _cosSlope - 1e-4f)
                {
                    grounded = true;
                    landedOnWalkable = true;
                    flags |= CollisionFlags.Below;
                }
            }
            else
            {
                pos -= Vector3.UnitY * down;
            }
            return new Result(flags, grounded);
        }

        private bool Sweep(Vector3 pos, Vector3 dir, float distance, out RaycastHit hit) =>
            _world.CapsuleCastIgnoring(Ignore, pos, Quaternion.Identity, Radius, HalfLength, dir, distance, Mask, out hit);
    }
}

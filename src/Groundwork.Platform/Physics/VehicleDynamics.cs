using System.Numerics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Physics;

/// <summary>
/// One physics step of a ray-cast vehicle: per wheel a ray down from its mount gives the spring
/// compression; spring, damper, drive, brake and side grip become forces on the chassis at the
/// contact (side forces raised towards the centre of mass against rolling over).
/// </summary>
internal static class VehicleDynamics
{
    private const float Gravity = 9.81f;

    // Grip forces act one step late (like gravity, Jitter applies forces during the following step);
    // taking a quarter of the slip per step is the critically damped gain for that delay.
    private const float SlipGain = 0.25f;

    public static void Step(PhysicsWorld world, VehicleController v, RigidBody rb, List<VehicleWheel> wheels, float dt)
    {
        if (wheels.Count == 0 || dt <= 0f) return;
        var body = rb.Body;
        var binding = rb.Binding;
        if (body is null || binding is null) return;
        var chassis = v.Node;
        var rot = chassis.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var mass = rb.mass;
        Vector3 com = body.Position;
        var gravity = world.Gravity;
        var layerMask = PhysicsWorld.DefaultRaycastLayers & world.LayerCollisions.CollisionMask(chassis.Layer);

        var driven = 0;
        foreach (var w in wheels)
        {
            if (!w.Captured) Capture(chassis, w);
            if (w.drive) driven++;
        }
        driven = Math.Max(driven, 1);
        var share = mass / wheels.Count;
        var motor = v.motorForce > 0f ? v.motorForce : 5f * mass;
        var brakeTotal = v.brakeForce > 0f ? v.brakeForce : 8f * mass;
        var speed = Vector3.Dot(rb.velocity, forward);
        v.SetForwardSpeed(speed);

        foreach (var w in wheels)
        {
            if (!w.IsActiveAndEnabled) continue;
            var mount = chassis.TransformPoint(w.Mount);
            var travel = MathF.Max(0.01f, w.suspensionDistance);
            var reach = travel + w.radius;
            var steerAngle = !v.tracked && w.steer ? v.Steer * v.maxSteerAngle : 0f;
            w.steerAngle = steerAngle;
            var wheelForward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, steerAngle * MathF.PI / 180f));
            float hanging;
            if (world.RaycastIgnoring(binding, mount, -up, out var hit, reach, layerMask, QueryTriggerInteraction.Ignore))
            {
                var length = hit.Distance - w.radius;
                var x = Math.Clamp(travel - length, 0f, travel);
                w.isGrounded = true;
                w.compression = x / travel;
                w.contactPoint = hit.Point;
                w.contactNormal = hit.Normal;
                hanging = MathF.Max(0f, length);

                var k = w.spring > 0f ? w.spring : share * Gravity / (0.5f * travel);
                var c = w.damper > 0f ? w.damper : 2f * 0.6f * MathF.Sqrt(k * share);
                var compressionSpeed = (x - w.LastTravel) / dt;
                w.LastTravel = x;
                var suspension = MathF.Max(0f, k * x + c * compressionSpeed);

                var n = hit.Normal;
                var fwd = wheelForward - n * Vector3.Dot(wheelForward, n);
                if (fwd.LengthSquared() < 1e-8f) fwd = wheelForward;
                fwd = Vector3.Normalize(fwd);
                var side = Vector3.Normalize(Vector3.Cross(n, fwd));
                var pointVelocity = rb.GetPointVelocity(hit.Point);
                var vLong = Vector3.Dot(pointVelocity, fwd);
                var vSide = Vector3.Dot(pointVelocity, side);
                var friction = v.grip * w.gripFactor * suspension;

                // Engine: tracked sides split by the steer input (left + steer, right - steer).
                var drive = v.Throttle;
                if (v.tracked) drive = Math.Clamp(v.Throttle + (w.Mount.X < 0f ? v.Steer : -v.Steer), -1f, 1f);
                var longitudinal = 0f;
                if (w.drive && drive != 0f && !(MathF.Abs(vLong) > v.maxSpeed && MathF.Sign(vLong) == MathF.Sign(drive)))
                    longitudinal += drive * motor / driven;
                // Brake and rolling resistance: at most what stops the wheel's share this step.
                // What stops the wheel's share: its slip, plus the pull of gravity along the slope and the
                // push of its own spring where the chassis leans (so a braked vehicle holds, not creeps).
                var stop = -share * (vLong / dt * SlipGain + Vector3.Dot(gravity, fwd)) - suspension * Vector3.Dot(up, fwd);
                var resist = v.Brake * brakeTotal / wheels.Count + (drive == 0f ? v.rollingResistance * share * MathF.Abs(vLong) : 0f);
                longitudinal += Math.Clamp(stop, -resist, resist);
                longitudinal = Math.Clamp(longitudinal, -friction, friction);

                var sideGrip = v.tracked ? 1f - 0.8f * MathF.Abs(v.Steer) : 1f;
                var lateral = Math.Clamp(-share * (vSide / dt * SlipGain + Vector3.Dot(gravity, side)), -friction * sideGrip, friction * sideGrip);

                // Applied after every wheel is worked out, so each sees the same chassis state.
                w.ContactForce = up * suspension + fwd * longitudinal;
                w.ContactAt = hit.Point;
                var lift = Vector3.Dot(com - hit.Point, up) * Math.Clamp(v.antiRoll, 0f, 1f);
                w.SideForce = side * lateral;
                w.SideAt = hit.Point + up * lift;
                w.rpm = vLong / (MathF.Tau * MathF.Max(w.radius, 1e-3f)) * 60f;
            }
            else
            {
                w.ContactForce = Vector3.Zero;
                w.SideForce = Vector3.Zero;
                w.isGrounded = false;
                w.compression = 0f;
                w.LastTravel = 0f;
                hanging = travel;
                w.rpm *= 0.98f;
            }
            w.SpinAngle = (w.SpinAngle + w.rpm / 60f * MathF.Tau * dt) % MathF.Tau;
            Place(chassis, w, hanging, steerAngle);
        }
        foreach (var w in wheels)
        {
            if (!w.isGrounded || !w.IsActiveAndEnabled) continue;
            // As forces, like gravity: Jitter spreads both over the next step's sub-steps.
            rb.AddForceAtPosition(w.ContactForce, w.ContactAt);
            rb.AddForceAtPosition(w.SideForce, w.SideAt);
        }
    }

    private static void Capture(Node chassis, VehicleWheel w)
    {
        w.Mount = chassis.InverseTransformPoint(w.Node.Position);
        w.BaseRotation = Quaternion.Normalize(Quaternion.Inverse(chassis.Rotation) * w.Node.Rotation);
        w.SpinAngle = 0f;
        w.LastTravel = 0f;
        w.Captured = true;
    }

    /// <summary>Shows the wheel where the ray found the ground, steered and spun.</summary>
    private static void Place(Node chassis, VehicleWheel w, float hanging, float steerDegrees)
    {
        var scaleY = chassis.LossyScale.Y;
        var local = w.Mount - Vector3.UnitY * (scaleY != 0f ? hanging / scaleY : hanging);
        w.Node.Position = chassis.TransformPoint(local);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerDegrees * MathF.PI / 180f)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
        w.Node.Rotation = chassis.Rotation * w.BaseRotation * turn;
    }
}

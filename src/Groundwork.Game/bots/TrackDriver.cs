using System.Numerics;
using Groundwork.Game.Machines;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Drives a tracked machine as a player does: presses its drive/work toggle to change mode, turns
/// on the spot by skid steering and drives straight at a point. Axis names come from the machine's
/// <see cref="VehicleController"/> and <see cref="DriveWorkToggle"/>.
/// </summary>
public sealed class TrackDriver(DriveWorkToggle toggle, VehicleController vehicle)
{
    private const float FullSteerBearing = 45f;    // degrees of bearing that call for full steer
    private const float StraightEnough = 6f;       // within this bearing the tracks drive ahead
    private const float SlowDownDistance = 2.5f;   // the throttle eases off over the last metres
    private const float MinSteer = 0.3f;
    private const float CreepSpeed = 0.3f;         // m/s over the last centimetres
    private const float SpeedGain = 1.5f;          // throttle per m/s short of the wanted speed
    private const float Stopped = 0.05f;           // m/s
    private const float PassedDistance = 0.8f;
    private const float StillTurn = 0.02f;         // rad/s
    private readonly RigidBody? _body = vehicle.GetComponent<RigidBody>();
    private bool _togglePressed;

    public Node Machine => vehicle.Node;

    public bool Driving => toggle.driving;

    /// <summary>True once the machine is in the asked mode; until then presses its toggle (one frame at a time).</summary>
    public bool EnsureMode(BotContext c, bool drive)
    {
        if (_togglePressed)
        {
            c.SetAxis(toggle.toggleAxis, 0f);
            _togglePressed = false;
            return false;
        }
        if (toggle.driving == drive) return true;
        Stop(c);
        c.SetAxis(toggle.toggleAxis, 1f);
        _togglePressed = true;
        return false;
    }

    /// <summary>
    /// Bearing (degrees, positive right) of a point seen from a line parallel to the machine's
    /// heading through <paramref name="lineOrigin"/> (the boom's plane, say).
    /// </summary>
    public float Bearing(Vector3 point, Vector3 lineOrigin)
    {
        var m = Machine;
        var p = m.InverseTransformPoint(point);
        var o = m.InverseTransformPoint(lineOrigin);
        return MathF.Atan2(p.X - o.X, p.Z - o.Z) * 180f / MathF.PI;
    }

    /// <summary>Turns on the spot until the point lies ahead within <paramref name="tolerance"/> degrees; true when it does.</summary>
    public bool Face(BotContext c, Vector3 point, Vector3 lineOrigin, float tolerance)
    {
        var bearing = Bearing(point, lineOrigin);
        if (MathF.Abs(bearing) <= tolerance)
        {
            // Only once the turn has died away: a turning machine runs on past the mark.
            Stop(c);
            return Turning < StillTurn;
        }
        c.SetAxis(vehicle.throttleAxis, 0f);
        // Tracks need a little push to turn at all; the last degrees are taken slowly.
        var steer = Math.Clamp(bearing / FullSteerBearing, -1f, 1f);
        c.SetAxis(vehicle.steerAxis, MathF.Abs(steer) < MinSteer ? MathF.CopySign(MinSteer, steer) : steer);
        return false;
    }

    /// <summary>
    /// Drives at the point (turning first when it is off to a side), or backs straight off when nearer
    /// than <paramref name="stopAt"/>, until <paramref name="from"/> is <paramref name="stopAt"/> metres
    /// from it on the ground plane; true when there.
    /// </summary>
    public bool Approach(BotContext c, Vector3 point, Node from, float stopAt, float tolerance = 0.1f)
    {
        var d = point - from.Position;
        var gap = new Vector2(d.X, d.Z).Length() - stopAt;
        var bearing = Bearing(point, from.Position);
        // Passed it (the point has fallen behind a side): near enough.
        var passed = stopAt <= tolerance && MathF.Abs(bearing) > 90f && gap < PassedDistance;
        if (MathF.Abs(gap) <= tolerance || passed)
        {
            Stop(c);
            return MathF.Abs(vehicle.forwardSpeed) < Stopped;
        }
        var ahead = MathF.Abs(bearing) < StraightEnough || gap < 0f;
        var steer = gap > 0f ? Math.Clamp(bearing / FullSteerBearing, -1f, 1f) : 0f;
        // Turning on the spot needs a push to get the tracks round at all.
        if (!ahead && MathF.Abs(steer) < MinSteer) steer = MathF.CopySign(MinSteer, bearing);
        // A speed that falls to nothing at the stop; the throttle holds it (reversing brakes).
        var wanted = ahead ? Math.Clamp(gap / SlowDownDistance, -1f, 1f) * vehicle.maxSpeed : 0f;
        if (ahead && MathF.Abs(wanted) < CreepSpeed) wanted = MathF.CopySign(CreepSpeed, gap);
        c.SetAxis(vehicle.throttleAxis, Math.Clamp((wanted - vehicle.forwardSpeed) * SpeedGain, -1f, 1f));
        c.SetAxis(vehicle.steerAxis, steer);
        return false;
    }

    private float Turning => MathF.Abs(_body?.angularVelocity.Y ?? 0f);

    public void Stop(BotContext c)
    {
        c.SetAxis(vehicle.throttleAxis, 0f);
        c.SetAxis(vehicle.steerAxis, 0f);
    }
}
